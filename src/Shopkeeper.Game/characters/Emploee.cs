using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>A box carrier on the staff: its list walks to the storage, takes its load, looks for the least-stocked
/// stall of the kind it carries and throws onto it (back to looking while boxes are left); after the list it starts
/// again at once.
/// <para>In a shop of several kinds its list loads at the roles <see cref="TaskRoles.Storage"/> and
/// <see cref="TaskRoles.StoragePoint"/>: before each round it picks the least-stocked stall (an oven's hopper
/// among them) whose kind some open source has now, and loads there; with no such work it looks again a while
/// later (from the level). A load that came out empty (an oven emptied meanwhile) starts the round again.</para></summary>
public sealed class Emploee : AICharacter
{
    private static readonly string[] Roles = [TaskRoles.Stall, TaskRoles.Storage, TaskRoles.StoragePoint];
    private static readonly string[] Required = [TaskRoles.Stall];

    /// <summary>Seconds between the boxes of a load at the storage, and from the last one to the end of the task.</summary>
    [SceneField(Min = 0)] private float _boxInterval = 0.5f;
    [SceneField(Min = 0)] private float _afterLastBox = 1f;

    /// <summary>Seconds between the throws at a stall, and from the last one to the end of the task.</summary>
    [SceneField(Min = 0)] private float _throwInterval = 0.5f;
    [SceneField(Min = 0)] private float _afterLastThrow = 0.6f;

    /// <summary>Seconds before a helper with no work it can do (nothing of a needed kind anywhere) looks again.</summary>
    [SceneField(Min = 0.05)] private float _workRecheck = 1f;
    /// <summary>Loads no more than the room of the stall (or oven) the round is for: where goods have kinds, boxes
    /// left over have nowhere else to go, and a carrier holding them waits at that stall (at an oven whose shelves
    /// nobody empties, for good).</summary>
    [SceneField] private bool _loadToRoom;
    private Func<Stall, int>? _promisedCount;
    // The stall this round's load is promised to, and how many boxes: other helpers count them as on their way, so
    // two never set out to fill the same room.
    private Stall? _promisedTo;
    private int _promised;
    [Inject] private GoodsSources _sources = null!;
    private Action? _lookForWork;
    private Func<Stall, bool>? _canBeSupplied;

    /// <summary>The stall its search found, which the throw goes to.</summary>
    protected override IReadOnlyList<string> RolesFilled => Roles;

    protected override IReadOnlyList<string> RolesRequired => Required;

    protected override void BuildStaffStates(ref IVisitorState? lookingForStall, ref IVisitorState? fromStorage, ref IVisitorState? throwItem)
    {
        lookingForStall = new LookingForNotFilledStallState(this, _agent, _stallContainer, StartNextTask, HasRole(TaskRoles.Storage) ? Restart : null);
        fromStorage = new GetItemFormStorage(this, _itemStack, _itemPickupTransmitter, Scene.Clock, StartNextTask, _boxInterval, _afterLastBox);
        if (_itemThrowTransmitter != null)
        {
            throwItem = new ThrowItemState(_itemStack, _itemThrowTransmitter, Scene.Clock, ThrowItemFinishMethod, _throwInterval, _afterLastThrow);
        }
    }

    public override void StartCharacterTask(Stall? stall)
    {
        if (!HasRole(TaskRoles.Storage))
        {
            StartNextTask();
            return;
        }
        LookForWork();
    }

    protected override void FinalTask() => Restart();

    private void Restart()
    {
        _promisedTo?.Promise(-_promised);
        _promisedTo = null;
        ResetData();
        StartCharacterTask(null);
    }

    /// <summary>Picks this round's source: one with the kind of the neediest stall that can be supplied now.</summary>
    private void LookForWork()
    {
        _canBeSupplied ??= _loadToRoom
            ? s => s.ItemCount + s.Promised < s.ItemsCount && _sources.WithGoods(s.Kind) != null
            : s => !s.IsFilled && _sources.WithGoods(s.Kind) != null;
        _promisedCount ??= s => s.ItemCount + s.Promised;
        var stall = _stallContainer.GetStallWithMinOfItemsOrNull(_canBeSupplied, _loadToRoom ? _promisedCount : null);
        var source = stall == null ? null : _sources.WithGoods(stall.Kind);
        if (source == null)
        {
            _IScene.WaitTime(_workRecheck, _lookForWork ??= LookForWork);
            return;
        }
        LoadLimit = int.MaxValue;
        if (_loadToRoom)
        {
            LoadLimit = Math.Min(CarryCount, stall!.ItemsToFill - stall.Promised);
            _promised = LoadLimit;
            _promisedTo = stall;
            stall.Promise(_promised);
        }
        SetRoleTarget(TaskRoles.Storage, source.SceneObject);
        SetRoleTarget(TaskRoles.StoragePoint, source.HelperPoint);
        StartNextTask();
    }
}
