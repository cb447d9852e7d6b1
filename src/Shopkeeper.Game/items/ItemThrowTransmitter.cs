using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The common template of every throw: it owns the flights (one entry per flying object),
/// moves them along an arc each frame, shrinks them near the end and finishes them. What is thrown, from where, to
/// where and what happens on arrival is decided by a subclass through the overridable operations. A flight whose end
/// place lies on a money pile leaves its coin there.</summary>
public class ItemThrowTransmitter : Component
{
    /// <summary>The name of the repeating call that subclasses throw with; a refused throw cancels it.</summary>
    public const string StartThrowCall = "StartThrow";
    private const float ArcHeight = 2f;
    private const float ShrinkFrom = 0.6f;
    private const float ShrinkPerSecond = 2f;

    [SceneField] protected float _flySpeed;
    [Inject] protected IBezier _bezierCurve = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] protected IScene _IScene = null!;
#pragma warning restore IDE1006
    /// <summary>Flights under way, one entry per flying object.</summary>
    protected readonly FlightList<ThrowFlight> _flights = new();
    protected int _flyingSide = 1;
    // Made once, so stepping the flights every frame allocates no delegate.
    private readonly FlightList<ThrowFlight>.Step _step;

    public ItemThrowTransmitter() => _step = StepFlight;

    /// <summary>One throw under way: what flies, from where to where, who receives it and how far it has come.</summary>
    protected struct ThrowFlight
    {
        public SceneObject Item;
        /// <summary>Where it flies to; followed while it flies. Null keeps it at its start.</summary>
        public SceneObject? PlaceTo;
        /// <summary>Where it started; fixed at the throw.</summary>
        public Vector3 PlaceInStack;
        public Vector3 ToRotationVec;
        /// <summary>The receiver told on arrival.</summary>
        public SceneObject? TargetStall;
        /// <summary>The caller-given target of a <see cref="StartThrowAI"/> flight.</summary>
        public SceneObject? MainPlaceFly;
        public float MoveTime;
    }

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _flights.Count;

    protected override void Awake()
    {
        _flyingSide = 1;
        Init();
    }

    /// <summary>One throw towards the target the subclass picks (<see cref="MoveTo()"/>).</summary>
    public void StartThrow()
    {
        if (IsCanNotThrow(null))
        {
            CancelInvoke(StartThrowCall);
            return;
        }
        OnStartThrowBegin();
        var item = GetItemToMove();
        if (item == null)
        {
            return;
        }
        var placeTo = MoveTo();
        AddFlight(item, placeTo, Vector3.Zero, null, GetInteractedItem());
        OnStartThrowFinish();
    }

    /// <summary>One throw towards <paramref name="placeToFly"/>, given by the caller (the characters' tasks).</summary>
    public void StartThrowAI(SceneObject placeToFly)
    {
        if (IsCanNotThrow(placeToFly))
        {
            CancelInvoke(StartThrowCall);
            return;
        }
        _flyingSide = -_flyingSide;
        var item = GetItemToMove();
        if (item == null)
        {
            return;
        }
        var placeTo = MoveTo(placeToFly);
        AddFlight(item, placeTo, new Vector3(0f, 180f * _flyingSide, 0f), placeToFly, GetInteractedItem());
    }

    /// <summary>Detaches <paramref name="item"/>, appends its flight and shows it at its start.</summary>
    private void AddFlight(SceneObject item, SceneObject? placeTo, Vector3 endRotation, SceneObject? mainPlaceFly, SceneObject? receiver)
    {
        item.SetParent(null);
        var start = GetMoveFromVector();
        _flights.Add(new ThrowFlight
        {
            Item = item,
            PlaceTo = placeTo,
            PlaceInStack = start,
            ToRotationVec = endRotation,
            TargetStall = receiver,
            MainPlaceFly = mainPlaceFly,
        });
        item.Position = start;
        item.SetActive(true);
    }

    /// <summary>The default flight step: raw progress along the arc, shrinking over the last stretch.</summary>
    protected override void Update() => _flights.StepAll(_step);

    private bool StepFlight(ref ThrowFlight flight)
    {
        var dt = Scene.Clock.DeltaTime;
        flight.MoveTime += _flySpeed * dt;
        var item = flight.Item;
        var start = flight.PlaceInStack;
        var points = _bezierCurve.SetPoints(start, flight.PlaceTo?.Position ?? start, ArcHeight);
        item.Position = _bezierCurve.GetPoint(points, flight.MoveTime);
        CustomRotate(item);
        if (flight.MoveTime >= ShrinkFrom)
        {
            // A slow flight would shrink through zero and turn inside out; it stops at nothing.
            item.LocalScale = Vector3.Max(item.LocalScale - new Vector3(ShrinkPerSecond * dt), Vector3.Zero);
        }
        if (flight.MoveTime < 1f)
        {
            return false;
        }
        EndFlight(flight);
        return true;
    }

    /// <summary>The end of every flight, whatever step flew it: the subclass's arrival, then a coin whose end place
    /// lies on a money pile is left there.</summary>
    protected void EndFlight(in ThrowFlight flight)
    {
        WhenFinish(flight.MainPlaceFly, flight.Item, flight.TargetStall);
        if (flight.PlaceTo?.Parent?.GetComponent<MoneySpot>() is { } spot)
        {
            spot.ParentToPosition(flight.Item);
        }
    }

    /// <summary>Once, when the component is created, after the lists exist.</summary>
    protected virtual void Init()
    {
    }

    /// <summary>A flight has ended, with its caller-given target, its object and its receiver.</summary>
    protected virtual void WhenFinish(SceneObject? fromFlyItem, SceneObject itemMove, SceneObject? itemInteract)
    {
    }

    /// <summary>The object that receives the flight.</summary>
    protected virtual SceneObject? GetInteractedItem() => null;

    /// <summary>The object to fly.</summary>
    protected virtual SceneObject? GetItemToMove() => null;

    /// <summary>Where a <see cref="StartThrow"/> flight ends.</summary>
    protected virtual SceneObject? MoveTo() => null;

    /// <summary>Where a <see cref="StartThrowAI"/> flight ends.</summary>
    protected virtual SceneObject? MoveTo(SceneObject placeToFly) => null;

    /// <summary>Where the flight starts; fixed at the throw.</summary>
    protected virtual Vector3 GetMoveFromVector() => Vector3.Zero;

    /// <summary>Each frame of each flight, in the default flight step.</summary>
    protected virtual void CustomRotate(SceneObject item)
    {
    }

    protected virtual void OnStartThrowBegin()
    {
    }

    protected virtual void OnStartThrowFinish()
    {
    }

    /// <summary>First thing at each throw: true refuses it.</summary>
    protected virtual bool IsCanNotThrow(SceneObject? itemToFly) => false;
}
