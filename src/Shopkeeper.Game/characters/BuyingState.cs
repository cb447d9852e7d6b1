using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Characters;

/// <summary>Pays at the head of the cash-box queue while the desk is served (by the player or a cashier): as many
/// coins as the good it carries sells for, each a moment after the one before, then leaves the queue a while after
/// the first, later by as many moments as it paid beyond two coins (the moment and the while from the level). A
/// visitor whose item has not reached its hands yet leaves without paying.</summary>
public sealed class BuyingState : IVisitorState
{
    private const float TurnDelay = 0.1f;
    private const float TurnTime = 0.15f;

    private readonly NavAgent _agent;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    private readonly IScene _IScene;
#pragma warning restore IDE1006
    private readonly ItemStack _itemStack;
    private readonly IItemThrow? _itemThrowTransmitter;
    private readonly Action _actionFinishMethod;
    private readonly Action _whenCanBuy;
    private readonly Action _rotate;
    private readonly Action _moneyFly;
    private readonly Action _exit;
    private readonly float _secondCoinDelay;
    private readonly float _leaveDelay;
    private readonly Func<int> _coinsDue;
    private int _coinsLeft;
    private CashBox? _cashBox;
    private VisitorQueue? _visitorQueue;

    /// <param name="coinsDue">The coins the carried good sells for, asked when the visitor pays.</param>
    public BuyingState(NavAgent agent, IScene scene, ItemStack itemStack, IItemThrow? throwTransmitter, Action actionFinishMethod,
        float secondCoinDelay, float leaveDelay, Func<int> coinsDue)
    {
        _coinsDue = coinsDue;
        _secondCoinDelay = secondCoinDelay;
        _leaveDelay = leaveDelay;
        _agent = agent;
        _IScene = scene;
        _itemStack = itemStack;
        _itemThrowTransmitter = throwTransmitter;
        _actionFinishMethod = actionFinishMethod;
        _whenCanBuy = WhenCanBuy;
        _rotate = RotateToTargetItem;
        _moneyFly = MoneyFly;
        _exit = Exit;
    }

    public Vector3 LookDirection
    {
        get
        {
            var d = (_cashBox?.Position ?? _agent.Position) - _agent.Position;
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
        _cashBox = item.GetComponent<CashBox>();
        _visitorQueue = item.GetComponent<VisitorQueue>();
        if (_cashBox == null)
        {
            _agent.Scene.Log.Error("Wrong Item Getter!");
            return;
        }
        _IScene.WaitTime(TurnDelay, _rotate);
        if (_itemStack.IsEmpty)
        {
            _visitorQueue?.OnItemGet();
            _actionFinishMethod();
            return;
        }
        if (_cashBox.IscanBuy)
        {
            WhenCanBuy();
        }
        else
        {
            _cashBox.OnBuy.Subscribe(_whenCanBuy);
        }
    }

    /// <summary>Called when the visitor pays for what it carries: the goods are sold from then on.</summary>
    public Action? OnPaid { get; set; }

    private void WhenCanBuy()
    {
        _cashBox!.OnBuy.Unsubscribe(_whenCanBuy);
        _cashBox.TillPaid();
        // A VIP pays a multiple of what the good sells for.
        var vip = _agent.SceneObject.GetComponent<VipVisitor>();
        var coins = _coinsDue() * (vip?.PayFactor ?? 1);
        _coinsLeft = coins;
        OnPaid?.Invoke();
        MoneyFly();
        vip?.Paid(coins);
        _IScene.WaitTime(_leaveDelay + _secondCoinDelay * Math.Max(0, coins - 2), _exit);
    }

    /// <summary>One coin of the payment, and the next one a moment later while any is left.</summary>
    private void MoneyFly()
    {
        if (_coinsLeft <= 0)
        {
            return;
        }
        _coinsLeft--;
        _itemThrowTransmitter?.ThrowAt(_cashBox!.SceneObject);
        if (_coinsLeft > 0)
        {
            _IScene.WaitTime(_secondCoinDelay, _moneyFly);
        }
    }

    public void Exit()
    {
        _visitorQueue?.OnItemGet();
        _actionFinishMethod();
    }

    private void RotateToTargetItem()
    {
        var body = _agent.SceneObject;
        if (_agent.Scene.Tweens.IsTweening(body))
        {
            return;
        }
        var target = MathUtil.LookRotation(LookDirection, Vector3.UnitY);
        _agent.Scene.Tweens.Rotate(body, MathUtil.ToEuler(target), TurnTime, Ease.Linear);
    }
}
