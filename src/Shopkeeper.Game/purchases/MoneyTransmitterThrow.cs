using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Purchases;

/// <summary>The player's payment: standing on a price marker throws coins from the money pool to it, one at the
/// level's pace, each carrying a share of the price taken from the wallet (<see cref="CoinWorth.ShareOf"/>): a coin's
/// worth each up to ten coins' worth of price, a tenth of a higher one; the last coin carries what the wallet has left, and what the price did not
/// need comes back at once. Coins already flying land and are paid whatever the player does.</summary>
public sealed class MoneyTransmitterThrow : Component
{
    /// <summary>The name of the repeating call that throws; a refused throw cancels it.</summary>
    public const string StartThrowCall = "StartThrow";
    [SceneField] private float _flySpeed;
    /// <summary>Seconds between two coins thrown at a marker.</summary>
    [SceneField(Min = 0.01)] private float _throwRate = 0.1f;
    [SceneField] private TriggerDetector _triggerDetector = null!;
    [Inject] private IBezier _bezierCurve = null!;
    [Inject] private CoinWorth _coinWorth = null!;
#pragma warning disable IDE1006 // service fields are named after their interfaces
    [Inject] private IScene _IScene = null!;
    [Inject] private IMoneyTransaction _IMoneyTransaction = null!;
#pragma warning restore IDE1006
    private ThrowFlights<BuyingComponent> _flights = null!;
    private ThrowFlights<BuyingComponent>.Arrival _land = null!;
    private BuyingComponent? _buyingComponent;
    // The ledger's account of the marker being paid, made when the player steps on it.
    private MoneyAccount _account;
    private int _moneyToAdd;
    private Action? _throw;

    /// <summary>Coins flying to markers.</summary>
    public int CoinsInFlight => _flights.Count;

    /// <summary>Coins this thrower has taken from the pool since the scene started.</summary>
    public int CoinsThrown { get; private set; }

    protected override void Awake()
    {
        _flights = new ThrowFlights<BuyingComponent>(_bezierCurve);
        _land = Land;
        _moneyToAdd = _coinWorth.Value;
        _throw = StartThrow;
    }

    protected override void OnEnable() => _triggerDetector.Connection<BuyingComponent>().SubscribeOnTriger(OnMarkerEnter, OnMarkerExit);

    protected override void OnDisable() => _triggerDetector.Connection<BuyingComponent>().UnsubscribeOnTriger(OnMarkerEnter, OnMarkerExit);

    private void OnMarkerEnter(Interaction<BuyingComponent> at)
    {
        _buyingComponent = at.Owner;
        _account = MoneyAccount.Marker(at.Owner.SceneObject);
        _moneyToAdd = _coinWorth.ShareOf(at.Owner.PriceToBuy);
        InvokeRepeating(StartThrowCall, _throw!, 0f, _throwRate);
    }

    private void OnMarkerExit(Interaction<BuyingComponent> at) => CancelInvoke(StartThrowCall);

    /// <summary>Pays for one coin and throws it: the wallet gives its share, the marker commits it and the excess
    /// comes back at once. With no money, or the price committed, the throwing ends.</summary>
    public void StartThrow()
    {
        var target = _buyingComponent;
        if (target == null || _IMoneyTransaction.Value <= 0 || target.IsMoneyEnought)
        {
            CancelInvoke(StartThrowCall);
            return;
        }
        if (_IMoneyTransaction.Value - _moneyToAdd < 0)
        {
            // Less than one coin's share left, so it fits the share's type.
            _moneyToAdd = (int)_IMoneyTransaction.Value;
        }
        _IMoneyTransaction.SpentMoney(_moneyToAdd, _account);
        var overflow = target.ThrowMoney(_moneyToAdd);
        _IMoneyTransaction.AddMoney(overflow, _account);
        CoinsThrown++;
        var coin = _IScene.GetMoneyPool().GetFromPool();
        coin.LocalScale = Vector3.One;
        _flights.Throw(coin, SceneObject.Position, target.SceneObject, target, _land);
    }

    protected override void Update() => _flights.Step(_flySpeed, Scene.Clock.DeltaTime);

    private void Land(SceneObject coin, SceneObject? marker, BuyingComponent target)
    {
        _IScene.GetMoneyPool().SetToPool(coin);
        target.MoneyFlyFinish(_moneyToAdd);
    }
}
