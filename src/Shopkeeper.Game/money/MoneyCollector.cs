using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Money;

/// <summary>The player's money collection. Standing in a money holder's volume (the cash desk, a dropper, a laid-out
/// pile) takes its coins one at a time, at the level's pace: each 3D coin goes back to the pool at once, and a screen coin bursts out
/// where it was and flies to the wallet counter, where its money is credited, half a second after the pickup.
/// Coins still flying when the collector goes away (the scene ends, the game quits) are credited then, so nothing
/// picked up is lost.</summary>
public sealed class MoneyCollector : Component, ISceneDataCheck
{
    /// <summary>The name of the delayed call that chains pickups.</summary>
    public const string PickUpCall = "PickUpTheMoney";

    /// <summary>Seconds between two coins taken from a holder.</summary>
    [SceneField(Min = 0.01)] private float _pickUpInterval = 0.05f;
    [SceneField] private ItemPool _moneyPool = null!;
#pragma warning disable IDE1006 // named as the level names it
    [SceneField] private SceneObject _UIMoneyInstance = null!;
#pragma warning restore IDE1006
    [SceneField] private SceneObject _moneyCanvas = null!;
    [SceneField] private SceneObject _moneyFlyPosition = null!;
    [SceneField] private TriggerDetector _triggerDetector = null!;
    [Inject] private IMoneyTransaction _moneyTransaction = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private CoinWorth _coinWorth = null!;
    [Inject] private SaleBonus? _saleBonus;
    private Camera? _mainCamera;
    // The holder being collected from: any holder, despite the name.
    private IMoneyCollector? _cashBox;
    private bool _isInteract;
    private bool _isWaitForMoney;
    private UiCoinFlights _coins = null!;
    // Coins that only show money already in the wallet (a reward, earnings while away): nothing is credited on arrival.
    private UiCoinFlights _shown = null!;
    private Action? _pickUp;
    // The ledger's source of each coin flying to the counter, oldest first: every flight takes as long, so they
    // arrive in the order they set off.
    private readonly Queue<MoneyAccount> _sources = new();

    /// <summary>Money picked up and still flying to the counter.</summary>
    public int MoneyInFlight => _coins.Count * MoneyCost;

    /// <summary>The screen coins made so far; pooled, so this stops growing.</summary>
    public int UiCoinsMade => _coins.Made;

    /// <summary>Money credited per collected coin: the level's coin's worth.</summary>
    public int MoneyCost => _coinWorth.Value;

    /// <summary>A pickup chain is running.</summary>
    public bool IsWaitForMoney => _isWaitForMoney;

    public (string Field, string Problem)? CheckSceneData()
    {
        if (_UIMoneyInstance.GetComponent<UiRect>() == null)
        {
            return (nameof(_UIMoneyInstance), $"expected a screen element (UiImage) on {_UIMoneyInstance.Name}, found none");
        }
        return null;
    }

    protected override void Awake()
    {
        _mainCamera = Scene.MainCamera ?? Scene.FindComponent<Camera>();
        _coins = new UiCoinFlights(Scene, _UIMoneyInstance, _moneyCanvas);
        _shown = new UiCoinFlights(Scene, _UIMoneyInstance, _moneyCanvas);
        _pickUp = PickUp;
    }

    protected override void OnEnable() =>
        _triggerDetector.Connection<IMoneyCollector>().SubscribeOnTriger(OnHolderEnter, OnHolderExit);

    protected override void OnDisable()
    {
        _triggerDetector.Connection<IMoneyCollector>().UnsubscribeOnTriger(OnHolderEnter, OnHolderExit);
        CancelInvoke(PickUpCall);
        _isInteract = false;
        _isWaitForMoney = false;
        // Picked-up money is the player's even if its coin never reaches the counter.
        _shown.LandAll();
        var landed = _coins.LandAll();
        for (var i = 0; i < landed; i++)
        {
            Credit();
        }
    }

    private void OnHolderEnter(Interaction<IMoneyCollector> at)
    {
        _cashBox = at.Owner;
        _cashBox.OnPlayerTriggerEnter();
        _isInteract = true;
        _isWaitForMoney = false;
    }

    /// <summary>Leaving a holder other than the one being collected from (two volumes overlapping) tells that
    /// holder and leaves the collecting alone.</summary>
    private void OnHolderExit(Interaction<IMoneyCollector> at)
    {
        if (at.Owner != _cashBox)
        {
            at.Owner.OnPlayerTriggerExit();
            return;
        }
        CancelInvoke(PickUpCall);
        _cashBox?.OnPlayerTriggerExit();
        _isInteract = false;
    }

    protected override void FixedUpdate()
    {
        if (_isInteract && !_isWaitForMoney)
        {
            PickUp();
        }
    }

    /// <summary>One pickup: a coin leaves the holder, its screen coin sets off, and the next pickup is due after
    /// the interval while the holder has more. The holder's count is saved at every step, so a coin taken is never laid
    /// back at the next start.</summary>
    private void PickUp()
    {
        var holder = _cashBox!;
        if (!holder.IsAnyMoneyInCashBox)
        {
            _isWaitForMoney = false;
            holder.Save();
            return;
        }
        _isWaitForMoney = true;
        var item = holder.GetFromPosition();
        if (item == null)
        {
            holder.Save();
            return;
        }
        var coin = holder.MoneySpot_IsDeleteWithoutParent || item.ChildCount == 0 ? item : item.GetChild(0);
        var screen = Scene.Input.ScreenSize;
        var scale = Scene.Ui.Scale(screen);
        _coins.Launch(ScreenPoint(coin.Position, screen) / scale, BurstOffset(), Scene.Clock.TimeAsDouble);
        _sources.Enqueue(holder.Account);
        _cues.OnCoinCollected.Raise(new Cue(coin.Position, MoneyCost, coin));
        _moneyPool.SetToPool(coin);
        holder.Save();
        if (holder.IsAnyMoneyInCashBox)
        {
            Invoke(PickUpCall, _pickUp!, _pickUpInterval);
        }
        else
        {
            _isWaitForMoney = false;
        }
    }

    /// <summary>Coins that fly from <paramref name="from"/> (layout units) to the counter for money the wallet already
    /// holds: what a player sees of a reward. Spread over a short burst, so they arrive one after another.</summary>
    public void ShowCoins(Vector2 from, int count)
    {
        var now = Scene.Clock.TimeAsDouble;
        for (var i = 0; i < count; i++)
        {
            _shown.Launch(from, BurstOffset() * 4f, now + i * _pickUpInterval);
        }
    }

    /// <summary>Coins in the air that show money already counted.</summary>
    public int ShownInFlight => _shown.Count;

    protected override void Update()
    {
        if (_shown.Count > 0)
        {
            var s = Scene.Input.ScreenSize;
            _shown.Step(Scene.Clock.TimeAsDouble, CounterPoint(s) / Scene.Ui.Scale(s));
        }
        if (_coins.Count == 0)
        {
            return;
        }
        var screen = Scene.Input.ScreenSize;
        var arrived = _coins.Step(Scene.Clock.TimeAsDouble, CounterPoint(screen) / Scene.Ui.Scale(screen));
        for (var i = 0; i < arrived; i++)
        {
            Credit();
        }
    }

    // What the till takes is a sale, and the chain's bonus is paid on it.
    private void Credit()
    {
        var source = _sources.TryDequeue(out var s) ? s : MoneyAccount.Other;
        _moneyTransaction.AddMoney(source == MoneyAccount.Till && _saleBonus != null ? _saleBonus.On(MoneyCost) : MoneyCost, source);
    }

    /// <summary>Where a world point is on the screen, in window pixels; the middle of the screen without a camera.</summary>
    private Vector2 ScreenPoint(Vector3 world, Vector2 screen)
    {
        if (_mainCamera == null)
        {
            return screen * 0.5f;
        }
        var p = _mainCamera.WorldToScreen(world, screen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The wallet counter's point on the screen, in window pixels.</summary>
    private Vector2 CounterPoint(Vector2 screen)
    {
        if (_moneyFlyPosition.GetComponent<UiRect>() is not { } rect)
        {
            return new Vector2(screen.X * 0.5f, 0f);
        }
        return rect.Anchor * screen + rect.Offset * Scene.Ui.Scale(screen);
    }

    /// <summary>A random point inside a ball of the burst radius, seen from the front.</summary>
    private Vector2 BurstOffset()
    {
        var random = Scene.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return new Vector2(p.X, p.Y) * UiCoinFlights.BurstRadius;
            }
        }
    }
}
