using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The line of visitors at a stall or at the cash box. A visitor is a member from the moment it starts
/// walking there until it has been served, so the count includes visitors on their way. The queue gives each
/// member a place, moves everyone up when the head leaves, and tells the head when it is close enough to be served.</summary>
public sealed class VisitorQueue : Component
{
    /// <summary>A head closer than this to the queue's object is served.</summary>
    public const float ReadyDistance = 1.5f;
    private const float CheckRate = 0.2f;
    private const string CheckCall = "CheckDistance";
    private const float StraightOffset = 0.8f;
    private const float StraightSpacing = 1.2f;
    private const int GridRow = 3;

    [SceneField] private SceneObject _queueDirection = null!;
    [SceneField] private bool _isMatrixQueueView;
    private readonly Queue<QueueWaitingState> _visitors = new();
    private bool _isCheckDistance;
    private Action? _checkDistance;

    // The head whose Exit the readiness check calls; kept as the member itself, so arming allocates nothing.
    private QueueWaitingState? _onReadyToGetItem;

    public int Count => _visitors.Count;

    public SceneObject QueueDirection => _queueDirection;

    public bool IsMatrixQueueView => _isMatrixQueueView;

    protected override void Awake() => _checkDistance = CheckDistance;

    protected override void OnEnable() => InvokeRepeating(CheckCall, _checkDistance!, 0f, CheckRate);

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

    /// <summary>The world position of place <paramref name="visitorIndex"/>: a straight line away from the counter,
    /// or a grid three places deep beside it.</summary>
    public Vector3 GetVisitorPosition(int visitorIndex) =>
        _isMatrixQueueView
            ? GridPlace(Position, SceneObject.Right, SceneObject.Forward, visitorIndex)
            : StraightPlace(Position, _queueDirection.Forward, visitorIndex);

    public static Vector3 StraightPlace(Vector3 origin, Vector3 forward, int index) =>
        origin + (index + StraightOffset) * StraightSpacing * Vector3.Normalize(forward);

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
        if (MathUtil.FlatDistance(_visitors.Peek().GetPosition(), Position) < ReadyDistance)
        {
            _isCheckDistance = false;
            _onReadyToGetItem?.Exit();
        }
    }
}
