using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>An employee's search for work: it walks to one unit in front of the least-stocked stall (out along its
/// queue's line) and, once there, makes that stall the target of the throw if it still has room. A stall filled
/// meanwhile sends it to choose again; with every stall full it waits where it stands, checking each frame.</summary>
public sealed class LookingForNotFilledStallState : IVisitorState, IFrameState
{
    /// <summary>Close enough to the spot in front of the stall to start throwing.</summary>
    public const float ArrivalDistance = 1.5f;

#pragma warning disable IDE1006 // the game names this field after the character class
    private readonly AICharacter _AICharacter;
#pragma warning restore IDE1006
    private readonly NavAgent _agent;
    private readonly SceneObject _transform;
    private readonly IStallContainer _stallContainer;
    private readonly Action _actionFinishMethod;
    private Stall? _interestingStall;
    private Vector3 _destinationPosition;
    private readonly Func<Stall, bool> _takesWhatIsCarried;

    private readonly Action? _nothingCarried;

    /// <param name="nothingCarried">Called instead of a search when the hands are empty (a load that came out
    /// empty); without it the search goes on as for any load.</param>
    public LookingForNotFilledStallState(AICharacter character, NavAgent agent, IStallContainer stallContainer, Action actionFinishMethod,
        Action? nothingCarried = null)
    {
        _nothingCarried = nothingCarried;
        _AICharacter = character;
        _agent = agent;
        _transform = agent.SceneObject;
        _stallContainer = stallContainer;
        _actionFinishMethod = actionFinishMethod;
        // Only a stall of the kind in the hands can take the load.
        _takesWhatIsCarried = stall => stall.Kind == character.ItemStack.Kind;
    }

    /// <summary>The stall chosen last; none while no stall is open.</summary>
    public Stall? InterestingStall => _interestingStall;

    public Vector3 DestinationPosition => _destinationPosition;

    /// <summary>Looks for a stall of its own; the task has no target.</summary>
    public void Enter(SceneObject? target) => GoToNotFilledStall();

    public void Update()
    {
        if (_interestingStall == null)
        {
            // Nothing was open when it looked: look again, so a stall opened meanwhile is found.
            GoToNotFilledStall();
            return;
        }
        if (MathUtil.FlatDistance(_transform.Position, _destinationPosition) < ArrivalDistance)
        {
            GetDestination();
        }
    }

    public void Exit() => _actionFinishMethod();

    private void GoToNotFilledStall()
    {
        if (_nothingCarried != null && _AICharacter.ItemStack.IsEmpty && _AICharacter.ItemStack.InteractionCount == 0)
        {
            _nothingCarried();
            return;
        }
        _interestingStall = _stallContainer.GetStallWithMinOfItemsOrNull(_takesWhatIsCarried);
        if (_interestingStall == null)
        {
            return;
        }
        var stallObject = _interestingStall.SceneObject;
        var queue = _interestingStall.GetComponent<VisitorQueue>();
        var forward = queue != null ? queue.QueueDirection.Forward : stallObject.Forward;
        _destinationPosition = stallObject.Position + Vector3.Normalize(forward);
        _agent.Enabled = true;
        _agent.SetDestination(_destinationPosition);
    }

    private void GetDestination()
    {
        if (_interestingStall!.IsFilled)
        {
            GoToNotFilledStall();
            return;
        }
        _AICharacter.SetRoleTarget(TaskRoles.Stall, _interestingStall.SceneObject);
        Exit();
    }
}
