using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Returning;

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
    // The saved keys and what each line shows, made once and kept (one value of its own, out of the scene dump):
    // the panel is looked at every frame, and a frame should make no string.
    private Made _made;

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
        _served = _ => _store.SetLong(ServedKey, _store.GetLong(ServedKey) + 1);
        _moneyChanged = OnMoneyChanged;
    }

    protected override void Start()
    {
        _panel.SetActive(false);
        _stalls.AddRange(Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>());
    }

    protected override void OnEnable()
    {
        _cues.OnTillPaid.Subscribe(_served);
        _walletEvents.OnMoneyChange.Subscribe(_moneyChanged);
        _lastMoney = _wallet.Value;
    }

    protected override void OnDisable()
    {
        _cues.OnTillPaid.Unsubscribe(_served);
        _walletEvents.OnMoneyChange.Unsubscribe(_moneyChanged);
    }

    // Money earned is every rise of the wallet here; rewards count too, as they are money the shop brought.
    private void OnMoneyChanged(long money)
    {
        if (money > _lastMoney && _ready)
        {
            _store.SetLong(EarnedKey, Wallet.Sum(_store.GetLong(EarnedKey), money - _lastMoney));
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
        if (_tutorials != null && AnyStepToCome(_tutorials.Tutorials))
        {
            return;
        }
        if (_store.GetInt(StartedKey) == 0)
        {
            // The goals' first look at a shop (a save from before there were goals): what it has already reached
            // is taken as done, unpaid, so an old save opens with its wallet as it was.
            _store.SetInt(StartedKey, 1);
            foreach (var g in _goals.Where(g => Progress(g) >= g.Target))
            {
                _store.SetInt(DoneKey(g), 1);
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
        "stalls" => OpenStalls(),
        "visitors" => _store.GetLong(ServedKey),
        "earn" => _store.GetLong(EarnedKey),
        "staff" => _upgradePanel == null ? 0 : Bought(_upgradePanel.StaffButtonViews),
        _ => _upgradePanel == null ? 0 : Bought(_upgradePanel.UpgradeButtonViews),
    };

    private int OpenStalls()
    {
        var open = 0;
        foreach (var s in _stalls)
        {
            if (s.BuyingComponent is { IsBought: true })
            {
                open++;
            }
        }
        return open;
    }

    private static long Bought(IReadOnlyList<UpgradeButtonView> views)
    {
        var bought = 0;
        for (var i = 0; i < views.Count; i++)
        {
            bought += views[i].UpgradeCount;
        }
        return bought;
    }

    private static bool AnyStepToCome(List<TutorialBase> steps)
    {
        foreach (var t in steps)
        {
            if (t.IsTutorialShowedBefore == 0)
            {
                return true;
            }
        }
        return false;
    }

    private string ServedKey => _made.Served ??= SaveKeys.GoalsServed(_location);

    private string EarnedKey => _made.Earned ??= SaveKeys.GoalsEarned(_location);

    private string StartedKey => _made.Started ??= SaveKeys.GoalsStarted(_location);

    private string DoneKey(Goal goal)
    {
        _made.Done ??= new Dictionary<Goal, string>(ReferenceEqualityComparer.Instance);
        if (!_made.Done.TryGetValue(goal, out var key))
        {
            key = SaveKeys.GoalDone(_location, goal.SceneObject);
            _made.Done[goal] = key;
        }
        return key;
    }

    private bool IsDone(Goal goal) => _store.GetInt(DoneKey(goal)) == 1;

    private void Reach(Goal goal, int line)
    {
        _store.SetInt(DoneKey(goal), 1);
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
        if (_made.Lines == null || _made.Lines.Length != _lines.Count)
        {
            _made.Lines = new Goal?[_lines.Count];
            _made.Counts = new long[_lines.Count];
            _made.Written = false;
        }
        for (var i = 0; i < _lines.Count; i++)
        {
            // A line is written again only when its goal or its count moved on.
            var goal = i < _active.Count ? _active[i] : null;
            var count = goal == null ? 0 : Math.Min(Progress(goal), goal.Target);
            if (_made.Written && _made.Lines[i] == goal && _made.Counts![i] == count)
            {
                continue;
            }
            _lines[i].Text = goal == null ? "" : Line(goal);
            _made.Lines[i] = goal;
            _made.Counts![i] = count;
        }
        _made.Written = true;
    }

    private string Line(Goal g) =>
        string.Create(CultureInfo.InvariantCulture, $"{g.Text}  {MoneyText.Format(Math.Min(Progress(g), g.Target))}/{MoneyText.Format(g.Target)}  +{MoneyText.Format(g.Reward)}");

    private struct Made
    {
        public string? Served;
        public string? Earned;
        public string? Started;
        public Dictionary<Goal, string>? Done;
        public Goal?[]? Lines;
        public long[]? Counts;
        public bool Written;
    }
}
