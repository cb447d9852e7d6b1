using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Bodies;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Props;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Characters;

/// <summary>Takes one item from the stall at the head of its queue: at once when the stall shows goods, otherwise
/// after waiting for a delivery, giving up when patience runs out. Every path leaves the stall's queue once.</summary>
public sealed class GetItemState : IVisitorState, IFinishNotifier
{
    private readonly VisitorCharacterSelector? _visitorCharacterSelector;
    private readonly ItemPickupTransmitter _itemPickupTransmitter;
    private readonly NavAgent _agent;
    private readonly Emoji? _emoji;
    private readonly WaitingTimer? _waitingTimer;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    private readonly IScene _IScene;
#pragma warning restore IDE1006
    private readonly Action _actionWhenWaitingTimerEnd;
    private readonly Action _whenItemsAddOnStall;
    private readonly Action _whenAnimationFinish;
    private readonly Action _goWithoutItem;
    private readonly Action _actionFinishMethod;
    // Callbacks added after the runner's own, in the order they were added; a list, so a visitor subscribing on
    // every trip allocates nothing.
    private readonly List<Action> _addedFinishMethods = new();
    private Stall? _interactStall;
    private VisitorQueue? _visitorQueue;
    private SceneObject? _itemToPickUp;

    public GetItemState(VisitorCharacterSelector? selector, Emoji? emoji, NavAgent agent, IScene scene,
        WaitingTimer? waitingTimer, ItemPickupTransmitter pickup, Action actionFinishMethod, Action actionWhenWaitingTimerEnd)
    {
        _visitorCharacterSelector = selector;
        _emoji = emoji;
        _agent = agent;
        _IScene = scene;
        _waitingTimer = waitingTimer;
        _itemPickupTransmitter = pickup;
        _actionFinishMethod = actionFinishMethod;
        _actionWhenWaitingTimerEnd = actionWhenWaitingTimerEnd;
        // Made once: the stall's signal is subscribed and unsubscribed with the same delegate every trip.
        _whenItemsAddOnStall = WhenItemsAddOnStall;
        _whenAnimationFinish = WhenAnimationFinish;
        _goWithoutItem = GoWithoutItem;
    }

    public void Enter(SceneObject? item)
    {
        // A role left without a target in play (a visitor sent to no stall): the task waits, as it always has.
        if (item == null)
        {
            return;
        }
        _interactStall = item.GetComponent<Stall>();
        _visitorQueue = item.GetComponent<VisitorQueue>();
        if (_interactStall == null)
        {
            _agent.Scene.Log.Error("Wrong Item Getter!");
            return;
        }
        if (!_interactStall.IsEmpty)
        {
            WhenItemsAddOnStall();
            return;
        }
        _interactStall.OnItemsAdd.Subscribe(_whenItemsAddOnStall);
        _waitingTimer?.StartWaitingTimer(_goWithoutItem);
        _emoji?.OnStartEmoji();
    }

    private void WhenItemsAddOnStall()
    {
        var stall = _interactStall!;
        stall.OnItemsAdd.Unsubscribe(_whenItemsAddOnStall);
        _itemToPickUp = stall.GetNextFilledItem();
        _waitingTimer?.BreakeTheTimer();
        if (_itemToPickUp == null)
        {
            _agent.Scene.Log.Error("GetItemState -> WhenItemsAddOnStall()  ->  IS NULL OBJECT");
        }
        if (stall.AnimationName != "")
        {
            _visitorCharacterSelector?.Animator?.SetBool(stall.AnimationName, true);
            if (stall.GetComponent<ShootingRange>() is { } gun && _visitorCharacterSelector?.HandSocket is { } hand)
            {
                gun.PickUpTheGun(hand);
            }
        }
        _IScene.WaitTime(stall.TimeToPickUp, _whenAnimationFinish);
    }

    private void WhenAnimationFinish()
    {
        var stall = _interactStall!;
        if (stall.AnimationName != "")
        {
            _visitorCharacterSelector?.Animator?.SetBool(stall.AnimationName, false);
            stall.GetComponent<ShootingRange>()?.PutTheGun();
        }
        if (_itemToPickUp != null)
        {
            _itemPickupTransmitter.SetPlaceFrom(_itemToPickUp);
        }
        stall.DisableNextItem();
        // Still the stall's until paid for: a game closed now gives it back at the next start.
        stall.GivenToVisitor(_agent.SceneObject);
        if (_itemPickupTransmitter.SpawnItem() is { } box)
        {
            _itemPickupTransmitter.PickUpAI(box);
        }
        _visitorQueue?.OnItemGet();
        Exit();
    }

    private void GoWithoutItem()
    {
        _interactStall!.OnItemsAdd.Unsubscribe(_whenItemsAddOnStall);
        _visitorQueue?.OnItemGet();
        _waitingTimer?.BreakeTheTimer();
        // The bubble stays, angry, until the character's final step hides it.
        _actionWhenWaitingTimerEnd();
    }

    public void Exit()
    {
        _emoji?.OnDisableEmoji();
        _waitingTimer?.BreakeTheTimer();
        _actionFinishMethod();
        for (var i = 0; i < _addedFinishMethods.Count; i++)
        {
            _addedFinishMethods[i]();
        }
    }

    public void SubscribeOnActionFinish(Action action) => _addedFinishMethods.Add(action);

    public void UnSubscribeOnActionFinish(Action action)
    {
        // The last one added goes first, as removing from a multicast callback does.
        var at = _addedFinishMethods.LastIndexOf(action);
        if (at >= 0)
        {
            _addedFinishMethods.RemoveAt(at);
        }
    }
}
