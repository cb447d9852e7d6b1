using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Items;

/// <summary>Flies items from where they are taken along an arc onto the top of the stack on the same object,
/// turning them to face the way the character faces; several flights run at once, each with its own progress.
/// Start and end are read every frame, so a flight follows a walking character.</summary>
public class ItemPickupTransmitter : Component
{
    private const float ArcHeight = 3f;
    private const float SpeedPerPromisedHeight = 0.12f;

    [SceneField] private SceneObject _character = null!;
    [SceneField] private float _flySpeed;
    [Inject] private IBezier _bezierCurve = null!;
    [Inject] private IGameCues _cues = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private SceneObject? _placeFrom;
    private Storage? _source;
    private ItemStack? _itemStack;
    private readonly FlightList<PickupFlight> _flights = new();
    // Made once, so stepping the flights every frame allocates no delegate.
    private readonly FlightList<PickupFlight>.Step _step;
    // One shared completion step: boxes fly every few frames, and a closure per tween would be garbage each time.
    private static readonly Action<SceneObject> ResetScale = static item => item.LocalScale = Vector3.One;
    private float _defaultFlySpeed;
    private FrameReadings _frame;

    /// <summary>What every flight of one frame reads: frame time, where boxes come from, the holder, the facing.</summary>
    private readonly record struct FrameReadings(float DeltaTime, Vector3 From, Vector3 Own, Quaternion Facing);

    /// <summary>One box on its way into the stack: how far it has come, and the stack height it was promised.</summary>
    private struct PickupFlight
    {
        public SceneObject Item;
        public float MoveTime;
        public float Height;
    }

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _flights.Count;

    public ItemPickupTransmitter() => _step = StepFlight;

    protected override void Awake()
    {
        _itemStack = GetComponent<ItemStack>();
        _defaultFlySpeed = _flySpeed;
    }

    /// <summary>Fast at both ends of a flight, slow in the middle.</summary>
    public static float GetTanTime02(float time) => TimeWarp.GetTanTime02(time);

    /// <summary>One inactive box from the box pool; null before the pools are handed out.</summary>
    public SceneObject? SpawnItem() => _IScene.TakeBox();

    /// <summary>Where the following flights start (and are followed from while they fly).</summary>
    public void SetPlaceFrom(SceneObject placeFrom) => _placeFrom = placeFrom;

    /// <summary>Where the following <see cref="PickUp"/> boxes come from, and of which kind they are.</summary>
    public void SetSource(Storage source) => _source = source;

    /// <summary>The source of the following boxes; none before the first.</summary>
    protected Storage? Source => _source;

    /// <summary>Starts a flight of <paramref name="item"/> (a rack's own kind), or with none, of a fresh box from the
    /// source (in its kind's look) or the pool.</summary>
    public void PickUp(SceneObject? item)
    {
        var box = item ?? (_source != null ? _source.GetPoolBox() : SpawnItem());
        if (box == null || _itemStack == null)
        {
            return;
        }
        _itemStack.MarkToAdd(_source?.Kind ?? "");
        Begin(box);
        Scene.Tweens.Scale(box, new Vector3(1.5f), 0.8f, Ease.Punch).OnComplete(ResetScale);
        Launch(box);
    }

    /// <summary>Starts a flight of <paramref name="item"/> itself, a good of <paramref name="kind"/>.</summary>
    public void PickUpAI(SceneObject item, string kind = "")
    {
        if (_itemStack == null)
        {
            return;
        }
        _itemStack.MarkToAdd(kind);
        Begin(item);
        Scene.Tweens.Scale(item, new Vector3(1.5f), 0.8f, Ease.Punch);
        Launch(item);
    }

    private void Begin(SceneObject item)
    {
        _flights.Add(new PickupFlight { Item = item, Height = _itemStack!.NextStackHeight });
    }

    private void Launch(SceneObject item)
    {
        if (_placeFrom != null)
        {
            item.Position = _placeFrom.Position;
        }
        item.SetActive(true);
        // Every flight shares the speed, so a new pickup also hurries the ones under way.
        _flySpeed = _defaultFlySpeed + _itemStack!.InteractionCount * ItemStack.ItemHeight * SpeedPerPromisedHeight;
    }

    protected override void Update()
    {
        if (_flights.Count == 0)
        {
            return;
        }
        if (_placeFrom == null)
        {
            Scene.Log.Error((SceneObject.Parent ?? SceneObject).Name);
            return;
        }
        // Read once a frame: nothing a landing does moves the source, the pile's holder or the character.
        _frame = new FrameReadings(Scene.Clock.DeltaTime, _placeFrom.Position, Position, _character.Rotation);
        _flights.StepAll(_step);
    }

    private bool StepFlight(ref PickupFlight flight)
    {
        flight.MoveTime += _flySpeed * _frame.DeltaTime;
        var w = GetTanTime02(flight.MoveTime);
        var end = new Vector3(_frame.Own.X, flight.Height, _frame.Own.Z);
        var points = _bezierCurve.SetPoints(_frame.From, end, ArcHeight);
        var item = flight.Item;
        item.Position = _bezierCurve.GetPoint(points, w);
        item.Rotation = MathUtil.Nlerp(item.Rotation, _frame.Facing, w);
        if (flight.MoveTime < 1f)
        {
            return false;
        }
        FlyingFinish(item);
        return true;
    }

    private void FlyingFinish(SceneObject item)
    {
        _itemStack!.AddToStack(item);
        _cues.OnBoxPickedUp.Raise(Cue.At(item));
        Scene.Tweens.Scale(item, new Vector3(1f, 0.6f, 1f), 0.6f, Ease.Punch).OnComplete(ResetScale);
    }
}
