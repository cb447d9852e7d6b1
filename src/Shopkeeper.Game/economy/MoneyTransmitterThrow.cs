using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The player's payment: standing on a price marker throws coins from the money pool to it, one every
/// 0.1 s, each carrying a share of the price taken from the wallet. A price up to 100 is paid in coins of 10, a
/// higher one in coins of a tenth of it; the last coin carries what the wallet has left, and what the price did not
/// need comes back at once. Coins already flying land and are paid whatever the player does.</summary>
public sealed class MoneyTransmitterThrow : ItemThrowTransmitter
{
    /// <summary>A coin's share of a price up to this is <see cref="MoneySpot.CoinValue"/>; above it, a tenth.</summary>
    public const int SmallPrice = 100;
    private const float ThrowRate = 0.1f;

    [SceneField] private TriggerDetector _triggerDetector = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IMoneyTransaction _IMoneyTransaction = null!;
#pragma warning restore IDE1006
    private BuyingComponent? _buyingComponent;
    // The ledger's account of the marker being paid, made when the player steps on it.
    private MoneyAccount _account;
    // The target of each coin in flight, oldest first: coins land in the order they were thrown.
    private Queue<BuyingComponent> _buyingComponents = null!;
    private int _moneyToAdd;
    private Action? _throw;

    /// <summary>What one coin carries now.</summary>
    public int MoneyToAdd => _moneyToAdd;

    /// <summary>Coins flying to markers.</summary>
    public int CoinsInFlight => _buyingComponents.Count;

    /// <summary>Coins this thrower has taken from the pool since the scene started.</summary>
    public int CoinsThrown { get; private set; }

    /// <summary>The share of <paramref name="price"/> that one coin carries.</summary>
    public static int CoinAmount(int price) => price <= SmallPrice ? MoneySpot.CoinValue : price / 10;

    protected override void Init()
    {
        _moneyToAdd = MoneySpot.CoinValue;
        _buyingComponents = new Queue<BuyingComponent>();
        _throw = StartThrow;
    }

    protected override void OnEnable() => _triggerDetector.MoneyConnection.SubscribeOnTriger(OnMarkerEnter, OnMarkerExit);

    protected override void OnDisable() => _triggerDetector.MoneyConnection.UnsubscribeOnTriger(OnMarkerEnter, OnMarkerExit);

    private void OnMarkerEnter(SceneObject volume)
    {
        if (volume.GetComponent<StaticItemCollider>()?.MainParentItem.GetComponent<BuyingComponent>() is not { } target)
        {
            return;
        }
        _buyingComponent = target;
        _account = MoneyAccount.Marker(target.SceneObject);
        _moneyToAdd = CoinAmount(target.PriceToBuy);
        InvokeRepeating(StartThrowCall, _throw!, 0f, ThrowRate);
    }

    private void OnMarkerExit(SceneObject volume) => CancelInvoke(StartThrowCall);

    protected override bool IsCanNotThrow(SceneObject? itemToFly) =>
        _buyingComponent == null || _IMoneyTransaction.Value <= 0 || _buyingComponent.IsMoneyEnought;

    /// <summary>Pays for one coin: the wallet gives its share, the marker commits it and the excess comes back.</summary>
    protected override void OnStartThrowBegin()
    {
        var target = _buyingComponent!;
        if (_IMoneyTransaction.Value - _moneyToAdd < 0)
        {
            // Less than one coin's share left, so it fits the share's type.
            _moneyToAdd = (int)_IMoneyTransaction.Value;
        }
        _IMoneyTransaction.SpentMoney(_moneyToAdd, _account);
        var overflow = target.ThrowMoney(_moneyToAdd);
        _buyingComponents.Enqueue(target);
        _IMoneyTransaction.AddMoney(overflow, _account);
    }

    protected override SceneObject? GetItemToMove()
    {
        CoinsThrown++;
        var coin = _IScene.GetMoneyPool().GetFromPool();
        coin.LocalScale = Vector3.One;
        return coin;
    }

    protected override SceneObject? MoveTo() => _buyingComponent?.SceneObject;

    protected override SceneObject? GetInteractedItem() => _buyingComponent?.SceneObject;

    protected override Vector3 GetMoveFromVector() => SceneObject.Position;

    protected override void WhenFinish(SceneObject? fromFlyItem, SceneObject itemMove, SceneObject? itemInteract)
    {
        _IScene.GetMoneyPool().SetToPool(itemMove);
        if (_buyingComponents.Count > 0)
        {
            _buyingComponents.Dequeue().MoneyFlyFinish(_moneyToAdd);
        }
    }
}
