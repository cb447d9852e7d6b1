using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Sound;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game;

/// <summary>Builds the running game from a level file and steps it: the one piece that both the program and the
/// tests use, so a test plays the same game the window shows.</summary>
public sealed class GameHost
{
    public static readonly ComponentTypes Types = new(typeof(GameHost).Assembly);

    private readonly int _seed;
    private readonly IInputSource _input;
    private readonly Action<Scene>? _extend;
    private ScriptedInput? _script;
    private readonly bool _staffOnly;
    private readonly bool _measureBeside;
    private bool _earnsAway;
    // The moment last written for the running scene: written again only when the calendar's second moves on.
    private long _lastSeenWritten = long.MinValue;
    // The location's "last seen" key, written every frame: made once per location, not once per frame.
    private string _awayLastSeenKey = "";
    private bool _started;

    /// <summary>Loads the level and starts it. A bad level file throws <see cref="SceneDataException"/>, a
    /// <paramref name="script"/> naming what the level lacks throws <see cref="FormatException"/>; either way
    /// nothing has run. <paramref name="extend"/> adds the program's own objects (its menus) to every scene loaded,
    /// before it starts. <paramref name="templates"/> are the shared templates (the content manifest's) every level
    /// of this host is loaded against; none when null. <paramref name="chain"/> is the chain of locations to play (the
    /// manifest's), from the one the save stands at, moving on as each is finished; without it the host plays
    /// <paramref name="scenePath"/> as a chain of that one level, saved as the location <paramref name="location"/>
    /// (the first location when null). A chain of one entry with a <paramref name="location"/> is that manifest
    /// location played on its own, under its name and its keys. With <paramref name="makeSoundsAhead"/> (someone
    /// listens) the sounds are made on a worker from the moment the level hands them out, so the first sounds of
    /// play wait for nothing (<see cref="GameAudio.MakeAhead"/>).</summary>
    public GameHost(string scenePath, IKeyValueStore store, ILog log, int seed = 1, GameClock? clock = null, ScriptedInput? script = null, IAnalyticsKit? analytics = null, Notices? notices = null,
        Action<Scene>? extend = null, TemplateLibrary? templates = null, ICalendar? calendar = null, bool measureBeside = false,
        IReadOnlyList<LocationEntry>? chain = null, SaveLocation? location = null, bool dev = false, bool makeSoundsAhead = false)
        : this(scenePath, store, log, seed, clock, script, analytics, notices, extend, templates, calendar, staffOnly: false, measureBeside, chain, location, dev,
            makeSoundsAhead)
    {
    }

    /// <summary>A host for a copy of the shop that plays with only its staff (<see cref="StaffIncomeMeter"/>): no
    /// meter of its own, so it never measures in turn.</summary>
    internal GameHost(string scenePath, IKeyValueStore store, ILog log, int seed, TemplateLibrary templates, bool staffOnly, SaveLocation location)
        : this(scenePath, store, log, seed, null, null, null, null, null, templates, null, staffOnly, measureBeside: false, null, location, dev: false,
            makeSoundsAhead: false)
    {
    }

    private GameHost(string scenePath, IKeyValueStore store, ILog log, int seed, GameClock? clock, ScriptedInput? script, IAnalyticsKit? analytics,
        Notices? notices, Action<Scene>? extend, TemplateLibrary? templates, ICalendar? calendar, bool staffOnly, bool measureBeside,
        IReadOnlyList<LocationEntry>? chain, SaveLocation? location, bool dev, bool makeSoundsAhead)
    {
        Dev = new DevTools(dev);
        _staffOnly = staffOnly;
        _measureBeside = measureBeside;
        _extend = extend;
        Templates = templates ?? TemplateLibrary.Empty;
        Notices = notices ?? new Notices();
        AnalyticsKit = analytics ?? new SilentAnalyticsKit();
        Chain = chain != null && location == null
            ? new LocationChain(chain, store)
            : chain is [var only] && location != null
            ? LocationChain.Alone(only, location, store)
            : LocationChain.Alone(new LocationEntry((location ?? SaveLocation.First).Id, Path.GetFileNameWithoutExtension(scenePath), scenePath), location ?? SaveLocation.First, store);
        _seed = seed;
        _script = script;
        _input = new HostInput(this);
        Store = store;
        Log = log;
        Clock = clock ?? new GameClock();
        // Without the program's calendar, dates follow the frames from the last one saved, so runs replay exactly.
        Calendar = calendar ?? new SteppedCalendar(store.GetLong(SaveKeys.CalendarLastSeen), Clock);
        Audio = new GameAudio(seed);
        if (makeSoundsAhead)
        {
            Audio.MakeAhead();
        }
        // The store commits whole frames, the start's own writes (a first start's flag and money) among them.
        (store as IFramedStore)?.BeginFrames();
        Scene = Load();
    }

    private bool _unseen;

    public IKeyValueStore Store { get; }

    /// <summary>Whether the developer's keys work in every scene of this host.</summary>
    public DevTools Dev { get; }

    /// <summary>The chain of locations this host plays, and where the save stands in it.</summary>
    public LocationChain Chain { get; }

    /// <summary>The shared templates every level of this host is loaded against.</summary>
    public TemplateLibrary Templates { get; }

    /// <summary>Where the scene's progress events go; it outlives a reload, as the store does.</summary>
    public IAnalyticsKit AnalyticsKit { get; }
    public ILog Log { get; }
    public GameClock Clock { get; }

    /// <summary>The date, for time away: the machine's in a played window, else one that follows the frames.</summary>
    public ICalendar Calendar { get; }

    /// <summary>The mixer every scene of this host plays into; whoever plays or records the sound pulls from it.</summary>
    public GameAudio Audio { get; }

    /// <summary>What the player should read on screen for a few seconds; every scene of this host gets it.</summary>
    public Notices Notices { get; }
    public Scene Scene { get; private set; }

    /// <summary>Whether nothing draws this host's scenes (a headless run); each scene it loads is told.</summary>
    public bool Unseen
    {
        get => _unseen;
        set
        {
            _unseen = value;
            Scene.Unseen = value;
        }
    }

    /// <summary>The player's devices (the window), sampled first in each frame; none in a windowless run.</summary>
    public IInputSource? Devices { get; set; }

    /// <summary>Scripted input, sampled after the devices so that what it replays has the last word. Set on a
    /// running game, it is checked against the running scene (<see cref="ScriptedInput.Check"/>).</summary>
    public ScriptedInput? Script
    {
        get => _script;
        set
        {
            value?.Check(Scene, Dev);
            _script = value;
        }
    }

    /// <summary>One frame: the scene's frame (which samples the input first), then a reload the scene asked for
    /// during it. The store commits on its own, whole frames at a time.</summary>
    public void Frame(float deltaTime)
    {
        Scene.Frame(deltaTime);
        Notices.Advance(Scene.Clock.InterfaceDeltaTime);
        Audio.Ducked = Scene.IsPaused;
        Chain.Frame(Scene, deltaTime);
        if (Scene.IsReloadRequested || Chain.IsMoveDue)
        {
            Reload();
        }
        // The moment the game was last seen, in the same frame's batch as everything else it saved (paused frames
        // too), in a level whose shop earns while the player is away.
        var now = _earnsAway ? Calendar.UnixSeconds : _lastSeenWritten;
        if (now != _lastSeenWritten)
        {
            _lastSeenWritten = now;
            Store.SetLong(SaveKeys.CalendarLastSeen, now);
            Store.SetLong(_awayLastSeenKey, now);
        }
        (Store as IFramedStore)?.EndFrame();
    }

    /// <summary>How many times the level was loaded afresh since the host was made.</summary>
    public int ReloadCount { get; private set; }

    /// <summary>The end of play: the scene runs its disable steps (what is still under way settles, coins flying
    /// to the wallet are paid), so their writes are in the store for its final commit. The host plays no further
    /// frame after it.</summary>
    public void Close()
    {
        if (Scene.IsStarted)
        {
            Scene.Unload();
        }
    }

    // The scene's one input source: the devices, then the script.
    private sealed class HostInput(GameHost host) : IInputSource
    {
        public void Sample(Scene scene)
        {
            host.Devices?.Sample(scene);
            host._script?.Sample(scene);
        }
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float step = 1f / 60f)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
        {
            Frame(step);
        }
    }

    /// <summary>Drops the running scene whole and loads the level of the location the chain stands at afresh (the same
    /// one, or another after a move); the store and the host stay.</summary>
    public void Reload()
    {
        Scene.Unload();
        Scene = Load();
        Chain.Moved();
        ReloadCount++;
    }

    private Scene Load()
    {
        var index = Chain.CurrentIndex;
        var levelPath = Chain.Locations[index].LevelPath;
        var saveLocation = Chain.SaveLocationAt(index);
        var result = SceneLoader.LoadFile(levelPath, Types, Templates);
        var scene = new Scene(result.Name, Store, Log, new SeededRandom(_seed), Clock);
        scene.Unseen = _unseen;
        var staffIncome = _staffOnly ? null : new StaffIncomeMeter(levelPath, saveLocation, _seed, Templates, () => _measureBeside);
        MonoScene.BindHostServices(scene.Container, this, saveLocation, staffIncome);
        SceneLoader.Place(scene, result);
        _extend?.Invoke(scene);
        // A script is written for the level it starts in; another location's level may lack what it names, and
        // a teleport there to nothing is only a log line.
        if (!_started)
        {
            _script?.Check(scene, Dev);
        }
        _started = true;
        scene.InputSource = _input;
        scene.Begin();
        _earnsAway = scene.FindComponent<AwayEarnings>() != null;
        _awayLastSeenKey = SaveKeys.AwayLastSeen(saveLocation);
        _lastSeenWritten = long.MinValue;
        return scene;
    }
}
