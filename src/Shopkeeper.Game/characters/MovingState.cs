using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;

namespace Shopkeeper.Game.Characters;

/// <summary>Walks to a target point and finishes on arrival.</summary>
public sealed class MovingState : IVisitorState, IFrameState
{
    /// <summary>Close enough to count as arrived; the agent need not stand exactly on the point.</summary>
    public const float ArrivalDistance = 1.5f;

    private readonly NavAgent _agent;
    private readonly Action _actionFinishMethod;

    public MovingState(NavAgent agent, Action actionFinishMethod)
    {
        _agent = agent;
        _actionFinishMethod = actionFinishMethod;
    }

    public void Enter(SceneObject? item)
    {
        // A role left without a target in play (a visitor sent to no stall): the task waits, as it always has.
        if (item == null)
        {
            return;
        }
        _agent.Enabled = true;
        _agent.SetDestination(item.Position);
    }

    public void Update()
    {
        if (MathUtil.FlatDistance(_agent.Destination, _agent.Position) <= ArrivalDistance)
        {
            _actionFinishMethod();
        }
    }
}
