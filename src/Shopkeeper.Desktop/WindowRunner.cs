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
    public const int StartWidth = 1280;
    public const int StartHeight = 720;

    private readonly GameHost _host;
    private readonly string _dataDir;
    private readonly ILog _log;

    public WindowRunner(GameHost host, string dataDir, ILog log)
    {
        _host = host;
        _dataDir = dataDir;
        _log = log;
    }

    /// <summary>Where the render stats line goes when the window closes; null for none.</summary>
    public TextWriter? StatsOut { get; init; }

    /// <summary>Play <paramref name="Seconds"/> of game time, then save the picture to <paramref name="Path"/>.</summary>
    public sealed record Screenshot(string Path, float Seconds);

    /// <summary>Runs until the window closes; false when a requested screenshot could not be saved.</summary>
    public bool Run(Screenshot? shot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        // Raylib's own F12 capture writes into the working directory it sees when the window opens: make that the
        // data folder (every path the program uses is already absolute).
        Directory.SetCurrentDirectory(_dataDir);
        Raylib.InitWindow(StartWidth, StartHeight, Title);
        try
        {
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            // VSync paces the loop where the driver honours it; the target rate is the fallback.
            Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            Raylib.SetExitKey(KeyboardKey.Null);
            using var renderer = new SceneRenderer();
            var ok = shot == null ? Play(renderer) : Capture(renderer, shot);
            StatsOut?.WriteLine(renderer.Stats.Summary());
            return ok;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private bool Play(SceneRenderer renderer)
    {
        var screenshots = new ScreenshotKey(_dataDir, _log);
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }
            WindowInput.Sample(_host.Scene.Input);
            _host.Frame(Raylib.GetFrameTime());
            renderer.Draw(_host.Scene, null);
            screenshots.AfterFrame();
        }
        return true;
    }

    private bool Capture(SceneRenderer renderer, Screenshot shot)
    {
        var frames = Math.Max(FixedSteps.FrameCount(shot.Seconds), 1);
        var saved = false;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            // Only the screen size comes from the window: the rest of the input is the script's, so runs replay.
            _host.Scene.Input.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _host.Frame(FixedSteps.Step);
            saved = renderer.Draw(_host.Scene, i == frames - 1 ? shot.Path : null) && i == frames - 1;
        }
        if (saved)
        {
            _log.Write("screenshot saved to " + shot.Path);
            return true;
        }
        _log.Error("screenshot could not be saved to " + shot.Path);
        return false;
    }
}
