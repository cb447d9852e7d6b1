using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>An employee's throw at a stall: one box every interval, as many as the stall has room for and the
/// stack holds; the task ends a while after the last (both from the level). Each throw asks at its moment whether the stall is already
/// full (the player may have filled it), and a box it does not throw stays in the stack. The throws are timed from
/// the moment the task is entered and cannot be called off; the task counts its own time.</summary>
public sealed class ThrowItemState : IVisitorState, IFrameState, IFinishNotifier
{
    private readonly ItemStack _itemStack;
    private readonly IItemThrow _itemThrowTransmitter;
    private readonly List<Action> _actionFinishMethod = new();
    private readonly GameClock _clock;
    private readonly IntervalActions _throws;
    private Stall? _interactStall;

    /// <param name="clock">The clock whose frame time the task counts.</param>
    public ThrowItemState(ItemStack itemStack, IItemThrow itemThrowTransmitter, GameClock clock, Action actionFinishMethod, float throwInterval, float afterLastThrow)
    {
        _throws = new IntervalActions(throwInterval, afterLastThrow, ThrowOne);
        _clock = clock;
        _itemStack = itemStack;
        _itemThrowTransmitter = itemThrowTransmitter;
        _actionFinishMethod.Add(actionFinishMethod);
    }

    public void Enter(SceneObject? item)
    {
        // A role left without a target in play (a visitor sent to no stall): the task waits, as it always has.
        if (item == null)
        {
            return;
        }
        _interactStall = item.GetComponent<Stall>();
        if (_interactStall == null)
        {
            item.Scene?.Log.Error("Wrong Item Getter!");
            return;
        }
        _throws.Start(Math.Min(_interactStall.ItemsToFill, _itemStack.CountInStack));
    }

    public void Update()
    {
        if (_throws.Step(_clock.DeltaTime))
        {
            Exit();
        }
    }

    public void Exit()
    {
        for (var i = 0; i < _actionFinishMethod.Count; i++)
        {
            _actionFinishMethod[i]();
        }
    }

    public void SubscribeOnActionFinish(Action action) => _actionFinishMethod.Add(action);

    public void UnSubscribeOnActionFinish(Action action) => _actionFinishMethod.Remove(action);

    // Each throw counts as done: the thrower itself refuses one the stall has no room for, and the box stays.
    private bool ThrowOne()
    {
        _itemThrowTransmitter.ThrowAt(_interactStall!.SceneObject);
        return true;
    }
}
