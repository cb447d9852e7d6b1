using Raylib_cs;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop;

/// <summary>Plays the game in a resizable window: window input in, one game frame, one drawn frame, until the window
/// closes. With a <see cref="Screenshot"/> request it plays fixed 60 Hz steps instead, saves the last frame as a PNG
/// and closes.</summary>
internal sealed class WindowRunner
{
    public const string Title = "Shopkeeper";

    private readonly GameHost _host;
    private readonly string _dataDir;
    private readonly ILog _log;
    private readonly WindowSettings _settings;
    /// <summary>The last size of the window while it was not fullscreen: the size it comes back to.</summary>
    private WindowSize _windowedSize;

    public WindowRunner(GameHost host, string dataDir, ILog log, WindowSettings settings)
    {
        _host = host;
        _dataDir = dataDir;
        _log = log;
        _settings = settings;
        _windowedSize = settings.Size;
        Audio = settings.Audio;
    }

    /// <summary>The sound's volumes and choices as they stand: the M key changes them, the window remembers them.</summary>
    public AudioSettings Audio { get; set; }

    /// <summary>Where the render stats line goes when the window closes; null for none.</summary>
    public TextWriter? StatsOut { get; init; }

    /// <summary>Play <paramref name="Seconds"/> of game time, then save the picture to <paramref name="Path"/>.</summary>
    public sealed record Screenshot(string Path, float Seconds);

    /// <summary>Runs until the window closes, then remembers the window's settings in the data folder; the exit code:
    /// failure when a requested screenshot could not be saved, usage when the window could not be opened. A screenshot
    /// run leaves the remembered settings alone.</summary>
    public int Run(Screenshot? shot)
    {
        RaylibLog.Attach(_log);
        try
        {
            return Open() ? RunOpen(shot) : App.ExitUsage;
        }
        finally
        {
            RaylibLog.Detach();
        }
    }

    private bool Open()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (_settings.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        Raylib.SetConfigFlags(flags);
        // Raylib's own F12 capture writes into the working directory it sees when the window opens: make that the
        // data folder (every path the program uses is already absolute).
        Directory.SetCurrentDirectory(_dataDir);
        Raylib.InitWindow(_settings.Size.Width, _settings.Size.Height, Title);
        if (Raylib.IsWindowReady())
        {
            // No smaller than a size the next run would accept back.
            Raylib.SetWindowMinSize(WindowSize.MinSide, WindowSize.MinSide);
            return true;
        }
        _log.Error("the window could not be opened (see the lines above); --headless --seconds S plays without a window");
        return false;
    }

    private int RunOpen(Screenshot? shot)
    {
        try
        {
            if (_settings.Fullscreen)
            {
                ToggleFullscreen();
            }
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // VSync paces the loop where the driver honours it; the target rate is the fallback.
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            Raylib.SetExitKey(KeyboardKey.Null);
            using var renderer = new SceneRenderer();
            var code = shot == null ? Play(renderer) : Capture(renderer, shot);
            StatsOut?.WriteLine(renderer.Stats.Summary());
            return code;
        }
        finally
        {
            if (shot == null)
            {
                Remember();
            }
            Raylib.CloseWindow();
        }
    }

    private void Remember()
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!fullscreen)
        {
            _windowedSize = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        // A window shrunk below the sane range comes back at the size it started with.
        var size = _windowedSize.IsSane ? _windowedSize : _settings.Size;
        (_settings with { Size = size, Fullscreen = fullscreen, Audio = Audio }).Save(_dataDir, _log);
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

    private int Play(SceneRenderer renderer)
    {
        var screenshots = new ScreenshotKey(_dataDir, _log);
        _host.Devices = new WindowInput();
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }
            if (Raylib.IsKeyPressed(KeyboardKey.M))
            {
                Audio = Audio with { Mute = !Audio.Mute };
            }
            _host.Frame(Raylib.GetFrameTime());
            renderer.Draw(_host.Scene, null);
            screenshots.AfterFrame();
        }
        return App.ExitOk;
    }

    private int Capture(SceneRenderer renderer, Screenshot shot)
    {
        var frames = Math.Max(FixedSteps.FrameCount(shot.Seconds), 1);
        var saved = false;
        // Only the screen size comes from the window: the rest of the input is the script's, so runs replay.
        _host.Devices = new WindowInput(screenOnly: true);
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            _host.Frame(FixedSteps.Step);
            saved = renderer.Draw(_host.Scene, i == frames - 1 ? shot.Path : null) && i == frames - 1;
        }
        if (saved)
        {
            _log.Write("screenshot saved to " + shot.Path);
            return App.ExitOk;
        }
        _log.Error("screenshot could not be saved to " + shot.Path);
        return App.ExitFailure;
    }
}
