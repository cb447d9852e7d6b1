using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A box carrier on the staff: its list walks to the storage, takes its load, looks for the least-stocked
/// stall and throws onto it (back to looking while boxes are left); after the list it starts again at once.</summary>
public sealed class Emploee : AICharacter
{
    private static readonly string[] Roles = [TaskRoles.Stall];

    /// <summary>The stall its search found, which the throw goes to.</summary>
    protected override IReadOnlyList<string> RolesFilled => Roles;

    protected override void BuildStaffStates(ref IVisitorState? lookingForStall, ref IVisitorState? fromStorage, ref IVisitorState? throwItem)
    {
        lookingForStall = new LookingForNotFilledStallState(this, _agent, _stallContainer, StartNextTask);
        fromStorage = new GetItemFormStorage(this, _itemStack, _itemPickupTransmitter, Scene.Clock, StartNextTask);
        if (_itemThrowTransmitter != null)
        {
            throwItem = new ThrowItemState(_itemStack, _itemThrowTransmitter, Scene.Clock, ThrowItemFinishMethod);
        }
    }

    protected override void FinalTask()
    {
        ResetData();
        StartCharacterTask(null);
    }
}
