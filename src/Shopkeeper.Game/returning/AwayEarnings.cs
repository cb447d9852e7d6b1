using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Returning;

/// <summary>What the shop earned while the player was away. At start it reads when the game was last seen (the host
/// saves the calendar's time every frame); once the save is restored, time away of at least the level's minimum
/// earns what the staff alone would have taken in that time (measured by playing a copy of the shop without the
/// player), times the level's share, for at most the cap. A shop without a cashier or without a helper earns
/// nothing and the screen says what to hire. The amount is saved until the player takes it from the panel, whose
/// coins then fly to the counter; the game never stops for the panel.</summary>
public sealed class AwayEarnings : Component, ISceneDataCheck, IUpgradeGains
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private ICalendar _calendar = null!;
    [Inject] private IMoneyTransaction _wallet = null!;
    [Inject] private Notices _notices = null!;
    [Inject] private IStaffIncomeMeter? _meter;
    [Inject] private SaveLocation? _location;

    [SceneField(Min = 0)] private float _capMinutes = 120f;
    /// <summary>Minutes an upgrade of the cap adds.</summary>
    [SceneField(Min = 0)] private float _capStepMinutes = 60f;
    [SceneField(Min = 0, Max = 1)] private float _share = 0.5f;
    [SceneField(Min = 0)] private float _minimumAwaySeconds = 60f;
    [SceneField(Min = 0)] private float _warmUpSeconds = 60f;
    [SceneField(Min = 1)] private float _measureSeconds = 180f;
    [SceneField] private SaveManager _saveManager = null!;
    [SceneField] private EmployeeManager _employees = null!;
    [SceneField] private List<CashBox> _cashBoxes = new();
    [SceneField] private SceneObject _panel = null!;
    [SceneField] private UiText _text = null!;
    [SceneField] private UiButton _takeButton = null!;
    [SceneField] private MoneyCollector? _coins;
    [SceneField(MaxLength = 200)] private string _earnedText = "Your staff earned {money} in {time}";
    [SceneField(MaxLength = 200)] private string _capText = "Time away counts up to {cap}";
    [SceneField(MaxLength = 200)] private string _noCashierText = "While you were away nobody took payments: hire a cashier";
    [SceneField(MaxLength = 200)] private string _noHelperText = "While you were away the stalls ran empty: hire a helper";
    /// <summary>Coins that fly to the counter when the panel is taken, at most.</summary>
    [SceneField(Min = 0)] private int _flourishCoins = 12;

    private long _awaySeconds;
    private StaffIncome? _measuring;
    private bool _evaluated;
    private int _capUpgrades;
    private Action _take = null!;

    /// <summary>Seconds away that count, as read at start (already capped once the save is restored).</summary>
    public long AwaySeconds => _awaySeconds;

    /// <summary>Money waiting on the panel.</summary>
    public long Pending => _store.GetLong(SaveKeys.AwayPending(_location));

    /// <summary>The staff's rate found at this start, money a minute; 0 when nothing was measured.</summary>
    public double MeasuredPerMinute { get; private set; }

    /// <summary>The longest time away that earns, in seconds, with the upgrades bought.</summary>
    public long CapSeconds => (long)Math.Round((_capMinutes + _capStepMinutes * _capUpgrades) * 60.0);

    public bool IsShown => _panel.ActiveSelf;

    /// <summary>The panel's button a player presses to take the money.</summary>
    public UiButton TakeButton => _takeButton;

    public (string Field, string Problem)? CheckSceneData()
    {
        foreach (var (field, text) in new[] { (nameof(_earnedText), _earnedText), (nameof(_capText), _capText) })
        {
            if (text.Contains('{', StringComparison.Ordinal) && !text.Contains("{money}", StringComparison.Ordinal) && !text.Contains("{time}", StringComparison.Ordinal)
                && !text.Contains("{cap}", StringComparison.Ordinal))
            {
                return (field, $"expected the places {{money}}, {{time}} or {{cap}}, found \"{text}\"");
            }
        }
        return null;
    }

    protected override void Awake() => _take = Take;

    protected override void Start()
    {
        _panel.SetActive(false);
        // Uncapped until the save is restored: the upgrades that raise the cap are replayed then.
        _awaySeconds = AwayTime.Counted(_store.GetLong(SaveKeys.AwayLastSeen(_location)), _calendar.UnixSeconds, long.MaxValue);
    }

    protected override void OnEnable() => _takeButton.OnClick.AddListener(_take);

    protected override void OnDisable() => _takeButton.OnClick.RemoveListener(_take);

    /// <summary>Bound to the upgrade that lets the shop earn for longer while the player is away.</summary>
    public void RaiseCap() => _capUpgrades++;

    /// <summary>The cap's line, in hours: what the panel's "Time away" entry shows.</summary>
    public bool TryGain(string line, out float start, out float step)
    {
        start = _capMinutes / 60f;
        step = _capStepMinutes / 60f;
        return line == "hours";
    }

    protected override void Update()
    {
        if (!_evaluated && _saveManager.IsRestored)
        {
            _evaluated = true;
            Evaluate();
        }
        else if (_measuring != null)
        {
            Settle();
        }
    }

    private void Evaluate()
    {
        _awaySeconds = Math.Min(_awaySeconds, CapSeconds);
        if (_awaySeconds >= _minimumAwaySeconds && _meter != null && Staffed())
        {
            _measuring = _meter.Measure(_store, _warmUpSeconds, _measureSeconds);
        }
        Settle();
    }

    /// <summary>Once the measurement is in (at once, or some frames later beside a played window), what the time
    /// away earned joins what was waiting, and the panel shows it.</summary>
    private void Settle()
    {
        if (_measuring is { IsDone: true } measured)
        {
            _measuring = null;
            MeasuredPerMinute = measured.PerMinute;
            var earned = AwayTime.Earned(MeasuredPerMinute, _awaySeconds, _share);
            if (earned > 0)
            {
                _store.SetLong(SaveKeys.AwayPending(_location), Wallet.Sum(Pending, earned));
            }
        }
        if (_measuring == null && Pending > 0 && !IsShown)
        {
            Show();
        }
    }

    /// <summary>A shop earns without the player only with someone to take payments and someone to fill the
    /// stalls; otherwise the screen says whom to hire.</summary>
    private bool Staffed()
    {
        if (!_cashBoxes.Any(c => c.IsCasierBought))
        {
            _notices.Post(_noCashierText);
            return false;
        }
        if (_employees.Employees.Count == 0)
        {
            _notices.Post(_noHelperText);
            return false;
        }
        return true;
    }

    private void Show()
    {
        var money = MoneyText.Format(Pending);
        var lines = Fill(_earnedText, money) + "\n" + Fill(_capText, money);
        _text.Text = lines;
        _panel.SetActive(true);
    }

    private string Fill(string text, string money) => text
        .Replace("{money}", money, StringComparison.Ordinal)
        .Replace("{time}", AwayTime.Text(_awaySeconds), StringComparison.Ordinal)
        .Replace("{cap}", AwayTime.Text(CapSeconds), StringComparison.Ordinal);

    /// <summary>The player takes the money: it is the wallet's at once (nothing is lost to a quit while the coins
    /// fly), and coins fly from the panel to the counter.</summary>
    public void Take()
    {
        var amount = Pending;
        _panel.SetActive(false);
        if (amount <= 0)
        {
            return;
        }
        _store.SetLong(SaveKeys.AwayPending(_location), 0);
        _wallet.AddMoney(amount, MoneyAccount.Away);
        if (_coins != null && _flourishCoins > 0)
        {
            var screen = Scene.Input.ScreenSize;
            var r = _takeButton.ScreenRect(screen);
            var at = new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f) / Scene.Ui.Scale(screen);
            _coins.ShowCoins(at, (int)Math.Min(_flourishCoins, Math.Max(1, amount / Math.Max(1, _coins.MoneyCost))));
        }
        Scene.Log.Write(string.Create(CultureInfo.InvariantCulture, $"away: {amount} taken for {AwayTime.Text(_awaySeconds)} away"));
    }
}
