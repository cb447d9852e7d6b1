using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Money;

/// <summary>The shop's cash desk. Visitors pay onto its grid pile only while the desk is served: while the player
/// stands in its volume, or for good once a cashier is hired. It is also a money holder the player collects from,
/// and it saves how many coins lie on it.</summary>
public sealed class CashBox : Component, IMoneyCollector, ISceneDataCheck
{
    /// <summary>The cashier's animation trigger for each payment coin that lands.</summary>
    public const string InteractionTrigger = "Interaction";

    [SceneField] private Animator _casierAnimator = null!;
    [SceneField] private MoneySpot _moneySpot = null!;
    [SceneField] private SceneObject _casier = null!;
    [SceneField] private ItemPool _moneyPool = null!;
    [SceneField] private ParticleSystem _interactActionParticle = null!;
    [SceneField] private ParticleSystem _interactionParticle = null!;
    [SceneField] private SceneObject _tutorialArrow = null!;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private CoinWorth _coinWorth = null!;
    private bool _isPlayerOnTrigger;

    /// <summary>A cashier has been hired; only <see cref="BuyCasier"/> sets it.</summary>
    public bool IsCasierBought { get; private set; }

    /// <summary>Raised every fixed step while the desk is served: waiting visitors may pay now.</summary>
    public Signal OnBuy { get; } = new();

    public MoneySpot MoneySpot => _moneySpot;

    /// <summary>The player is at the desk.</summary>
    public bool IscanBuy => _isPlayerOnTrigger;

    /// <summary>Where a payment coin flies: the pile's first free place at throw time.</summary>
    public SceneObject GetMoneyFlyPosition => _moneySpot.SetToPosition()!;

    public SceneObject GetMoneySetPosition => _moneySpot.SetToFreePosition()!;

    public bool IsAnyMoneyInCashBox => _moneySpot.IsAnyMoneyInCashBox();

    public bool MoneySpot_IsDeleteWithoutParent => _moneySpot.IsDeleteWithoutParent;

    /// <summary>Payment coins fly to places on the pile; a loose pile has none.</summary>
    public (string Field, string Problem)? CheckSceneData() =>
        _moneySpot.IsDeleteWithoutParent
            ? (nameof(_moneySpot), $"expected a grid pile (_isDeleteWithoutParent false) at {_moneySpot.SceneObject.Path}, found a loose one")
            : null;

    public SceneObject? GetFromPosition() => _moneySpot.GetFromPosition();

    public MoneyAccount Account => MoneyAccount.Till;

    protected override void Awake() => _moneySpot.Account = Account;

    protected override void FixedUpdate()
    {
        if (_isPlayerOnTrigger || IsCasierBought)
        {
            OnBuy.Raise();
        }
    }

    public void OnPlayerTriggerEnter()
    {
        _isPlayerOnTrigger = true;
        if (!IsCasierBought)
        {
            _interactActionParticle.Play();
            _interactionParticle.Stop();
            _interactionParticle.SceneObject.SetActive(false);
        }
        Scene.Tweens.Scale(_tutorialArrow, Vector3.Zero, 0.2f, Ease.InBack);
    }

    public void OnPlayerTriggerExit()
    {
        _isPlayerOnTrigger = false;
        if (!IsCasierBought)
        {
            _interactionParticle.SceneObject.SetActive(true);
            _interactionParticle.Play();
        }
    }

    /// <summary>A payment coin has landed: counted, the cashier (once hired) reacts, the count is saved.</summary>
    public void AddIndexFilled()
    {
        _moneySpot.AddIndexFilled();
        _cues.OnCoinLanded.Raise(Cue.At(_moneySpot.SceneObject, _coinWorth.Value));
        if (IsCasierBought)
        {
            _casierAnimator.SetTrigger(InteractionTrigger);
        }
        Save();
    }

    /// <summary>A visitor pays now (its coins set off): the till rings.</summary>
    public void TillPaid() => _cues.OnTillPaid.Raise(Cue.At(SceneObject));

    /// <summary>Hires the cashier: the figure appears and the call-to-action effects go for good.</summary>
    public void BuyCasier()
    {
        _casier.SetActive(true);
        IsCasierBought = true;
        _interactActionParticle.SceneObject.SetActive(false);
        _interactionParticle.SceneObject.SetActive(false);
    }

    public void Save() => _store.SetInt(SaveKeys.MoneyInCashBox(_location, SceneObject), _moneySpot.IndexFilled);

    /// <summary>Lays the saved coins back on the pile. Coins the pile cannot hold become wallet money; the count is
    /// then saved as restored, so a restart does not pay them out again.</summary>
    public void Load()
    {
        var n = SavedNames.Clamped(_store, _log, SaveKeys.MoneyInCashBox(_location, SceneObject), 0, 0, SavedNames.MostCoins);
        var overflowed = false;
        for (var i = 0; i < n; i++)
        {
            var coin = _moneyPool.GetFromPool();
            _moneySpot.AddIndexFilled();
            _moneySpot.ParentToPosition(coin);
            // A coin turned into money is back in the pool, where it must stay hidden.
            if (coin.Parent != null)
            {
                coin.SetActive(true);
            }
            else
            {
                overflowed = true;
            }
        }
        if (overflowed)
        {
            Save();
        }
    }

    public void ResetData() => _store.SetInt(SaveKeys.MoneyInCashBox(_location, SceneObject), 0);
}
