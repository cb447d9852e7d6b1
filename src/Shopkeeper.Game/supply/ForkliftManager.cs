using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Supply;

/// <summary>The forklift helpers the upgrade panel sells: hired one by one at the dock, with their load raised by
/// a second line. Each operation is one purchase, bound in the level and replayed once per saved purchase.</summary>
public sealed class ForkliftManager : Component
{
    [SceneField] private SceneObject _forkliftInstance = null!;
    [SceneField] private Storage _dock = null!;
    [SceneField] private SceneObject _startPoint = null!;
    [SceneField] private List<Rack> _racks = new();
    [SceneField(Min = 1, Max = 1000)] private int _carryCount = 6;
    [SceneField(Min = 0, Max = 1000)] private int _carryStep = 3;
    [SceneField(Min = 0.1)] private float _speed = 2.5f;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private readonly List<Forklift> _hired = new();
    private int _loadLevel;

    /// <summary>Every forklift hired so far, in hiring order.</summary>
    public IReadOnlyList<Forklift> Forklifts => _hired;

    /// <summary>Crates each forklift takes a trip.</summary>
    public int CarryCount => _carryCount + _carryStep * _loadLevel;

    public IReadOnlyList<Rack> Racks => _racks;
    public Storage Dock => _dock;

    /// <summary>Hires one forklift at the start point; it goes to the dock at once.</summary>
    public void ForkliftBuy()
    {
        var o = _IScene.SpawnItem(_forkliftInstance);
        if (o?.GetComponent<Forklift>() is not { } forklift)
        {
            return;
        }
        o.Position = _startPoint.Position;
        o.SetActive(true);
        forklift.CarryCount = CarryCount;
        forklift.SetSpeed(_speed);
        _hired.Add(forklift);
        forklift.StartWork(_dock, _racks);
    }

    /// <summary>Every forklift carries more crates a trip.</summary>
    public void ForkliftLoad()
    {
        _loadLevel++;
        foreach (var f in _hired)
        {
            f.CarryCount = CarryCount;
        }
    }
}
