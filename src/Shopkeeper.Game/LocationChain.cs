using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game;

/// <summary>A location's standing in the chain: locked until the one before it is finished, open once it may be
/// played, finished once its last area was bought.</summary>
public enum LocationState
{
    Locked,
    Open,
    Finished,
}

/// <summary>The chain of shops the host plays: its locations in order, which one the save stands at, which are
/// finished, the bonus every sale earns, and the move from one location to another. All of it lives in the store
/// (the chain's own keys), so a restart or a kill comes back where the player was. The chain does not move inside
/// a frame: a move is armed and the host loads the next level after it (<see cref="IsMoveDue"/>).</summary>
public sealed class LocationChain : ILocationChain
{
    /// <summary>How long the "Location complete" moment shows before the next level loads (game time: it never waits
    /// for a click, and a paused game holds it).</summary>
    public const float MoveDelay = 2.5f;

    /// <summary>How long the moment stays up in all, over the arrival in the next shop.</summary>
    public const float MomentSeconds = 6f;

    private const int IncomeWindow = 60;

    private readonly IKeyValueStore _store;
    private readonly string _firstId;
    private readonly Queue<long> _earnedBySecond = new();
    private float _moveIn = -1f;
    private float _secondClock;
    private Scene? _measured;
    private EmployeeManager? _employees;
    private CashBox? _cashBox;
    private (int Index, string Seconds, string Income, string Staff) _measuredKeys;
    // The earned accounts of the location played, looked for again every few seconds (a new source is rare), so the
    // second's sum reads a few keys instead of copying the whole store.
    private readonly List<string> _earnedKeys = new();
    private int _earnedKeysAge;

    /// <summary><paramref name="locations"/> in play order, never empty, the first of them the game's first location
    /// (whose keys carry no id).</summary>
    public LocationChain(IReadOnlyList<LocationEntry> locations, IKeyValueStore store)
        : this(locations, store, locations.Count > 0 ? locations[0].Id : "")
    {
    }

    // The id of the game's first location, "" when none of these is (ids are never empty).
    private LocationChain(IReadOnlyList<LocationEntry> locations, IKeyValueStore store, string firstId)
    {
        if (locations.Count == 0)
        {
            throw new ArgumentException("a chain needs at least one location", nameof(locations));
        }
        Locations = locations;
        _store = store;
        _firstId = firstId;
    }

    /// <summary>One level played alone, saved as the location <paramref name="saved"/> of the game (a level file
    /// given by itself, a test hall): its end expands this one-location chain.</summary>
    public static LocationChain Alone(LocationEntry level, SaveLocation saved, IKeyValueStore store) =>
        new([level], store, saved.IsFirst ? level.Id : "");

    public IReadOnlyList<LocationEntry> Locations { get; }

    /// <summary>Raised when the player asks for the screen of every location (the program opens it).</summary>
    public Signal OnLocationsAsked { get; } = new();

    /// <summary>The "Location complete" moment while it shows, else null.</summary>
    public ChainMoment? Moment { get; private set; }

    /// <summary>The location the save stands at: the one marked current, if it may be played; else the first.</summary>
    public int CurrentIndex
    {
        get
        {
            for (var i = 1; i < Locations.Count; i++)
            {
                if (_store.GetLong(SaveKeys.ChainAt(Locations[i].Id)) == 1 && StateOf(i) != LocationState.Locked)
                {
                    return i;
                }
            }
            return 0;
        }
    }

    public LocationEntry Current => Locations[CurrentIndex];

    public bool IsLastLocation => CurrentIndex == Locations.Count - 1;

    /// <summary>What every sale earns on top, in percent: the sum of the chain's expansions.</summary>
    public long BonusPercent => Math.Max(0, _store.GetLong(SaveKeys.ChainBonus));

    /// <summary>A move was armed and its moment has run: the host loads <see cref="Current"/> now.</summary>
    public bool IsMoveDue => _moveIn == 0f;

    /// <summary>The keys' location of the chain's location at <paramref name="index"/>.</summary>
    public SaveLocation SaveLocationAt(int index)
    {
        var id = Locations[index].Id;
        return id == _firstId ? new SaveLocation(id, true) : SaveLocation.Later(id);
    }

    public LocationState StateOf(int index)
    {
        var id = Locations[index].Id;
        if (_store.GetLong(SaveKeys.ChainFinished(id)) == 1)
        {
            return LocationState.Finished;
        }
        // Played before (it stays open whatever became of the one before it), or the one before it is finished.
        var open = index == 0 || _store.GetLong(SaveKeys.IsNotFirstStart(SaveLocationAt(index))) != 0
            || _store.GetLong(SaveKeys.ChainFinished(Locations[index - 1].Id)) == 1;
        return open ? LocationState.Open : LocationState.Locked;
    }

    /// <summary>The money the location at <paramref name="index"/> brought in over the last minute played there.</summary>
    public long IncomePerMinute(int index) => _store.GetLong(SaveKeys.ChainIncome(SaveLocationAt(index)));

    /// <summary>How many staff the location at <paramref name="index"/> employs.</summary>
    public long Staff(int index) => _store.GetLong(SaveKeys.ChainStaff(SaveLocationAt(index)));

    /// <summary>Seconds since the location at <paramref name="index"/> was last played, by the calendar's
    /// <paramref name="now"/>: its staff earn for that time (up to its cap) when the player comes back. 0 for a
    /// location never played, or when the clock was set back.</summary>
    public long AwaySeconds(int index, long now) =>
        AwayTime.Counted(_store.GetLong(SaveKeys.AwayLastSeen(SaveLocationAt(index))), now, long.MaxValue);

    /// <summary>Whole seconds played in the location at <paramref name="index"/> since its shop last started anew.</summary>
    public long Seconds(int index) => _store.GetLong(SaveKeys.ChainSeconds(SaveLocationAt(index)));

    /// <summary>Everything the location at <paramref name="index"/> has brought in (its till, piles, droppers).</summary>
    public long Earned(int index)
    {
        var at = SaveLocationAt(index);
        long sum = 0;
        foreach (var (key, value) in _store.Entries())
        {
            if (SaveKeys.IsLedgerEarnedAt(key, at))
            {
                sum = Wallet.Sum(sum, value);
            }
        }
        return sum;
    }

    public bool EndLocation(ShopBuySpot area)
    {
        if (_moveIn >= 0f)
        {
            return false;
        }
        var index = CurrentIndex;
        var here = Locations[index];
        var summary = Summary(index);
        if (index < Locations.Count - 1)
        {
            // Brought back by the restore: the location was finished before and stays as it is.
            if (StateOf(index) == LocationState.Finished)
            {
                return false;
            }
            var next = Locations[index + 1];
            _store.SetInt(SaveKeys.ChainFinished(here.Id), 1);
            MarkCurrent(index + 1);
            Show(new ChainMoment("Location complete", [summary, "Next: " + next.Name], MomentSeconds));
        }
        else
        {
            // The last location expands the chain: a lasting bonus on every sale, and its shop opens again dearer.
            _store.SetInt(SaveKeys.ChainFinished(here.Id), 1);
            var bonus = Wallet.Sum(BonusPercent, area.ChainBonusPercent);
            _store.SetLong(SaveKeys.ChainBonus, bonus);
            var pass = SaveKeys.ChainPass(SaveLocationAt(index));
            _store.SetLong(pass, Wallet.Sum(_store.GetLong(pass), 1));
            if (area.Scene.FindComponent<SaveManager>() is { } save)
            {
                save.ResetSceneData();
            }
            Show(new ChainMoment("Location complete", [summary, string.Create(CultureInfo.InvariantCulture,
                $"Expand the chain: every sale +{bonus} %; {here.Name} opens again at higher prices")], MomentSeconds));
        }
        _moveIn = MoveDelay;
        return true;
    }

    public void AskLocations() => OnLocationsAsked.Raise();

    /// <summary>Travels to the open or finished location at <paramref name="index"/>: the host loads it after this frame
    /// (everything of the running shop is in the store already, and what is under way settles as it unloads).
    /// False for a locked location, the one played now, or while a move is under way.</summary>
    public bool TravelTo(int index)
    {
        if (index < 0 || index >= Locations.Count || index == CurrentIndex || StateOf(index) == LocationState.Locked || _moveIn >= 0f)
        {
            return false;
        }
        MarkCurrent(index);
        _moveIn = 0f;
        return true;
    }

    /// <summary>One frame of the running scene: the location's clock and figures once a second of play, the moment's
    /// countdown, and the armed move's.</summary>
    public void Frame(Scene scene, float deltaTime)
    {
        var step = scene.IsPaused ? 0f : Math.Min(deltaTime, Scene.MaxFrameTime);
        if (Moment is { } m)
        {
            Moment = m.SecondsLeft > step ? m with { SecondsLeft = m.SecondsLeft - step } : null;
        }
        if (_moveIn > 0f)
        {
            _moveIn = Math.Max(0f, _moveIn - step);
        }
        _secondClock += step;
        while (_secondClock >= 1f)
        {
            _secondClock -= 1f;
            Measure(scene);
        }
    }

    /// <summary>The host loaded the level the move led to: nothing of the old scene is held.</summary>
    public void Moved()
    {
        _moveIn = -1f;
        _measured = null;
        _employees = null;
        _cashBox = null;
        _earnedBySecond.Clear();
        _secondClock = 0f;
    }

    private void Measure(Scene scene)
    {
        // The scene's location and its keys are taken once: they stay the scene's until the next load, even when a
        // move is already armed.
        if (_measured != scene)
        {
            _measured = scene;
            _employees = scene.FindComponent<EmployeeManager>();
            _cashBox = scene.FindComponent<CashBox>();
            _earnedBySecond.Clear();
            _earnedKeysAge = 0;
            var index = CurrentIndex;
            var at = SaveLocationAt(index);
            _measuredKeys = (index, SaveKeys.ChainSeconds(at), SaveKeys.ChainIncome(at), SaveKeys.ChainStaff(at));
        }
        var (played, seconds, income, staffKey) = _measuredKeys;
        _store.SetLong(seconds, Wallet.Sum(_store.GetLong(seconds), 1));
        var earned = EarnedHere(played);
        _earnedBySecond.Enqueue(earned);
        while (_earnedBySecond.Count > IncomeWindow + 1)
        {
            _earnedBySecond.Dequeue();
        }
        _store.SetLong(income, Math.Max(0, earned - _earnedBySecond.Peek()));
        var staff = (_employees?.Employees.Count ?? 0) + (_cashBox is { IsCasierBought: true } ? 1 : 0);
        _store.SetInt(staffKey, staff);
    }

    private long EarnedHere(int index)
    {
        if (--_earnedKeysAge <= 0)
        {
            _earnedKeysAge = 10;
            _earnedKeys.Clear();
            var at = SaveLocationAt(index);
            foreach (var (key, _) in _store.Entries())
            {
                if (SaveKeys.IsLedgerEarnedAt(key, at))
                {
                    _earnedKeys.Add(key);
                }
            }
        }
        long sum = 0;
        foreach (var key in _earnedKeys)
        {
            sum = Wallet.Sum(sum, _store.GetLong(key));
        }
        return sum;
    }

    private string Summary(int index)
    {
        var t = Seconds(index);
        return string.Create(CultureInfo.InvariantCulture, $"{Locations[index].Name} earned {Earned(index):N0} in {t / 60}:{t % 60:00}");
    }

    // Exactly one later location is marked (none: the first is current).
    private void MarkCurrent(int index)
    {
        for (var i = 1; i < Locations.Count; i++)
        {
            var key = SaveKeys.ChainAt(Locations[i].Id);
            var at = i == index ? 1 : 0;
            if (_store.GetLong(key) != at)
            {
                _store.SetInt(key, at);
            }
        }
    }

    private void Show(ChainMoment moment) => Moment = moment;
}

/// <summary>A short moment of the chain shown over the game (a location complete): a title, a few lines, and how long
/// it still shows.</summary>
public sealed record ChainMoment(string Title, IReadOnlyList<string> Lines, float SecondsLeft);
