using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Characters;

/// <summary>An employee's load at the storage: one box every interval, as many as it carries, each flying from
/// the storage to wherever the employee stands; the task ends a while after the last box leaves (both from the level). The whole load
/// is timed from the moment the task is entered and cannot be called off; the task counts its own time, so a trip
/// schedules nothing.</summary>
public sealed class GetItemFormStorage : IVisitorState, IFrameState
{
#pragma warning disable IDE1006 // the game names this field after the character class
    private readonly AICharacter _AICharacter;
#pragma warning restore IDE1006
    private readonly GameClock _clock;
    private readonly ItemStack _itemStack;
    private readonly ItemPickupTransmitter _itemPickupTransmitter;
    private readonly Action _actionFinishMethod;
    private readonly IntervalActions _load;
    private Storage? _storage;

    public GetItemFormStorage(AICharacter character, ItemStack itemStack, ItemPickupTransmitter itemPickupTransmitter, GameClock clock, Action actionFinishMethod,
        float boxInterval, float afterLastBox)
    {
        // An empty rack: the carrier waits at it, and its load is timed from the first box it gets; a rack that
        // runs out mid-load sends it on with what it has.
        _load = new IntervalActions(boxInterval, afterLastBox, TakeOne);
        _AICharacter = character;
        _itemStack = itemStack;
        _itemPickupTransmitter = itemPickupTransmitter;
        _clock = clock;
        _actionFinishMethod = actionFinishMethod;
    }

    public ItemStack ItemStack => _itemStack;

    /// <summary>Times every box of the load and the end of the task from now; none can be called off.</summary>
    public void Enter(SceneObject? item)
    {
        // A role left without a target in play (a visitor sent to no stall): the task waits, as it always has.
        if (item == null)
        {
            return;
        }
        _storage = item.GetComponent<Storage>();
        if (_storage == null)
        {
            item.Scene?.Log.Error("Wrong Item Getter!");
            return;
        }
        _itemPickupTransmitter.SetPlaceFrom(_storage.SceneObject);
        _load.Start(_AICharacter.LoadSize);
    }

    public void Update()
    {
        if (_load.Step(_clock.DeltaTime))
        {
            Exit();
        }
    }

    public void Exit() => _actionFinishMethod();

    private bool TakeOne()
    {
        if (_storage == null || !_storage.TryGive(_itemStack, out var own))
        {
            return false;
        }
        if ((own ?? _storage.GetPoolBox()) is { } box)
        {
            _itemPickupTransmitter.PickUpAI(box, _storage.Kind);
        }
        return true;
    }
}
