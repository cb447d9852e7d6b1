using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A location's goals: the first three of the level's list not yet reached are shown in a small panel once
/// the guide's steps are over, each with its progress and reward. A goal reached pays its reward at once (its coins
/// fly from its line to the counter) and the next of the list takes its place. What was reached, and the counts of
/// visitors served and money earned here, are saved.</summary>
public sealed class Goals : Component
{
    public const int Shown = 3;

    [Inject] private IKeyValueStore _store = null!;
    [Inject] private IMoneyTransaction _wallet = null!;
    [Inject] private ITransactionEvent _walletEvents = null!;
    [Inject] private IGameCues _cues = null!;
    [Inject] private SaveLocation? _location;

    [SceneField] private List<Goal> _goals = new();
    [SceneField] private SceneObject _panel = null!;
    [SceneField] private List<UiText> _lines = new();
    [SceneField] private SaveManager _saveManager = null!;
    [SceneField] private TutorialProvider? _tutorials;
    [SceneField] private UpgradePanel? _upgradePanel;
    [SceneField] private MoneyCollector? _coins;
    [SceneField(Min = 0)] private int _flourishCoins = 8;

    private readonly List<Goal> _active = new();
    private readonly List<Stall> _stalls = new();
    private Action<Cue> _served = null!;
    private Action<long> _moneyChanged = null!;
    private long _lastMoney;
    private bool _ready;

    /// <summary>Goals reached in this location, saved.</summary>
    public int Reached => _goals.Count(IsDone);

    /// <summary>The goals on the panel now, top first.</summary>
    public IReadOnlyList<Goal> Active => _active;

    public bool IsShown => _panel.ActiveSelf;

    /// <summary>The goals have looked at the shop in this scene (after the restore and the guide): from here on,
    /// what is reached is reached in play.</summary>
    public bool IsWatching { get; private set; }

    protected override void Awake()
    {
        _served = _ => _store.SetLong(SaveKeys.GoalsServed(_location), _store.GetLong(SaveKeys.GoalsServed(_location)) + 1);
        _moneyChanged = OnMoneyChanged;
    }

    protected override void Start()
    {
        _panel.SetActive(false);
        _stalls.AddRange(Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>());
    }

    protected override void OnEnable()
    {
        _cues.OnTillPaid += _served;
        _walletEvents.OnMoneyChange += _moneyChanged;
        _lastMoney = _wallet.Value;
    }

    protected override void OnDisable()
    {
        _cues.OnTillPaid -= _served;
        _walletEvents.OnMoneyChange -= _moneyChanged;
    }

    // Money earned is every rise of the wallet here; rewards count too, as they are money the shop brought.
    private void OnMoneyChanged(long money)
    {
        if (money > _lastMoney && _ready)
        {
            _store.SetLong(SaveKeys.GoalsEarned(_location), Wallet.Sum(_store.GetLong(SaveKeys.GoalsEarned(_location)), money - _lastMoney));
        }
        _lastMoney = money;
    }

    protected override void Update()
    {
        if (!_saveManager.IsRestored)
        {
            return;
        }
        // Counting starts once the restore has brought the saved wallet back, so a restore is not earning.
        _ready = true;
        if (_tutorials != null && _tutorials.Tutorials.Any(t => t.IsTutorialShowedBefore == 0))
        {
            return;
        }
        if (_store.GetInt(SaveKeys.GoalsStarted(_location)) == 0)
        {
            // The goals' first look at a shop (a save from before there were goals): what it has already reached
            // is taken as done, unpaid, so an old save opens with its wallet as it was.
            _store.SetInt(SaveKeys.GoalsStarted(_location), 1);
            foreach (var g in _goals.Where(g => Progress(g) >= g.Target))
            {
                _store.SetInt(SaveKeys.GoalDone(_location, g.SceneObject), 1);
            }
        }
        IsWatching = true;
        for (var i = 0; i < _active.Count; i++)
        {
            var goal = _active[i];
            if (Progress(goal) >= goal.Target)
            {
                Reach(goal, i);
            }
        }
        Fill();
    }

    /// <summary>How far <paramref name="goal"/> has come, in its own count.</summary>
    public long Progress(Goal goal) => goal.Kind switch
    {
        "stalls" => _stalls.Count(s => s.BuyingComponent is { IsBought: true }),
        "visitors" => _store.GetLong(SaveKeys.GoalsServed(_location)),
        "earn" => _store.GetLong(SaveKeys.GoalsEarned(_location)),
        "staff" => _upgradePanel?.StaffButtonViews.Sum(e => e.UpgradeCount) ?? 0,
        _ => _upgradePanel?.UpgradeButtonViews.Sum(e => e.UpgradeCount) ?? 0,
    };

    private bool IsDone(Goal goal) => _store.GetInt(SaveKeys.GoalDone(_location, goal.SceneObject)) == 1;

    private void Reach(Goal goal, int line)
    {
        _store.SetInt(SaveKeys.GoalDone(_location, goal.SceneObject), 1);
        if (goal.Reward > 0)
        {
            _wallet.AddMoney(goal.Reward, MoneyAccount.Goals);
            if (_coins != null && line < _lines.Count)
            {
                var screen = Scene.Input.ScreenSize;
                var r = _lines[line].ScreenRect(screen);
                _coins.ShowCoins(new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f) / Scene.Ui.Scale(screen), _flourishCoins);
            }
        }
        _cues.OnTutorialStepDone.Raise(Cue.At(SceneObject));
        Scene.Log.Write(string.Create(CultureInfo.InvariantCulture, $"goal reached: {goal.Text} (+{goal.Reward})"));
    }

    /// <summary>The first goals not reached, and their lines.</summary>
    private void Fill()
    {
        _active.Clear();
        foreach (var g in _goals)
        {
            if (_active.Count < Shown && !IsDone(g))
            {
                _active.Add(g);
            }
        }
        _panel.SetActive(_active.Count > 0);
        for (var i = 0; i < _lines.Count; i++)
        {
            _lines[i].Text = i < _active.Count ? Line(_active[i]) : "";
        }
    }

    private string Line(Goal g) =>
        string.Create(CultureInfo.InvariantCulture, $"{g.Text}  {MoneyText.Format(Math.Min(Progress(g), g.Target))}/{MoneyText.Format(g.Target)}  +{MoneyText.Format(g.Reward)}");
}
