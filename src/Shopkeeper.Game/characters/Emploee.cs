using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A box carrier on the staff: its list walks to the storage, takes its load, looks for the least-stocked
/// stall and throws onto it (back to looking while boxes are left); after the list it starts again at once.</summary>
public sealed class Emploee : AICharacter
{
    private static readonly string[] Roles = [TaskRoles.Stall];

    /// <summary>Seconds between the boxes of a load at the storage, and from the last one to the end of the task.</summary>
    [SceneField(Min = 0)] private float _boxInterval = 0.5f;
    [SceneField(Min = 0)] private float _afterLastBox = 1f;

    /// <summary>Seconds between the throws at a stall, and from the last one to the end of the task.</summary>
    [SceneField(Min = 0)] private float _throwInterval = 0.5f;
    [SceneField(Min = 0)] private float _afterLastThrow = 0.6f;

    /// <summary>The stall its search found, which the throw goes to.</summary>
    protected override IReadOnlyList<string> RolesFilled => Roles;

    protected override void BuildStaffStates(ref IVisitorState? lookingForStall, ref IVisitorState? fromStorage, ref IVisitorState? throwItem)
    {
        lookingForStall = new LookingForNotFilledStallState(this, _agent, _stallContainer, StartNextTask);
        fromStorage = new GetItemFormStorage(this, _itemStack, _itemPickupTransmitter, Scene.Clock, StartNextTask, _boxInterval, _afterLastBox);
        if (_itemThrowTransmitter != null)
        {
            throwItem = new ThrowItemState(_itemStack, _itemThrowTransmitter, Scene.Clock, ThrowItemFinishMethod, _throwInterval, _afterLastThrow);
        }
    }

    protected override void FinalTask()
    {
        ResetData();
        StartCharacterTask(null);
    }
}
