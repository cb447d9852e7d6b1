using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Stalls;

/// <summary>The player's box throw: standing in a stall's volume throws one box every interval after a first delay
/// (both from the level) onto the stall's next free slot, until the stack is empty, the stall is full or the player leaves. A slot is reserved
/// when its box leaves the hands and shown when the box lands; the box itself goes back to the pool. A stall of
/// another kind than the boxes in the hands takes none (the stall's hint says so the first times).</summary>
public sealed class PlayerTransmitterThrow : Component
{
    /// <summary>The name of the repeating call that throws; a refused throw cancels it.</summary>
    public const string StartThrowCall = "StartThrow";

    [SceneField] private float _flySpeed;
    /// <summary>Seconds in a stall's volume before the first box flies, and between boxes.</summary>
    [SceneField(Min = 0)] private float _firstThrowDelay = 0.2f;
    [SceneField(Min = 0.01)] private float _throwInterval = 0.1f;
    [SceneField] private SpringBones? _springBones;
    [SceneField] private SceneObject? _camera;
    [SceneField] private TriggerDetector _triggerDetector = null!;
    /// <summary>How many times a stall's hint about its kind shows in a run.</summary>
    [SceneField(Min = 0)] private int _hintTimes;
    [Inject] private Notices? _notices;
    private FirstTimesHint? _hint;
    [Inject] private IBezier _bezierCurve = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
#pragma warning restore IDE1006
    private StallBoxFlights _flights = null!;
    private ItemStack? _itemStack;
    private Stall? _stall;
    private Action? _startThrow;

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _flights.Count;

    protected override void Awake()
    {
        _flights = new StallBoxFlights(_bezierCurve, _IScene, FaceCamera);
        _itemStack = GetComponent<ItemStack>();
        _startThrow = StartThrow;
    }

    protected override void OnEnable() => _triggerDetector.Connection<Stall>().SubscribeOnTriger(OnStallEnter, OnStallExit);

    protected override void OnDisable() => _triggerDetector.Connection<Stall>().UnsubscribeOnTriger(OnStallEnter, OnStallExit);

    private void OnStallEnter(Interaction<Stall> at)
    {
        _stall = at.Owner;
        if (!IsOfKind(at.Owner))
        {
            (_hint ??= new FirstTimesHint(_hintTimes)).Show(_notices, at.Owner.WrongKindHint);
            return;
        }
        InvokeRepeating(StartThrowCall, _startThrow!, _firstThrowDelay, _throwInterval);
    }

    private void OnStallExit(Interaction<Stall> at) => CancelInvoke(StartThrowCall);

    /// <summary>One box from the top of the stack onto the stall's next free slot, or, with nothing to throw or no
    /// room, the end of the throwing.</summary>
    public void StartThrow()
    {
        // A stall takes only boxes of its own kind (crates from the dock are a kind of their own: they go into the
        // racks, or into a bin that takes every kind).
        if (_itemStack == null || _itemStack.IsEmpty || _stall == null || _stall.IsFilled || !IsOfKind(_stall))
        {
            CancelInvoke(StartThrowCall);
            return;
        }
        if (_springBones != null)
        {
            _springBones.Enabled = false;
        }
        var thrown = _flights.ThrowOne(_itemStack, Position, _stall);
        if (thrown && _springBones != null)
        {
            _springBones.Enabled = true;
        }
    }

    /// <summary>The boxes in the hands are of the kind the stall takes (empty hands are of every kind).</summary>
    private bool IsOfKind(Stall stall) => _itemStack == null || _itemStack.IsEmpty || stall.Takes(_itemStack.Kind);

    protected override void Update() => _flights.Step(_flySpeed, Scene.Clock.DeltaTime);

    private void FaceCamera(SceneObject box, float progress, Vector3 spin)
    {
        if (_camera == null)
        {
            return;
        }
        // The look angles are read in radians and written as degrees: the box flies pitched by about −45 degrees
        // with its other two angles only a few degrees, which is how a thrown box is meant to look.
        var look = MathUtil.ToEuler(MathUtil.LookRotation(_camera.Position - box.Position, Vector3.UnitY)) * MathUtil.Deg2Rad;
        box.LocalEulerAngles = new Vector3(look.X - 45f, look.Y, look.Z);
    }
}
