using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The common template of every throw: it owns the flights (parallel lists, one entry per flying object),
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
    [Inject] protected IBezier? _bezierCurve;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] protected IScene? _IScene;
#pragma warning restore IDE1006
    // Parallel lists, one entry per flight: appended at the end, removed where they are.
    protected readonly List<SceneObject?> _placeTo = new();
    protected readonly List<SceneObject> _itemMove = new();
    protected readonly List<Vector3> _placeInStack = new();
    protected readonly List<Vector3> _toRotationVec = new();
    protected readonly List<SceneObject?> _targetStall = new();
    protected readonly List<SceneObject?> _mainPlaceFly = new();
    protected readonly List<float> _moveTime = new();
    protected int _flyingSide = 1;

    /// <summary>Flights under way.</summary>
    internal int FlightCount => _itemMove.Count;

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
        AddFlight(item, MoveTo(), Vector3.Zero, null);
        _targetStall.Add(GetInteractedItem());
        Launch(item);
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
        AddFlight(item, MoveTo(placeToFly), new Vector3(0f, 180f * _flyingSide, 0f), placeToFly);
        Launch(item);
        _targetStall.Add(GetInteractedItem());
    }

    /// <summary>Detaches <paramref name="item"/> and appends its flight to every list but the receivers, which each
    /// throw asks for at its own moment.</summary>
    private void AddFlight(SceneObject item, SceneObject? placeTo, Vector3 endRotation, SceneObject? mainPlaceFly)
    {
        item.SetParent(null);
        _placeTo.Add(placeTo);
        _itemMove.Add(item);
        _placeInStack.Add(GetMoveFromVector());
        _toRotationVec.Add(endRotation);
        _mainPlaceFly.Add(mainPlaceFly);
        _moveTime.Add(0f);
    }

    /// <summary>Puts the newest flight's object at its start and shows it.</summary>
    private void Launch(SceneObject item)
    {
        item.Position = _placeInStack[^1];
        item.SetActive(true);
    }

    /// <summary>The default flight step: raw progress along the arc, shrinking over the last stretch.</summary>
    protected override void Update()
    {
        if (_bezierCurve == null)
        {
            return;
        }
        var dt = Scene.Clock.DeltaTime;
        for (var i = 0; i < _itemMove.Count; i++)
        {
            _moveTime[i] += _flySpeed * dt;
            var item = _itemMove[i];
            var start = _placeInStack[i];
            var points = _bezierCurve.SetPoints(start, _placeTo[i]?.Position ?? start, ArcHeight);
            item.Position = _bezierCurve.GetPoint(points, _moveTime[i]);
            CustomRotate(item);
            if (_moveTime[i] >= ShrinkFrom)
            {
                // A slow flight would shrink through zero and turn inside out; it stops at nothing.
                item.LocalScale = Vector3.Max(item.LocalScale - new Vector3(ShrinkPerSecond * dt), Vector3.Zero);
            }
            if (_moveTime[i] >= 1f)
            {
                FlyingFinish(item, i);
                // The entry that moved into place i flies on in this same frame.
                i--;
            }
        }
    }

    /// <summary>Ends flight <paramref name="index"/>: the subclass's arrival, then the entry leaves every list.</summary>
    public void FlyingFinish(SceneObject itemMove, int index)
    {
        WhenFinish(_mainPlaceFly[index], itemMove, _targetStall[index]);
        if (_placeTo[index]?.Parent?.GetComponent<MoneySpot>() is { } spot)
        {
            spot.ParentToPosition(itemMove);
        }
        _placeTo.RemoveAt(index);
        _toRotationVec.RemoveAt(index);
        _placeInStack.RemoveAt(index);
        _itemMove.RemoveAt(index);
        _moveTime.RemoveAt(index);
        _mainPlaceFly.RemoveAt(index);
        _targetStall.RemoveAt(index);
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
