using Shopkeeper.Desktop.Menus;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Desktop.Report;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Desktop;

/// <summary>The program: reads the command line, opens the data folder, builds the game and hands it to the window
/// or the headless runner. Whatever happens, the store is committed and closed at exit. One game at a time holds the
/// data folder.</summary>
internal static class App
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string LogFileName = "shopkeeper.log";

    /// <summary>What a start may allocate, the save and the first location's level (about 15 MB today) and the
    /// window's renderer, before the collector runs again.</summary>
    private const long LoadBudget = 64L << 20;

    /// <summary>What the check of every location may allocate (about 40 MB for three today) before the collector runs.</summary>
    private const long CheckBudget = 128L << 20;

    /// <summary>Runs the program; <paramref name="getEnv"/> reads environment variables (tests pass a table).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?> getEnv)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine("error: " + error);
            stderr.WriteLine(Options.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(Options.Usage);
            return ExitOk;
        }
        if (options.IconPath != null)
        {
            WindowIcon.WriteFiles(Path.GetFullPath(options.IconPath));
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine("Shopkeeper " + GameVersion.Number);
            return ExitOk;
        }
        // Full paths now: the window run works inside the data folder.
        options = options with
        {
            DumpPath = options.DumpPath == null ? null : Path.GetFullPath(options.DumpPath),
            ReportPaths = options.ReportPaths.Select(Path.GetFullPath).ToList(),
            RecordAudioPath = options.RecordAudioPath == null ? null : Path.GetFullPath(options.RecordAudioPath),
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
        };
        var manifestPath = ContentLocator.FindManifest(Directory.GetCurrentDirectory(), AppContext.BaseDirectory);
        if (manifestPath == null && options.ScenePath == null)
        {
            stderr.WriteLine($"error: {ContentLocator.Manifest} was not found here or above the program; pass --scene FILE");
            return ExitUsage;
        }
        ContentManifest? manifest = null;
        TemplateLibrary templates;
        try
        {
            // A level given alone (no manifest anywhere) must hold every template it uses.
            manifest = manifestPath == null ? null : ContentManifest.LoadFile(manifestPath);
            templates = manifest?.LoadTemplates() ?? TemplateLibrary.Empty;
        }
        catch (SceneDataException e)
        {
            stderr.WriteLine(e.Message);
            return ExitUsage;
        }
        var scenePath = options.ScenePath != null ? Path.GetFullPath(options.ScenePath) : manifest!.Locations[0].LevelPath;
        if (options.CheckScene)
        {
            // The check builds every location and keeps nothing: the collector need not copy what it builds.
            using var building = NoCollections.For(CheckBudget);
            return options.ScenePath != null
                ? CheckScene(scenePath, null, templates, options.Seed, stdout, stderr)
                : CheckLocations(manifest!, templates, options.Seed, stdout, stderr);
        }
        // From here on a signal is kept and ends the game the clean way once it plays, however early it comes (a
        // long script takes a while to read); before, the runtime's default would end the process without a word.
        var quit = new QuitRequest();
        using var signals = new QuitSignals(quit);
        ScriptedInput? script = null;
        if (options.InputPath != null)
        {
            try
            {
                script = ScriptedInput.Load(options.InputPath);
            }
            catch (FormatException e)
            {
                stderr.WriteLine(e.Message);
                return ExitUsage;
            }
        }
        var dataDir = Path.GetFullPath(options.DataDir ?? DataDirectory.DefaultDataDirectory(getEnv));
        string? moveLine = null;
        if (options.DataDir == null)
        {
            // Earlier versions kept the save in the XDG folder on every system: found there, it comes over once.
            var old = Path.GetFullPath(DataDirectory.XdgDataDirectory(getEnv));
            moveLine = DataDirectory.MoveFromOldPlace(old, dataDir, out var moved);
            if (moveLine != null && !moved)
            {
                dataDir = old;
            }
        }
        var folderProblem = DataDirectory.Prepare(dataDir);
        if (folderProblem != null)
        {
            stderr.WriteLine("error: data folder " + folderProblem);
            return ExitUsage;
        }
        // Before the log opens: a second game on this folder writes nothing at all.
        using var folderLock = DataFolderLock.TryTake(dataDir, out var lockProblem);
        if (folderLock == null)
        {
            stderr.WriteLine("error: " + lockProblem);
            return ExitUsage;
        }
        // The manifest's chain, or the one level given, saved as the location it is in the manifest (if it is one).
        var alone = options.ScenePath != null && manifest != null ? LocationAlone(manifest, scenePath) : null;
        IReadOnlyList<LocationEntry>? chain = options.ScenePath == null ? manifest!.Locations : alone != null ? [manifest!.Find(alone.Id)!] : null;
        // A level given alone is a chain of one.
        var locations = options.ScenePath == null ? manifest!.Locations.Count : 1;
        return Play(options, scenePath, chain, alone, templates, locations, dataDir, moveLine, script, quit, stdout, stderr, getEnv);
    }

    /// <summary>The keys' location of <paramref name="levelPath"/> when it is one of the manifest's levels.</summary>
    private static SaveLocation? LocationAlone(ContentManifest manifest, string levelPath)
    {
        var index = manifest.Locations.ToList().FindIndex(l => string.Equals(l.LevelPath, levelPath, StringComparison.Ordinal));
        return index < 0 ? null : index == 0 ? new SaveLocation(manifest.Locations[0].Id, true) : SaveLocation.Later(manifest.Locations[index].Id);
    }

    private static int Play(Options options, string scenePath, IReadOnlyList<LocationEntry>? chain, SaveLocation? alone, TemplateLibrary templates, int locations,
        string dataDir, string? moveLine, ScriptedInput? script,
        QuitRequest quit, TextWriter stdout, TextWriter stderr, Func<string, string?> getEnv)
    {
        using var log = new TextLog(stderr, Path.Combine(dataDir, LogFileName));
        log.Heading($"Shopkeeper {GameVersion.Full} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture})");
        if (moveLine != null)
        {
            log.Write(moveLine);
        }
        // Before the save is opened: a run that cannot show anything changes nothing.
        if (!options.Headless && (DisplayCheck.Problem(getEnv) ?? GraphicsCheck.Problem(getEnv("DISPLAY"))) is { } noWindow)
        {
            log.Error(noWindow);
            return ExitUsage;
        }
        var notices = new Notices();
        // A screenshot is the same picture on every machine: the remembered settings play no part in it, and it
        // writes none.
        var shooting = options.ScreenshotPath != null;
        var remembered = shooting ? new WindowSettings() : WindowSettings.Load(dataDir, log);
        var asked = options.Headless ? remembered : remembered.With(options.Size, options.Msaa);
        var menus = new MenuLayer(asked.WithAudio(options.Volumes, options.Mute), shooting ? null : dataDir, log, quit);
        GameHost? host = null;
        // Disposed last of all, after the window has closed: everything pending is committed then.
        SqliteKeyValueStore? store = null;
        var record = options.ReportPaths.Count > 0 ? new PlayRecord() : null;
        Autopilot? pilot = null;
        // A window opens here while the save and the level load on a worker: neither needs the other.
        var window = options.Headless ? null : new WindowRunner(dataDir, log, menus)
        {
            StatsOut = options.Stats ? stdout : null,
            Autopilot = options.Autopilot,
            Record = record,
        };
        try
        {
            using var analytics = new JsonLinesAnalyticsKit(Path.Combine(dataDir, JsonLinesAnalyticsKit.FileName), log, () => host?.Clock.TimeAsDouble ?? 0d);
            try
            {
                // A window someone plays in waits on the machine's clock; headless and screenshot runs step fixed frames
                // and count wall time by them, so they replay exactly.
                var played = !options.Headless && options.ScreenshotPath == null;
                var clock = new GameClock(played ? new StopwatchWallClock() : null);
                GameHost Load()
                {
                    store = new SqliteKeyValueStore(Path.Combine(dataDir, DataDirectory.StoreFileName), log, TimeProvider.System, notices);
                    // A returning player starts from the title; a first start goes straight into the guided play, and a run
                    // nobody watches (a script, the autopilot) is never held up by it.
                    menus.ShowTitle = OpensOnTitle(options, played, store);
                    // Only a window someone plays in reads the machine's date; every other run counts dates by its frames
                    // from the last one saved, so it replays exactly.
                    ICalendar calendar = played && script == null
                        ? new SystemCalendar(options.AwaySeconds)
                        : new SteppedCalendar(store.GetLong(SaveKeys.CalendarLastSeen) + options.AwaySeconds, clock);
                    return new GameHost(scenePath, store, log, options.Seed, clock, script, analytics, notices, menus.Attach, templates, calendar, measureBeside: played && script == null,
                        dev: options.Dev || remembered.Dev, chain: chain, location: alone, makeSoundsAhead: played);
                }
                var opened = true;
                // The load keeps nearly all it allocates: the collector need not copy it while it builds.
                using (NoCollections.For(LoadBudget))
                {
                    if (window == null)
                    {
                        host = Load();
                    }
                    else
                    {
                        var loading = Task.Run(Load);
                        try
                        {
                            opened = window.Open();
                        }
                        finally
                        {
                            // Whatever the window did, the load ends before anything goes on (its faults as thrown, below).
                            ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
                        }
                        host = loading.GetAwaiter().GetResult();
                    }
                }
                if (!opened)
                {
                    return ExitUsage;
                }
                menus.SignsOpen = () => host?.Devices is not Autopilot { IsPlaying: true };
                // Someone listens in a played window: its sounds are made on a worker as the level hands them out,
                // beside the load, instead of when each first plays.
                host.Audio.Apply(menus.Settings.Audio);
                menus.ApplyAudio = a => host.Audio.Apply(a);
                using var recording = options.RecordAudioPath == null ? null : AudioRecording.Open(options.RecordAudioPath, host, () => menus.Settings.Audio, log);
                if (options.RecordAudioPath != null && recording == null)
                {
                    return ExitFailure;
                }
                if (window == null)
                {
                    pilot = HeadlessRunner.Run(host, options.Seconds, options.Size ?? WindowSize.Default, options.Autopilot, record, () => menus.QuitRequested, recording,
                        locations);
                    var recorded = recording?.Finish() ?? true;
                    return pilot?.Stuck == null && recorded ? ExitOk : ExitFailure;
                }
                var shot = options.ScreenshotPath == null ? null : new WindowRunner.Screenshot(options.ScreenshotPath, options.Seconds ?? 0f);
                window.Recording = recording;
                var code = window.Run(host, shot);
                pilot = window.Pilot;
                return recording?.Finish() == false ? ExitFailure : code;
            }
            catch (Exception e) when (e is SceneDataException or FormatException)
            {
                // A bad level, or an input script naming what the level lacks.
                stderr.WriteLine(e.Message);
                return ExitUsage;
            }
            finally
            {
                // Closed already unless the game never played in it.
                window?.Close();
                if (host != null && options.DumpPath != null)
                {
                    WriteDump(host.Scene, options.DumpPath, log);
                }
                if (record != null)
                {
                    Reports.Write(record, options.ReportPaths, scenePath, options.Seed, pilot?.Stuck, log);
                }
                // The scene's last steps settle what is under way (coins flying to the wallet are paid) before the
                // store's final commit (its disposal, last of all, commits anything after).
                host?.Close();
                var saved = store?.Flush() ?? true;
                if (store != null && menus.QuitReason is { } reason && reason.StartsWith("SIG", StringComparison.Ordinal))
                {
                    log.Write(SignalLine(reason, saved, store));
                }
            }
        }
        finally
        {
            store?.Dispose();
        }
    }

    /// <summary>What the signal's end did, said in one line: everything saved, or what was not (the store's own
    /// lines above say why).</summary>
    internal static string SignalLine(string signal, bool saved, SqliteKeyValueStore store)
    {
        if (saved)
        {
            return $"{signal} received: the game saved everything and quit";
        }
        if (!store.IsSaving)
        {
            return $"{signal} received: the game quit; this run's progress is not being saved (see above)";
        }
        var n = store.PendingCount;
        return n == 1
            ? $"{signal} received: the game quit, but 1 change of this run could not be written (see above)"
            : $"{signal} received: the game quit, but {n} changes of this run could not be written (see above)";
    }

    /// <summary>A run opens on the title screen only in a window someone plays in (no script, no autopilot; a
    /// headless or screenshot run is never played) and only for a game played before: the first location started
    /// at least once, or a wallet from a save older than that mark.</summary>
    internal static bool OpensOnTitle(Options options, bool played, IKeyValueStore store) =>
        played && options.InputPath == null && !options.Autopilot
        && (store.GetLong(SaveKeys.IsNotFirstStart(SaveLocation.First)) != 0
            || (store.HasKey(SaveKeys.Money) && !store.HasKey(SaveKeys.IsNotFirstStart(SaveLocation.First))));

    private static void WriteDump(Scene scene, string path, ILog log)
    {
        try
        {
            SceneDump.WriteFile(scene, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"dump {path} cannot be written: {e.Message}");
        }
    }

    /// <summary>The data lint of every location of the chain, each named at the head of every line it prints; the
    /// worst of their exit codes.</summary>
    internal static int CheckLocations(ContentManifest manifest, TemplateLibrary templates, int seed, TextWriter stdout, TextWriter stderr) =>
        manifest.Locations.Select(l => CheckScene(l.LevelPath, $"{l.Id} ({l.Name})", templates, seed, stdout, stderr)).ToList().Max();

    /// <summary>The data lint of one level: it loads and starts without a fault, and every queue has reachable room
    /// for everyone who can come. A level checked as a location of the chain names the location (<paramref
    /// name="location"/>) at the head of every line it prints.</summary>
    private static int CheckScene(string scenePath, string? location, TemplateLibrary templates, int seed, TextWriter stdout, TextWriter stderr)
    {
        var head = location == null ? "" : location + ": ";
        var log = new MemoryLog(new TextLog(location == null ? stderr : new PrefixWriter(stderr, head), null));
        try
        {
            var host = new GameHost(scenePath, new MemoryKeyValueStore(), log, seed, templates: templates);
            if (host.Scene.FaultCount > 0)
            {
                stderr.WriteLine($"{head}{scenePath}: the level loads but {host.Scene.FaultCount} component step(s) failed at start");
                return ExitFailure;
            }
            var queueProblems = QueueRoom.Problems(host.Scene);
            foreach (var problem in queueProblems)
            {
                stderr.WriteLine($"{head}{scenePath}: {problem}");
            }
            if (queueProblems.Count > 0)
            {
                return ExitFailure;
            }
        }
        catch (SceneDataException e)
        {
            stderr.WriteLine(head + e.Message);
            return ExitUsage;
        }
        stdout.WriteLine(head + "ok");
        return ExitOk;
    }

    /// <summary>Puts a location's name before every line the game logs while its level is checked.</summary>
    private sealed class PrefixWriter(TextWriter inner, string prefix) : TextWriter
    {
        public override System.Text.Encoding Encoding => inner.Encoding;

        public override void Write(char value) => inner.Write(value);

        public override void WriteLine(string? value) => inner.WriteLine(prefix + value);
    }
}
