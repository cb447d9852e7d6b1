using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Autoplay;

/// <summary>The timeline of a run, for the report a level designer reads: the money every game second, each
/// purchase with its time and price, the money earned by source (the till, laid-out piles, droppers) minute by
/// minute, as the money ledger in the store counts it, the stock of each stall, the visitors waiting and those who walked out angry. Fed once after every frame
/// of any run, the person's or the autopilot's; it only reads the scene.</summary>
public sealed class PlayRecord
{
    public const string Till = "till";
    public const string Piles = "piles";
    public const string Droppers = "droppers";
    public static readonly string[] Sources = [Till, Piles, Droppers];

    /// <summary>How long after a scene starts its saved purchases are replayed (the restore runs at 0.2 s).</summary>
    private const double ReplayTime = 0.5;

    private readonly List<Second> _seconds = new();
    private readonly List<Purchase> _purchases = new();
    private readonly Dictionary<string, List<long>> _incomeByMinute = Sources.ToDictionary(s => s, _ => new List<long>());
    private readonly List<string> _stallNames = new();
    private Scene? _scene;
    private Watched _watched = Watched.Empty;
    private int _angry;
    private int _location;
    private double _nextSecond;
    private double _sceneStart;
    private readonly long[] _earned = new long[Sources.Length];
    private readonly List<LocationPlay> _locations = new();
    private SaveLocation? _saveLocation;
    private long _money;
    private Goals? _goals;
    private int _goalsAtStart;

    /// <summary>One purchase: when (game seconds), what (the stall or area a marker opened, or the panel entry and
    /// its level), what kind ("unlock" or "upgrade"), its price, and the location it was made in (from 1).</summary>
    public sealed record Purchase(double Time, string Name, string Kind, long Price, int Location);

    /// <summary>The state at a whole game second. Stock lists every stall of <see cref="StallNames"/> (0 while closed).</summary>
    public sealed record Second(double Time, long Money, int WaitingAtStalls, int WaitingAtTill, int AngryLeft, int[] Stock);

    /// <summary>One stay in a location of the chain, from its scene's start to the next scene's (or the run's end).</summary>
    public sealed class LocationPlay(int number, string location, double start, int angryAtStart)
    {
        /// <summary>The stay's number in the run, from 1: what <see cref="Purchase.Location"/> names.</summary>
        public int Number { get; } = number;

        /// <summary>The chain's location played, by its id in the content manifest.</summary>
        public string Location { get; } = location;

        public double Start { get; } = start;

        /// <summary>When the next scene started; null while it is the one played.</summary>
        public double? End { get; internal set; }

        public int AngryAtStart { get; } = angryAtStart;

        public int AngryAtEnd { get; internal set; } = angryAtStart;

        /// <summary>The wallet when the stay ended (or as last seen).</summary>
        public long MoneyAtEnd { get; internal set; }

        /// <summary>The location's goals reached during the stay.</summary>
        public int GoalsReached { get; internal set; }
    }

    public IReadOnlyList<Second> Seconds => _seconds;

    /// <summary>Every stay in a location, in order.</summary>
    public IReadOnlyList<LocationPlay> Locations => _locations;

    /// <summary>The wallet as last seen.</summary>
    public long Money => _money;

    /// <summary>The store's money ledger as last seen (every account of every location), for the report's JSON.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Ledger() =>
        _scene?.Store.Entries().Where(e => SaveKeys.IsLedgerKey(e.Key)).ToList() ?? [];
    public IReadOnlyList<Purchase> Purchases => _purchases;
    public IReadOnlyList<string> StallNames => _stallNames;

    /// <summary>Money collected from each source in each game minute (index 0 is the first minute).</summary>
    public IReadOnlyDictionary<string, List<long>> IncomeByMinute => _incomeByMinute;

    /// <summary>Goals reached in play, over the whole run.</summary>
    public int GoalsReached => _locations.Sum(l => l.GoalsReached);

    /// <summary>Visitors who gave up waiting, over the whole run.</summary>
    public int AngryLeft => _angry;

    /// <summary>Visitors who paid at a till, and how many of them were VIPs (who wear the mark and pay double).</summary>
    public int Paid => _paid;
    public int VipsPaid => _vipsPaid;

    /// <summary>Locations ended (the last area bought) so far.</summary>
    public int LocationsEnded => Math.Max(0, _location - 1);

    public double Time { get; private set; }

    private int _paid;
    private int _vipsPaid;

    /// <summary>Reads the scene after a frame.</summary>
    public void Observe(Scene scene)
    {
        Time = scene.Clock.TimeAsDouble;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _location++;
            _watched = Watched.Of(scene);
            _sceneStart = Time;
            var at = scene.Container.TryResolve(typeof(SaveLocation), out var bound) ? bound as SaveLocation : null;
            if (_location == 1 || at?.Id != _saveLocation?.Id)
            {
                // What the ledger held before this run, or before this location was played in it, is not this run's.
                for (var k = 0; k < Sources.Length; k++)
                {
                    _earned[k] = scene.Store.GetLong(EarnedKey(at, k));
                }
            }
            _saveLocation = at;
            if (_locations.Count > 0)
            {
                // The wallet carries over: what the new scene holds is what the last one ended with, its last
                // payment (made in the frame that ended it) included.
                _locations[^1].End = Time;
                _locations[^1].MoneyAtEnd = _watched.Wallet?.Value ?? _money;
            }
            _locations.Add(new LocationPlay(_location, (at ?? SaveLocation.First).Id, Time, _angry));
            _goals = scene.FindComponent<Goals>();
            _goalsAtStart = -1;
            Listen(scene, _watched);
            foreach (var s in _watched.Stalls)
            {
                if (!_stallNames.Contains(s.SceneObject.Name))
                {
                    _stallNames.Add(s.SceneObject.Name);
                }
            }
        }
        var w = _watched;
        var minute = (int)(Time / 60.0);
        for (var k = 0; k < Sources.Length; k++)
        {
            var earned = scene.Store.GetLong(EarnedKey(_saveLocation, k));
            // A ledger started afresh counts from 0 again.
            if (earned >= _earned[k])
            {
                Add(Sources[k], minute, earned - _earned[k]);
            }
            _earned[k] = earned;
        }
        for (var i = 0; i < w.Entries.Length; i++)
        {
            w.Entries[i].Price = w.Entries[i].Entry.ActualPrice;
        }
        CountAngry(scene, w);
        _money = w.Wallet?.Value ?? 0;
        var here = _locations[^1];
        here.AngryAtEnd = _angry;
        here.MoneyAtEnd = _money;
        if (_goals is { IsWatching: true })
        {
            // Counted from when the goals first look at the shop: what a save had reached before is not this run's.
            _goalsAtStart = _goalsAtStart < 0 ? _goals.Reached : _goalsAtStart;
            here.GoalsReached = _goals.Reached - _goalsAtStart;
        }
        if (Time + 1e-6 >= _nextSecond)
        {
            _nextSecond = Math.Floor(Time + 1e-6) + 1.0;
            _seconds.Add(Sample(w));
        }
    }

    private static string EarnedKey(SaveLocation? at, int source) => SaveKeys.LedgerAccount(at, SaveKeys.LedgerEarned(Sources[source]));

    private void Add(string source, int minute, long amount)
    {
        var list = _incomeByMinute[source];
        while (list.Count <= minute)
        {
            list.Add(0);
        }
        list[minute] += amount;
    }

    /// <summary>Purchases are heard as they happen, so the one that ends a location (the level is loaded afresh
    /// in that same frame) is heard too. A saved game replays its purchases just after the start: those are not
    /// this run's.</summary>
    private void Listen(Scene scene, Watched w)
    {
        var location = _location;
        if (scene.Container.TryResolve(typeof(IGameCues), out var bound) && bound is IGameCues cues)
        {
            cues.Subscribe(CueKind.TillPaid, _ => _paid++);
            cues.Subscribe(CueKind.VipPaid, _ => _vipsPaid++);
        }
        foreach (var m in w.Markers)
        {
            var marker = m;
            marker.OnBought.Subscribe(() =>
            {
                if (scene.Clock.TimeAsDouble - _sceneStart >= ReplayTime)
                {
                    _purchases.Add(new Purchase(scene.Clock.TimeAsDouble, marker.SceneObject.Parent?.Name ?? marker.SceneObject.Name, "unlock", marker.PriceToBuy, location));
                }
            });
        }
        foreach (var e in w.Entries)
        {
            var entry = e;
            entry.Entry.OnBuyAction.AddListener(() =>
            {
                if (scene.Clock.TimeAsDouble - _sceneStart >= ReplayTime)
                {
                    _purchases.Add(new Purchase(scene.Clock.TimeAsDouble, $"{entry.Entry.ButtonName} {entry.Entry.UpgradeCount}", "upgrade", entry.Price, location));
                }
            });
        }
    }

    private Second Sample(Watched w)
    {
        var stock = new int[_stallNames.Count];
        var atStalls = 0;
        foreach (var s in w.Stalls)
        {
            var open = s.SceneObject.ActiveInHierarchy && (s.BuyingComponent?.IsBought ?? true);
            stock[_stallNames.IndexOf(s.SceneObject.Name)] = open ? s.ItemCount : 0;
            atStalls += s.GetComponent<VisitorQueue>()?.Count ?? 0;
        }
        return new Second(Math.Round(Time), w.Wallet?.Value ?? 0, atStalls, w.TillQueue?.Count ?? 0, _angry, stock);
    }

    /// <summary>A patience ring that ran out this frame: its timer was running with less time left than the frame
    /// took, and stopped.</summary>
    private void CountAngry(Scene scene, Watched w)
    {
        if (w.Visitors == null)
        {
            return;
        }
        var dt = scene.Clock.UnscaledDeltaTime;
        var list = w.Visitors.VisitorCreator.GetCharacterList();
        for (var i = 0; i < list.Count; i++)
        {
            var timer = list[i].CharacterObject.GetComponent<WaitingTimer>();
            if (timer == null)
            {
                continue;
            }
            w.Timers.TryGetValue(timer, out var last);
            if (last.Running && !timer.IsRunning && last.Left <= dt + 1e-4f)
            {
                _angry++;
            }
            w.Timers[timer] = (timer.IsRunning, timer.TimeLeft);
        }
    }

    /// <summary>An entry and its price as last seen, the price its next purchase pays.</summary>
    private sealed class EntryState(UpgradeButtonView entry)
    {
        public UpgradeButtonView Entry { get; } = entry;
        public int Price { get; set; } = entry.ActualPrice;
    }

    /// <summary>What is watched in one scene, found once when it starts being observed.</summary>
    private sealed record Watched(BuyingComponent[] Markers, EntryState[] Entries, Stall[] Stalls, IMoneyTransaction? Wallet,
        VisitorQueue? TillQueue, VisitorManager? Visitors)
    {
        public Dictionary<WaitingTimer, (bool Running, float Left)> Timers { get; } = new();

        public static readonly Watched Empty = new([], [], [], null, null, null);

        public static Watched Of(Scene scene)
        {
            var objects = scene.AllObjects().ToList();
            var markers = objects.Select(o => o.GetComponent<BuyingComponent>()).OfType<BuyingComponent>().ToArray();
            var entries = objects.Select(o => o.GetComponent<UpgradeButtonView>()).OfType<UpgradeButtonView>()
                .Select(e => new EntryState(e)).ToArray();
            var stalls = objects.Select(o => o.GetComponent<Stall>()).OfType<Stall>().ToArray();
            var wallet = scene.Container.TryResolve(typeof(IMoneyTransaction), out var m) ? m as IMoneyTransaction : null;
            var cash = objects.Select(o => o.GetComponent<CashBox>()).OfType<CashBox>().FirstOrDefault();
            return new Watched(markers, entries, stalls, wallet, cash?.GetComponent<VisitorQueue>(),
                objects.Select(o => o.GetComponent<VisitorManager>()).OfType<VisitorManager>().FirstOrDefault());
        }
    }
}
