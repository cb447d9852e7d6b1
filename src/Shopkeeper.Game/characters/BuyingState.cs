using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Pays at the head of the cash-box queue: two coins while the desk is served (by the player or a
/// cashier), the second a moment after the first, then leaves the queue a while after the first (both from the level). A visitor whose item has not reached its hands yet
/// leaves without paying.</summary>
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
    private CashBox? _cashBox;
    private VisitorQueue? _visitorQueue;

    public BuyingState(NavAgent agent, IScene scene, ItemStack itemStack, IItemThrow? throwTransmitter, Action actionFinishMethod,
        float secondCoinDelay, float leaveDelay)
    {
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
            _cashBox.OnBuy += _whenCanBuy;
        }
    }

    /// <summary>Called when the visitor pays for what it carries: the goods are sold from then on.</summary>
    public Action? OnPaid { get; set; }

    private void WhenCanBuy()
    {
        _cashBox!.OnBuy -= _whenCanBuy;
        _cashBox.TillPaid();
        OnPaid?.Invoke();
        MoneyFly();
        _IScene.WaitTime(_secondCoinDelay, _moneyFly);
        // A VIP pays a multiple of the two coins, each next one the same moment later.
        var vip = _agent.SceneObject.GetComponent<VipVisitor>();
        var coins = 2 * (vip?.PayFactor ?? 1);
        for (var i = 2; i < coins; i++)
        {
            _IScene.WaitTime(_secondCoinDelay * i, _moneyFly);
        }
        vip?.Paid(coins);
        _IScene.WaitTime(Math.Max(_leaveDelay, _secondCoinDelay * coins), _exit);
    }

    private void MoneyFly() => _itemThrowTransmitter?.ThrowAt(_cashBox!.SceneObject);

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
