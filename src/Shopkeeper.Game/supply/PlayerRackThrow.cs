using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Supply;

/// <summary>The shopkeeper's crates into a rack: standing at a rack with crates in the hands throws one every
/// interval after a first delay (both from the level) while there is room, until the shopkeeper leaves; crates that
/// arrive in the hands while standing there follow. With the crates in, the same rack hands out its boxes.</summary>
public sealed class PlayerRackThrow : Component
{
    private const string ThrowCall = "ThrowCrates";

    [SceneField] private TriggerDetector _triggerDetector = null!;
    [SceneField] private ItemStack _itemStack = null!;
    [SceneField(Min = 0.01)] private float _flySpeed = 2f;
    [SceneField(Min = 0)] private float _firstThrowDelay = 0.2f;
    [SceneField(Min = 0.01)] private float _throwInterval = 0.1f;
    [Inject] private IBezier _bezierCurve = null!;
    [Inject] private IGameCues _cues = null!;
    private CrateFlights _flights = null!;
    private Rack? _rack;
    private Action? _throw;

    /// <summary>Crates on their way into a rack.</summary>
    public int FlightCount => _flights.Count;

    protected override void Awake()
    {
        _flights = new CrateFlights(_bezierCurve, _cues);
        _throw = ThrowCrate;
    }

    protected override void OnEnable() => _triggerDetector.Connection<Storage>().SubscribeOnTriger(OnStorageEnter, OnStorageExit);

    protected override void OnDisable()
    {
        _triggerDetector.Connection<Storage>().UnsubscribeOnTriger(OnStorageEnter, OnStorageExit);
        CancelInvoke(ThrowCall);
    }

    private void OnStorageEnter(Interaction<Storage> at)
    {
        CancelInvoke(ThrowCall);
        _rack = at.Owner.GetComponent<Rack>();
        if (_rack is { GivesOwnItems: false })
        {
            InvokeRepeating(ThrowCall, _throw!, _firstThrowDelay, _throwInterval);
        }
    }

    private void OnStorageExit(Interaction<Storage> at)
    {
        // Leaving a rack already walked on from (two volumes touched at once) stops nothing at the new one.
        if (_rack != null && !ReferenceEquals(_rack.SceneObject, at.Owner.SceneObject))
        {
            return;
        }
        CancelInvoke(ThrowCall);
        _rack = null;
    }

    private void ThrowCrate()
    {
        if (_rack != null)
        {
            _flights.ThrowOne(_itemStack, _rack);
        }
    }

    protected override void Update() => _flights.Step(_flySpeed, Scene.Clock.DeltaTime);
}
