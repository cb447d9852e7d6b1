using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>The line of visitors at a stall or at the cash box. A visitor is a member from the moment it starts
/// walking there until it has been served, so the count includes visitors on their way. The queue gives each
/// member a place, moves everyone up when the head leaves, and tells the head when it is close enough to be served.</summary>
public sealed class VisitorQueue : Component, IStallQueue
{
    private const string CheckCall = "CheckDistance";
    private const int GridRow = 3;

    [SceneField] private SceneObject _queueDirection = null!;
    [SceneField] private bool _isMatrixQueueView;
    /// <summary>Where a straight line turns, in the queue object's own space: the line runs from the queue's object
    /// to the first turn, on to the next, and past the last one straight on. Empty: straight along
    /// <see cref="QueueDirection"/>'s forward axis. Lets a long line bend along the walls instead of into them.</summary>
    [SceneField] private List<Vector3> _queueTurns = new();
    /// <summary>A head closer than this (in metres) to the queue's object is served; the check runs every so many
    /// seconds.</summary>
    [SceneField(Min = 0)] private float _readyDistance = 1.5f;
    [SceneField(Min = 0.01)] private float _checkRate = 0.2f;
    /// <summary>A line's places: the first this many spacings from the queue's object, one spacing (metres) apart.</summary>
    [SceneField(Min = 0)] private float _placeOffset = 0.8f;
    [SceneField(Min = 0.1)] private float _placeSpacing = 1.2f;
    private readonly Queue<QueueWaitingState> _visitors = new();
    private bool _isCheckDistance;
    private Action? _checkDistance;

    // The head whose Exit the readiness check calls; kept as the member itself, so arming allocates nothing.
    private QueueWaitingState? _onReadyToGetItem;

    public int Count => _visitors.Count;

    public SceneObject QueueDirection => _queueDirection;

    protected override void Awake() => _checkDistance = CheckDistance;

    protected override void OnEnable() => InvokeRepeating(CheckCall, _checkDistance!, 0f, _checkRate);

    protected override void OnDisable() => CancelInvoke(CheckCall);

    public void SetVisitorToQueue(QueueWaitingState visitor)
    {
        _visitors.Enqueue(visitor);
        if (_visitors.Count == 1)
        {
            Arm(visitor);
        }
    }

    public Vector3 GetLastVisitorPosition() => GetVisitorPosition(Count - 1);

    /// <summary>The world position of place <paramref name="visitorIndex"/>: a line away from the counter (bending at
    /// its turns), or a grid three places deep beside it.</summary>
    public Vector3 GetVisitorPosition(int visitorIndex)
    {
        if (_isMatrixQueueView)
        {
            return GridPlace(Position, SceneObject.Right, SceneObject.Forward, visitorIndex);
        }
        if (_queueTurns.Count == 0)
        {
            return StraightPlace(Position, _queueDirection.Forward, visitorIndex, _placeOffset, _placeSpacing);
        }
        // Walks the bent line leg by leg to the place's distance from the counter.
        var along = (visitorIndex + _placeOffset) * _placeSpacing;
        var from = Position;
        var direction = Vector3.Zero;
        foreach (var turn in _queueTurns)
        {
            var to = SceneObject.TransformPoint(turn);
            var length = Vector3.Distance(from, to);
            if (length <= 1e-5f)
            {
                continue;
            }
            direction = (to - from) / length;
            if (along <= length)
            {
                return from + along * direction;
            }
            along -= length;
            from = to;
        }
        return direction == Vector3.Zero ? StraightPlace(Position, _queueDirection.Forward, visitorIndex, _placeOffset, _placeSpacing) : from + along * direction;
    }

    public static Vector3 StraightPlace(Vector3 origin, Vector3 forward, int index, float offset, float spacing) =>
        origin + (index + offset) * spacing * Vector3.Normalize(forward);

    public static Vector3 GridPlace(Vector3 origin, Vector3 right, Vector3 forward, int index)
    {
        var r = Vector3.Normalize(right);
        var w = Vector3.Normalize(forward);
        var q = index / GridRow;
        var s = index - GridRow * q;
        return origin + r + w + q * r - s * w;
    }

    /// <summary>The head has been served (or gave up): it leaves and everyone moves up one place.</summary>
    public void OnItemGet()
    {
        if (_visitors.Count == 0)
        {
            return;
        }
        _visitors.Dequeue();
        MoveAllVisitors();
        if (_visitors.Count > 0)
        {
            Arm(_visitors.Peek());
        }
    }

    /// <summary>Everyone to their place, one up from where they were: along the queue's own line, so each walks
    /// the straight way when it is clear instead of having a path planned.</summary>
    public void MoveAllVisitors()
    {
        var i = 0;
        foreach (var visitor in _visitors)
        {
            visitor.MoveUp(GetVisitorPosition(i));
            i++;
        }
    }

    private void Arm(QueueWaitingState head)
    {
        _isCheckDistance = true;
        _onReadyToGetItem = head;
    }

    private void CheckDistance()
    {
        if (_visitors.Count == 0 || !_isCheckDistance)
        {
            return;
        }
        if (MathUtil.FlatDistance(_visitors.Peek().GetPosition(), Position) < _readyDistance)
        {
            _isCheckDistance = false;
            _onReadyToGetItem?.Exit();
        }
    }
}
