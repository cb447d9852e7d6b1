using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Purchases;

/// <summary>Which report a purchase makes.</summary>
public enum AnalyticBuyType
{
    Upgrade = 0,
    Unlock = 1,
}

/// <summary>One entry of the upgrade panel: bought a fixed number of times, paid at once from the wallet, each
/// purchase dearer than the last by a fixed step, or by a ratio where the level gives one. What a purchase does is the action list the level binds to it;
/// the count of purchases is saved, and loading replays the action once per saved purchase.</summary>
public sealed class UpgradeButtonView : Component, ISceneDataCheck
{
    [SceneField] private AnalyticBuyType _analyticBuyType;
    [SceneField(Min = 0, Max = 1000)] private int _countToUpgrade;
    [SceneField(MaxLength = Labels.MostCharacters)] private string _buttonName = "";
#pragma warning disable IDE1006 // the level names this field so
    [SceneField] private string _analyticName_ID = "";
#pragma warning restore IDE1006
    [SceneField(Min = 0)] private int _startPrice;
    [SceneField(Min = 0)] private int _decreasePrice;
    /// <summary>Each purchase costs this many times the one before (1.5: half as much again), from the first price;
    /// 0 for prices that rise by the step instead.</summary>
    [SceneField(Min = 0, Max = 100)] private float _priceRatio;
    /// <summary>Prices purchase by purchase, for an entry whose prices do not rise by one step; when given it
    /// replaces the first price and the step, and holds at least one price per purchase.</summary>
    [SceneField] private List<int> _prices = new();
    [SceneField] private UiButton _moneyPanel = null!;
    [SceneField] private SceneObject _acceptImage = null!;
    [SceneField] private UiText _buttonNameText = null!;
    [SceneField] private UiText _priceText = null!;
    /// <summary>What the entry gives, when the entry shows it: purchases made over the maximum, or the gain text.</summary>
    [SceneField] private UiText? _levelText;
    /// <summary>What the next purchase gives, with {now}, {next} and {step} for the entry's value before and after
    /// it and the step between ("Carry {now} → {next}"); empty: the purchases made over the maximum.</summary>
    [SceneField(MaxLength = Labels.MostCharacters)] private string _gainText = "";
    /// <summary>Shown once every purchase is made, with {now} for the value reached ("MAX: carries {now}").</summary>
    [SceneField(MaxLength = Labels.MostCharacters)] private string _maxText = "";
    /// <summary>The entry's value before any purchase and what each purchase adds: the numbers of the texts.</summary>
    [SceneField] private float _gainStart;
    [SceneField] private float _gainStep;
    /// <summary>What the entry buys levels of, and its line there: when given, the text's numbers are that line's
    /// own, and a level whose <see cref="_gainStart"/> or <see cref="_gainStep"/> says otherwise is refused.</summary>
    [SceneField] private IUpgradeGains? _gainFrom;
    [SceneField] private string _gainLine = "";
    [SceneField] private Color _gray = new(0.6f, 0.6f, 0.6f, 1f);
    [SceneField] private ActionList _onBuyAction = new();
    /// <summary>The celebration of a purchase: the size the entry pops from, how long it takes back, and the colour
    /// its level line flashes meanwhile.</summary>
    [SceneField(Min = 1, Max = 2)] private float _popScale = 1.08f;
    [SceneField(Min = 0, Max = 2)] private float _popTime = 0.3f;
    [SceneField] private Color _gainColor = new(0.49f, 0.85f, 0.34f, 1f);
    // The level line's own colour, taken at the first flash.
    private Color? _levelColor;
    [Inject] private IMoneyTransaction _moneyTransaction = null!;
    [Inject] private ITransactionEvent _transactionEvent = null!;
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private SaveLocation? _location;
    [Inject] private ILog _log = null!;
    [Inject] private IItemReporter _itemReporter = null!;
    [Inject] private IGameCues _cues = null!;
    private int _upgradeCount;
    private Action<long>? _checkIsCanBuy;
    // The ledger's account of this entry, made at the first purchase.
    private MoneyAccount? _account;
    private StaffKey _staffKey;

    public string ButtonName => _buttonName;
    public int UpgradeCount => _upgradeCount;
    public int CountToUpgrade => _countToUpgrade;
    public ActionList OnBuyAction => _onBuyAction;

#pragma warning disable IDE1006 // the game names these derived values like fields
    /// <summary>The price of the next purchase (of the last one again once all are made, for the label).</summary>
    private int _actualPrice => PriceAt(_upgradeCount);
    private bool _isBought => _upgradeCount >= _countToUpgrade;
#pragma warning restore IDE1006

    public int ActualPrice => _actualPrice;
    public bool IsBought => _isBought;
    public bool IsCanBuy => _moneyTransaction.Value >= _actualPrice && _upgradeCount < _countToUpgrade;

    /// <summary>The saved count's key: the entry's name, then its parent's (and the location's, for staff).</summary>
    public string SaveKey => _staffKey.Key ?? SaveKeys.UpgradeCount(SceneObject);

    /// <summary>Makes this a staff entry: what it buys works in this location only, so its count is the location's;
    /// any other entry is the shopkeeper's own and goes with them to every location. Called by the panel that lists
    /// it as staff, once the scene has started.</summary>
    internal void MarkStaff() => _staffKey.Key = SaveKeys.StaffCount(_location, SceneObject);

    private int PriceAt(int count)
    {
        if (_prices.Count == 0)
        {
            return _priceRatio > 0f
                ? (int)Math.Min(int.MaxValue, Math.Round(_startPrice * Math.Pow(_priceRatio, count)))
                : _startPrice + _decreasePrice * count;
        }
        return _prices[Math.Min(count, _prices.Count - 1)];
    }

    public (string Field, string Problem)? CheckSceneData()
    {
        if (_gainFrom != null)
        {
            if (!_gainFrom.TryGain(_gainLine, out var start, out var step))
            {
                return (nameof(_gainLine), $"expected a line of {_gainFrom.GetType().Name}, found \"{_gainLine}\"");
            }
            if (MathF.Abs(start - _gainStart) > 1e-3f || MathF.Abs(step - _gainStep) > 1e-3f)
            {
                return (nameof(_gainStep), string.Create(CultureInfo.InvariantCulture,
                    $"expected the gain the purchase gives ({Number(start)}, {Number(step)} a purchase), found {Number(_gainStart)}, {Number(_gainStep)} shown"));
            }
        }
        if (_countToUpgrade < 1)
        {
            return (nameof(_countToUpgrade), $"expected at least one purchase, found {_countToUpgrade}");
        }
        if (_prices.Count > 0 && _prices.Count < _countToUpgrade)
        {
            return (nameof(_prices), $"expected a price for each of the {_countToUpgrade} purchases, found {_prices.Count}");
        }
        for (var i = 0; i < _prices.Count; i++)
        {
            if (_prices[i] < 0)
            {
                return (nameof(_prices), $"expected prices of 0 or more, found {_prices[i]} at {i}");
            }
        }
        return null;
    }

    protected override void Awake()
    {
        _moneyPanel.OnClick.AddListener(TryBuy);
        _checkIsCanBuy = CheckIsCanBuy;
    }

    protected override void OnEnable() => _transactionEvent.OnMoneyChange.Subscribe(_checkIsCanBuy);

    protected override void OnDisable() => _transactionEvent.OnMoneyChange.Unsubscribe(_checkIsCanBuy);

    protected override void Start() => _buttonNameText.Text = _buttonName;

    /// <summary>One purchase, if the wallet covers the price and purchases are left; otherwise nothing.</summary>
    public void TryBuy()
    {
        if (!IsCanBuy)
        {
            return;
        }
        _account ??= MoneyAccount.Upgrade(SceneObject);
        _moneyTransaction.SpentMoney(_actualPrice, _account.Value);
        _cues.OnUpgradeBought.Raise(new Cue(null, _actualPrice, SceneObject));
        _upgradeCount++;
        _onBuyAction.Invoke();
        VisualWhenBuy();
        Celebrate();
        if (_analyticBuyType == AnalyticBuyType.Unlock)
        {
            _itemReporter.OnUnlock(_analyticName_ID);
        }
        else
        {
            _itemReporter.OnUpgrade(_analyticName_ID, _upgradeCount);
        }
        Save();
    }

    /// <summary>The price button can be pressed only while the wallet covers the price and purchases are left; the
    /// price reads grey while it cannot.</summary>
    public void CheckIsCanBuy(long valueInWallet)
    {
        var can = valueInWallet >= _actualPrice && _upgradeCount < _countToUpgrade;
        _moneyPanel.Interactable = can;
        _priceText.Color = can ? Color.White : _gray;
    }

    /// <summary>The price button while purchases are left, the mark once all are made; the price and level texts.</summary>
    public void VisualWhenBuy()
    {
        var left = _upgradeCount < _countToUpgrade;
        _moneyPanel.SceneObject.SetActive(left);
        _acceptImage.SetActive(!left);
        _priceText.Text = _actualPrice.ToString(CultureInfo.InvariantCulture);
        if (_levelText != null)
        {
            _levelText.Text = GainText;
        }
    }

    /// <summary>What the entry's level line says now: the purchases made of the most ("2/5"), then what the next
    /// purchase gives, or the maximum reached.</summary>
    public string GainText
    {
        get
        {
            var level = string.Create(CultureInfo.InvariantCulture, $"{_upgradeCount}/{_countToUpgrade}");
            if (_gainText.Length == 0)
            {
                return level;
            }
            var now = _gainStart + _gainStep * _upgradeCount;
            var text = _upgradeCount >= _countToUpgrade ? _maxText : _gainText;
            return level + "  " + text.Replace("{now}", Number(now), StringComparison.Ordinal)
                .Replace("{next}", Number(now + _gainStep), StringComparison.Ordinal)
                .Replace("{step}", Number(_gainStep), StringComparison.Ordinal);
        }
    }

    /// <summary>A purchase shows: the entry pops, and its level line flashes the colour of a gain.</summary>
    private void Celebrate()
    {
        Scene.Tweens.Kill(SceneObject);
        SceneObject.LocalScale = new Vector3(_popScale);
        Scene.Tweens.Scale(SceneObject, Vector3.One, _popTime, Ease.OutBack);
        if (_levelText != null)
        {
            _levelColor ??= _levelText.Color;
            var text = _levelText;
            var rest = _levelColor.Value;
            text.Color = _gainColor;
            Scene.Timers.After(_popTime * 2f, () => text.Color = rest, this);
        }
    }

    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    public void OnPanelOpen()
    {
        CheckIsCanBuy(_moneyTransaction.Value);
        VisualWhenBuy();
    }

    public void Save() => _store.SetInt(SaveKey, _upgradeCount);

    /// <summary>The saved count, its price, and the action once per saved purchase; nothing is paid or reported.</summary>
    public void Load()
    {
        _upgradeCount = SavedNames.Clamped(_store, _log, SaveKey, 0, 0, _countToUpgrade);
        _priceText.Text = _actualPrice.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < _upgradeCount; i++)
        {
            _onBuyAction.Invoke();
        }
    }

    /// <summary>Forgets the saved count (the count in play stays).</summary>
    public void ResetData() => _store.SetInt(SaveKey, 0);

    /// <summary>A staff entry's key (one value of its own: how the entry is saved, not saved state, so the scene dump
    /// passes it over); none for the shopkeeper's own upgrades.</summary>
    private struct StaffKey
    {
        public string? Key;
    }
}
