using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Telemetry;

/// <summary>Reports locations (one pass through the shop scene) and levels (fixed 60-second slices of play) and
/// keeps their counters in the store. The counters survive every reset of the game; only erasing the store clears them.</summary>
public sealed class Analytics : Component, ILocationReporter
{
    public const float LevelLength = 60f;
    private const string GameType = "idle_arcade";
    private const string LevelTimerCall = "LevelTimer";

#pragma warning disable IDE1006 // the counters keep the names the reports use
    private int level_id;
    private int location_id;
    private bool measure_FPS;
#pragma warning restore IDE1006
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private IAnalyticsKit _kit = null!;
    [Inject] private IMoneyTransaction? _wallet;
    [Inject] private MoneyLedger? _ledger;
    // The chain's location this scene plays; none bound is a level played on its own, the first location.
    [Inject] private SaveLocation? _location;

    public int LevelId => level_id;

    public int LocationId => location_id;

    protected override void Awake()
    {
        measure_FPS = true;
        Load();
    }

    protected override void Start()
    {
        OnLocationStart();
        OnLevelStart();
        InvokeRepeating(LevelTimerCall, OnLevelTimer, LevelLength, LevelLength);
    }

    private void OnLevelTimer()
    {
        OnLevelEnd();
        OnLevelStart();
    }

    /// <summary>The id of the chain's location being played, as the content manifest names it.</summary>
    private string Location() => (_location ?? SaveLocation.First).Id;

    public void OnLocationStart() => _kit.LocationStart(Id(location_id), true, Location());

    public void OnLevelStart() => _kit.LevelStart(Id(level_id), measure_FPS, "", GameType);

    public void OnLevelEnd()
    {
        _kit.LevelFinished(Id(level_id), AnalyticsResult.Win, "bought_last_item", "", GameType);
        if (_wallet != null && _ledger != null)
        {
            _kit.MoneyLedger(Id(level_id), _wallet.Value, _ledger.Accounts());
        }
        // Counted on, never round into negative ids.
        level_id = level_id < int.MaxValue ? level_id + 1 : level_id;
        Save();
    }

    /// <summary>The location is over (the reloading shop area was bought); the next scene starts the next one.</summary>
    public void OnLocationEnd()
    {
        _kit.LocationEnd(Id(location_id), AnalyticsResult.Win, Location());
        location_id = location_id < int.MaxValue ? location_id + 1 : location_id;
        Save();
    }

    public void Save()
    {
        _store.SetInt(SaveKeys.LevelId, level_id);
        _store.SetInt(SaveKeys.LocationId, location_id);
    }

    public void Load()
    {
        level_id = Math.Max(0, _store.GetInt(SaveKeys.LevelId));
        location_id = Math.Max(0, _store.GetInt(SaveKeys.LocationId));
    }

    private static string Id(int counter) => counter.ToString(CultureInfo.InvariantCulture);
}
