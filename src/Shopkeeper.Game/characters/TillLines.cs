using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Characters;

/// <summary>A shop of several tills: each visitor still at its stall is sent on to the open till with the shortest
/// line, so a till opened later takes its share of the payers. The coins lying at every till are saved and laid back
/// with the other money holders'.</summary>
public sealed class TillLines : Component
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
