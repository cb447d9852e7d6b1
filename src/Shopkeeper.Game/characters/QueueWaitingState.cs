using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>Walks the character to its place in a queue (at a stall or at the cash box), keeps it there while the
/// queue moves up, and turns it to the counter. The queue ends the task by calling <see cref="Exit"/>.</summary>
public sealed class QueueWaitingState : IVisitorState, IFrameState
{
    /// <summary>How close to its place a character must come to count as standing there.</summary>
    public const float PlaceDistance = 0.05f;
    private const float TurnTime = 0.15f;
    private const float SettleTime = 0.14f;

#pragma warning disable IDE1006 // service fields are named after their interfaces
    private readonly IScene _IScene;
#pragma warning restore IDE1006
    private readonly Emoji? _emoji;
    private readonly NavAgent _agent;
    private readonly Action _actionFinishMethod;
    private readonly Action _enableAgent;
    private readonly float _leaveDelay;
    private Stall? _stall;
    private VisitorQueue? _visitorQueue;
    private Vector3 _targetMovePosition;
    private bool _isMove;

    /// <param name="leaveDelay">Seconds from heading the queue within reach of the counter to the task's end.</param>
    public QueueWaitingState(IScene scene, Emoji? emoji, NavAgent agent, Action actionFinishMethod, float leaveDelay)
    {
        _leaveDelay = leaveDelay;
        _IScene = scene;
        _emoji = emoji;
        _agent = agent;
        _actionFinishMethod = actionFinishMethod;
        // Made once: a character waits in many queues over a run.
        _enableAgent = () => _agent.Enabled = true;
    }

    /// <summary>Towards the queue's counter (the stall or the cash box), flat on the floor.</summary>
    public Vector3 LookDirection
    {
        get
        {
            if (_visitorQueue == null)
            {
                return Vector3.UnitZ;
            }
            var d = _visitorQueue.Position - GetPosition();
            d.Y = 0f;
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }
    }

    public void Enter(SceneObject? item)
    {
        // A role left without a target in play (a visitor sent to no stall): the task waits, as it always has.
        if (item == null)
        {
            return;
        }
        _stall = item.GetComponent<Stall>();
        _visitorQueue = item.GetComponent<VisitorQueue>();
        if (_visitorQueue == null)
        {
            _agent.Scene.Log.Error("Wrong Item Getter!");
            return;
        }
        _visitorQueue.SetVisitorToQueue(this);
        SimplyMove(_visitorQueue.GetLastVisitorPosition());
    }

    /// <summary>Sends the character walking to <paramref name="position"/>; the queue calls it whenever the place changes.</summary>
    public void SimplyMove(Vector3 position) => Move(position, straight: false);

    /// <summary>The queue moved up: the new place is on the line, a step ahead, so the straight way is asked for.</summary>
    public void MoveUp(Vector3 position) => Move(position, straight: true);

    private void Move(Vector3 position, bool straight)
    {
        _agent.Enabled = true;
        _targetMovePosition = position;
        if (straight)
        {
            _agent.MoveStraight(position);
        }
        else
        {
            _agent.SetDestination(position);
        }
        _isMove = true;
    }

    public Vector3 GetPosition() => _agent.Position;

    public void Update()
    {
        // Flat distance: a place is a point on the floor, whatever height the body's origin has.
        if (!_isMove || MathUtil.FlatDistance(_targetMovePosition, GetPosition()) > PlaceDistance)
        {
            return;
        }
        _isMove = false;
        RotateToTargetItem();
        if (_stall != null && _stall.IsEmpty)
        {
            _emoji?.OnStartEmoji();
            _emoji?.OnMadEmoji();
        }
    }

    /// <summary>Called by the queue when this character heads it within reach of the counter.</summary>
    public void Exit()
    {
        RotateToTargetItem();
        _IScene.WaitTime(_leaveDelay, _actionFinishMethod);
    }

    private void RotateToTargetItem()
    {
        var target = MathUtil.LookRotation(LookDirection, Vector3.UnitY);
        var body = _agent.SceneObject;
        _agent.Enabled = false;
        var tweens = _agent.Scene.Tweens;
        tweens.Rotate(body, MathUtil.ToEuler(target), TurnTime, Ease.Linear).OnComplete(_enableAgent);
        tweens.Move(body, _targetMovePosition, SettleTime, Ease.Linear);
    }
}
