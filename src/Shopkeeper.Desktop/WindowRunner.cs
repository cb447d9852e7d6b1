using Raylib_cs;
using Shopkeeper.Desktop.Menus;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Game;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Desktop;

/// <summary>Plays the game in a resizable window: window input in, one game frame, one drawn frame, until the window
/// closes or the menus ask to quit. What the settings screen changes takes effect after the frame that changed it.
/// With a <see cref="Screenshot"/> request it plays fixed 60 Hz steps instead, saves the last frame as a PNG and
/// closes.</summary>
internal sealed class WindowRunner
{
    public const string Title = "Shopkeeper";

    private GameHost _host = null!;
    private readonly string _dataDir;
    private readonly ILog _log;
    private readonly MenuLayer _menus;
    /// <summary>The size the window opened at: where a window shrunk below the sane range comes back to.</summary>
    private readonly WindowSize _openedSize;
    /// <summary>The last size of the window while it was not fullscreen: the size it comes back to.</summary>
    private WindowSize _windowedSize;
    /// <summary>The multisampling the window was opened with: changing it opens the window again.</summary>
    private bool _openedMsaa;
    private SceneRenderer? _renderer;
    private bool _windowOpen;

    public WindowRunner(string dataDir, ILog log, MenuLayer menus)
    {
        _dataDir = dataDir;
        _log = log;
        _menus = menus;
        _openedSize = menus.Settings.Size;
        _windowedSize = menus.Settings.Size;
    }

    /// <summary>The sound's volumes and choices as they stand: the M key and the settings screen change them.</summary>
    public AudioSettings Audio => _menus.Settings.Audio;

    /// <summary>Where a fixed-step run's sound is written, frame by frame; null for none.</summary>
    public AudioRecording? Recording { get; set; }

    /// <summary>Where the render stats line goes when the window closes; null for none.</summary>
    public TextWriter? StatsOut { get; init; }

    /// <summary>The autopilot plays (the person's first key or click takes over).</summary>
    public bool Autopilot { get; init; }

    /// <summary>Shown every frame, for the report; null for none.</summary>
    public PlayRecord? Record { get; init; }

    /// <summary>The autopilot that played, once the run has begun.</summary>
    public Autopilot? Pilot { get; private set; }

    private IInputSource Devices(WindowInput person)
    {
        Pilot = Autopilot ? new Autopilot(person) : null;
        if (Pilot != null)
        {
            _host.Notices.Post(AutopilotOnText);
            Pilot.OnHandBack.Subscribe(() => _host.Notices.Post(AutopilotOffText));
        }
        return (IInputSource?)Pilot ?? person;
    }

    public const string AutopilotOnText = "The autopilot is playing: any key or click takes over.";
    public const string AutopilotOffText = "The autopilot is off: the controls are yours.";

    /// <summary>Play <paramref name="Seconds"/> of game time, then save the picture to <paramref name="Path"/>.</summary>
    public sealed record Screenshot(string Path, float Seconds);

    /// <summary>Opens the window and makes the renderer (its font, shaders and textures), which needs nothing of the
    /// game: the program loads the save and the level meanwhile. False when the window could not be opened (said in
    /// the log). Raylib's messages go to the log from here until <see cref="Close"/>.</summary>
    public bool Open()
    {
        RaylibLog.Attach(_log);
        if (!OpenWindow())
        {
            return false;
        }
        if (_menus.Settings.Fullscreen)
        {
            ToggleFullscreen();
        }
        _renderer = new SceneRenderer { RenderScale = _menus.Settings.RenderScale / 100f };
        return true;
    }

    /// <summary>Plays <paramref name="host"/> in the opened window until it closes, then remembers the window's
    /// settings in the data folder and closes it; the exit code: failure when a requested screenshot could not be
    /// saved. A screenshot run leaves the remembered settings alone.</summary>
    public int Run(GameHost host, Screenshot? shot)
    {
        _host = host;
        try
        {
            using var device = AudioDevice.Open(_host.Audio.Mixer, _log);
            var code = shot == null ? Play(device) : Capture(_renderer!, shot, device);
            if (_renderer != null)
            {
                StatsOut?.WriteLine(_renderer.Stats.Summary());
            }
            return _windowOpen ? code : App.ExitFailure;
        }
        finally
        {
            if (shot == null)
            {
                Remember();
            }
            Close();
        }
    }

    /// <summary>Closes the window, if it is open, with everything drawn on it; the log hears no more of Raylib.</summary>
    public void Close()
    {
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        RaylibLog.Detach();
    }

    private bool OpenWindow()
    {
        var settings = _menus.Settings;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (settings.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        _openedMsaa = settings.Msaa;
        Raylib.SetConfigFlags(flags);
        // Raylib's own F12 capture writes into the working directory it sees when the window opens: make that the
        // data folder (every path the program uses is already absolute).
        Directory.SetCurrentDirectory(_dataDir);
        RasterizerThreads.Choose(Environment.GetEnvironmentVariable);
        Raylib.InitWindow(settings.Size.Width, settings.Size.Height, Title);
        _windowOpen = Raylib.IsWindowReady();
        if (_windowOpen)
        {
            // No smaller than a size the next run would accept back.
            Raylib.SetWindowMinSize(WindowSize.MinSide, WindowSize.MinSide);
            WindowIcon.Set();
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // VSync paces the loop where the driver honours it; the target rate is the fallback.
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            Raylib.SetExitKey(KeyboardKey.Null);
            return true;
        }
        _log.Error("the window could not be opened (see the lines above); --headless --seconds S plays without a window");
        return false;
    }

    /// <summary>The settings with the window as it is now: its windowed size and whether it is fullscreen.</summary>
    private WindowSettings Current()
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen)
        {
            _windowedSize = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        // A window shrunk below the sane range comes back at the size it started with.
        var size = _windowedSize.IsSane ? _windowedSize : _openedSize;
        return _menus.Settings with { Size = size, Fullscreen = fullscreen };
    }

    private void Remember()
    {
        if (_windowOpen)
        {
            _menus.Note(Current());
        }
        _menus.Save();
    }

    /// <summary>Carries out what the settings screen changed during the frame.</summary>
    private void Apply(WindowSettings was)
    {
        var want = _menus.Settings;
        if (want == was)
        {
            return;
        }
        _renderer!.RenderScale = want.RenderScale / 100f;
        if (want.Msaa != _openedMsaa)
        {
            Reopen();
            return;
        }
        if (want.Fullscreen != was.Fullscreen)
        {
            ToggleFullscreen();
        }
        if (!want.Fullscreen && want.Size != was.Size)
        {
            Raylib.SetWindowSize(want.Size.Width, want.Size.Height);
            _windowedSize = want.Size;
        }
    }

    // Multisampling is chosen when a window is made: the window is made again, with everything drawn on it.
    private void Reopen()
    {
        _renderer!.Dispose();
        _renderer = null;
        Raylib.CloseWindow();
        _windowOpen = false;
        if (!OpenWindow())
        {
            _menus.RequestQuit("the window could not be opened again");
            return;
        }
        if (_menus.Settings.Fullscreen)
        {
            ToggleFullscreen();
        }
        _renderer = new SceneRenderer { RenderScale = _menus.Settings.RenderScale / 100f };
    }

    /// <summary>Fullscreen is a borderless window over the whole monitor; the windowed size is kept to come back to.</summary>
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedSize = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Raylib.ToggleBorderlessWindowed();
    }

    private int Play(AudioDevice? device)
    {
        var screenshots = new ScreenshotKey(_dataDir, _log);
        _host.Devices = Devices(new WindowInput());
        while (_windowOpen && !Raylib.WindowShouldClose() && !_menus.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.M))
            {
                _menus.ToggleMute();
            }
            var was = Current();
            _menus.Note(was);
            _host.Frame(Raylib.GetFrameTime());
            Record?.Observe(_host.Scene);
            AudioRecording.ApplySettings(_host, Audio, Raylib.IsWindowMinimized());
            device?.Pump();
            Apply(was);
            if (!_windowOpen)
            {
                break;
            }
            _renderer?.Draw(_host.Scene, null);
            screenshots.AfterFrame();
        }
        return App.ExitOk;
    }

    private int Capture(SceneRenderer renderer, Screenshot shot, AudioDevice? device)
    {
        var frames = Math.Max(FixedSteps.FrameCount(shot.Seconds), 1);
        string? problem = "the window closed before the last frame";
        // Only the screen size comes from the window: the rest of the input is the script's, so runs replay.
        _host.Devices = Devices(new WindowInput(screenOnly: true));
        if (device != null && Recording != null)
        {
            // The recording takes the mixer's sound frame by frame: the device plays silence.
            device.Feeding = false;
        }
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            _host.Frame(FixedSteps.Step);
            Record?.Observe(_host.Scene);
            if (Recording != null)
            {
                Recording.AfterFrame();
            }
            else
            {
                AudioRecording.ApplySettings(_host, Audio, minimised: false);
            }
            device?.Pump();
            var last = i == frames - 1;
            var drawn = renderer.Draw(_host.Scene, last ? shot.Path : null);
            if (last)
            {
                problem = drawn;
            }
        }
        if (problem == null)
        {
            _log.Write("screenshot saved to " + shot.Path);
            return App.ExitOk;
        }
        _log.Error($"screenshot could not be saved to {shot.Path}: {problem}");
        return App.ExitFailure;
    }
}
