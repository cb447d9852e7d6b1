using Shopkeeper.Engine;

namespace Shopkeeper.Game;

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
    private readonly float _throwInterval;
    private readonly float _afterLastThrow;
    private Stall? _interactStall;
    private float _elapsed;
    private int _thrown;
    private int _count;
    private bool _isThrowing;

    /// <param name="clock">The clock whose frame time the task counts.</param>
    public ThrowItemState(ItemStack itemStack, IItemThrow itemThrowTransmitter, GameClock clock, Action actionFinishMethod, float throwInterval, float afterLastThrow)
    {
        _throwInterval = throwInterval;
        _afterLastThrow = afterLastThrow;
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
        _count = Math.Min(_interactStall.ItemsToFill, _itemStack.CountInStack);
        _thrown = 0;
        _elapsed = 0f;
        _isThrowing = true;
    }

    public void Update()
    {
        if (!_isThrowing)
        {
            return;
        }
        _elapsed += _clock.DeltaTime;
        while (_thrown < _count && _elapsed >= _throwInterval * (_thrown + 1))
        {
            _thrown++;
            ThrowOne();
        }
        if (_elapsed >= _throwInterval * _count + _afterLastThrow)
        {
            _isThrowing = false;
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

    private void ThrowOne() => _itemThrowTransmitter.ThrowAt(_interactStall!.SceneObject);
}
