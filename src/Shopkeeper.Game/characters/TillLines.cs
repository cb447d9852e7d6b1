using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Characters;

/// <summary>A shop of several tills: each visitor still at its stall is sent on to the open till with the shortest
/// line, so a till opened later takes its share of the payers. The first till is the level's own (/CashBox); the
/// others' coins are laid back here after a start.</summary>
public sealed class TillLines : Component, ISavedPart
{
    [SceneField] private VisitorManager _visitors = null!;
    [SceneField] private List<CashBox> _tills = new();

    /// <summary>The open till with the shortest line; none while no till is open.</summary>
    public CashBox? Shortest()
    {
        CashBox? best = null;
        var bestCount = int.MaxValue;
        foreach (var till in _tills)
        {
            if (!till.SceneObject.ActiveInHierarchy || till.GetComponent<VisitorQueue>() is not { } queue)
            {
                continue;
            }
            if (queue.Count < bestCount)
            {
                best = till;
                bestCount = queue.Count;
            }
        }
        return best;
    }

    /// <summary>Seconds after the start at which the tills past the first lay their saved coins back (the first
    /// till's are restored with the other money holders).</summary>
    [SceneField(Min = 0)] private float _restoreDelay = 0.2f;

    protected override void Start() => Invoke(nameof(RestoreCoins), RestoreCoins, _restoreDelay);

    private void RestoreCoins()
    {
        for (var i = 1; i < _tills.Count; i++)
        {
            _tills[i].Load();
        }
    }

    /// <summary>The later tills lay their coins back by themselves (above); as a saved part of the level they are
    /// forgotten with their location, as the first till is.</summary>
    void ISavedPart.Restore()
    {
    }

    void ISavedPart.ResetAll() => ResetData();

    void ISavedPart.ResetLocation() => ResetData();

    private void ResetData()
    {
        for (var i = 1; i < _tills.Count; i++)
        {
            _tills[i].ResetData();
        }
    }

    protected override void Update()
    {
        if (Shortest() is not { } till)
        {
            return;
        }
        foreach (var character in _visitors.VisitorCreator.GetCharacterList())
        {
            if (character is AICharacter visitor && visitor.SceneObject.ActiveSelf && visitor.TaskIndex < visitor.FirstTaskAt(TaskRoles.CashBox)
                && !ReferenceEquals(visitor.RoleTarget(TaskRoles.CashBox), till.SceneObject))
            {
                visitor.SetRoleTarget(TaskRoles.CashBox, till.SceneObject);
            }
        }
    }
}
