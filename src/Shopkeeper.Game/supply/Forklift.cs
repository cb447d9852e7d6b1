using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Supply;

/// <summary>The forklift helper: it works only between the dock and the racks. It drives to the dock, takes up to
/// its load of crates (waiting there while the dock is empty), drives to the rack with the most room and puts them
/// in, and starts again; with every rack full it waits where it stands with what it carries.</summary>
public sealed class Forklift : Component
{
    [SceneField] private ItemStack _itemStack = null!;
    [SceneField] private ItemPickupTransmitter _itemPickupTransmitter = null!;
    [SceneField(Min = 0.01)] private float _loadInterval = 0.3f;
    [SceneField(Min = 0.01)] private float _throwInterval = 0.2f;
    [SceneField(Min = 0.01)] private float _flySpeed = 2f;
    /// <summary>Close enough to the dock or a rack to work there.</summary>
    [SceneField(Min = 0.1)] private float _arrivalDistance = 1.2f;
    [Inject] private IBezier _bezierCurve = null!;
    [Inject] private IGameCues _cues = null!;
    private NavAgent _agent = null!;
    private CrateFlights _flights = null!;
    private Storage? _dock;
    private IReadOnlyList<Rack> _racks = [];
    private Rack? _rack;
    private ForkliftTask _task;
    private float _elapsed;

    public enum ForkliftTask
    {
        Idle,
        ToDock,
        Loading,
        ToRack,
        Unloading,
    }

    public ForkliftTask Task => _task;

    /// <summary>Crates it takes from the dock a trip.</summary>
    public int CarryCount { get; set; } = 1;

    public ItemStack ItemStack => _itemStack;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>()!;
        _flights = new CrateFlights(_bezierCurve, _cues);
    }

    /// <summary>Sets it to work between <paramref name="dock"/> and <paramref name="racks"/>.</summary>
    public void StartWork(Storage dock, IReadOnlyList<Rack> racks)
    {
        _dock = dock;
        _racks = racks;
        GoTo(ForkliftTask.ToDock, dock.InteractionPosition);
    }

    public void SetSpeed(float speed) => _agent.Speed = speed;

    protected override void Update()
    {
        var dt = Scene.Clock.DeltaTime;
        _flights.Step(_flySpeed, dt);
        switch (_task)
        {
            case ForkliftTask.ToDock when Arrived():
                _task = ForkliftTask.Loading;
                _elapsed = 0f;
                _itemPickupTransmitter.SetPlaceFrom(_dock!.SceneObject);
                break;
            case ForkliftTask.Loading:
                Load(dt);
                break;
            case ForkliftTask.ToRack when Arrived():
                _task = ForkliftTask.Unloading;
                _elapsed = 0f;
                break;
            case ForkliftTask.ToRack when _rack is { Free: 0 }:
                // Filled by someone else on the way: another rack, or waiting.
                ChooseRack();
                break;
            case ForkliftTask.Unloading:
                Unload(dt);
                break;
            case ForkliftTask.Idle when !_itemStack.IsEmpty:
                ChooseRack();
                break;
        }
    }

    private void Load(float dt)
    {
        var carried = _itemStack.InteractionCount;
        if (carried >= CarryCount || (carried > 0 && !_dock!.HasItems()))
        {
            if (_itemStack.CountInStack == carried)
            {
                ChooseRack();
            }
            return;
        }
        if (!_dock!.HasItems())
        {
            _elapsed = 0f;
            return;
        }
        _elapsed += dt;
        if (_elapsed >= _loadInterval && _dock.TryGive(_itemStack, out var own))
        {
            _elapsed = 0f;
            if ((own ?? _dock.GetPoolBox()) is { } crate)
            {
                _itemPickupTransmitter.PickUpAI(crate, _dock.Kind);
            }
        }
    }

    private void Unload(float dt)
    {
        if (_itemStack.IsEmpty)
        {
            GoTo(ForkliftTask.ToDock, _dock!.InteractionPosition);
            return;
        }
        if (_rack == null || _rack.Free == 0)
        {
            ChooseRack();
            return;
        }
        _elapsed += dt;
        if (_elapsed >= _throwInterval)
        {
            _elapsed = 0f;
            _flights.ThrowOne(_itemStack, _rack);
        }
    }

    private void ChooseRack()
    {
        _rack = _racks.Where(r => r.Free > 0).MaxBy(r => r.Free);
        if (_rack == null)
        {
            _task = ForkliftTask.Idle;
            return;
        }
        GoTo(ForkliftTask.ToRack, StandPoint(_rack));
    }

    private static Vector3 StandPoint(Rack rack) => rack.GetComponent<Storage>()?.InteractionPosition ?? rack.Landing.Position;

    private void GoTo(ForkliftTask task, Vector3 where)
    {
        _task = task;
        _agent.Enabled = true;
        _agent.SetDestination(where);
    }

    private bool Arrived() => MathUtil.FlatDistance(_agent.Destination, _agent.Position) <= _arrivalDistance;
}
