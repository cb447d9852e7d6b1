using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Desktop.Menus;

/// <summary>The program's menus and the player's settings behind them: it puts the pause menu, the settings screen
/// and the start-over question into every scene the host loads, keeps the settings (each change is written to
/// "settings.json" at once when there is a data folder), and carries a quit asked for by the menu or by a signal
/// to whichever loop is running.</summary>
internal sealed class MenuLayer
{
    private readonly string? _dataDir;
    private readonly ILog _log;
    private Scene? _scene;
    private readonly QuitRequest _quit;

    /// <summary>With no <paramref name="dataDir"/> the settings are changed for this run only; <paramref
    /// name="quit"/> is the program's, which its signal handlers fill from the start.</summary>
    public MenuLayer(WindowSettings settings, string? dataDir, ILog log, QuitRequest? quit = null)
    {
        _quit = quit ?? new QuitRequest();
        Settings = settings;
        _dataDir = dataDir;
        _log = log;
    }

    public WindowSettings Settings { get; private set; }

    /// <summary>Where the sound settings go the moment they change (the host's mixer).</summary>
    public Action<AudioSettings>? ApplyAudio { get; set; }

    /// <summary>Whether a sign in the shop may open its menu now: not while the autopilot plays, which reads no
    /// menu and would stand paused before it for good.</summary>
    public Func<bool> SignsOpen { get; set; } = static () => true;

    /// <summary>Why the program should end ("Quit", "SIGTERM"), or null while it plays on.</summary>
    public string? QuitReason => _quit.Reason;

    public bool QuitRequested => _quit.IsRequested;

    /// <summary>The next scene attached opens on the title screen (once: a later load, such as the next location,
    /// goes straight on).</summary>
    public bool ShowTitle { get; set; }

    /// <summary>The title screen of the scene that opened on it, if any.</summary>
    public TitleScreen? Title { get; private set; }

    /// <summary>Asks the running loop to end after its frame; safe from any thread (a signal handler's).</summary>
    public void RequestQuit(string reason) => _quit.Request(reason);

    /// <summary>The M key: sound off or back on, said for a moment at the top of the screen.</summary>
    public void ToggleMute()
    {
        var mute = !Settings.Audio.Mute;
        Change(Settings with { Audio = Settings.Audio with { Mute = mute } });
        if (_scene != null && _scene.Container.TryResolve(typeof(Notices), out var notices) && notices is Notices n)
        {
            n.Post(mute ? "Sound off (M turns it back on)" : "Sound on");
        }
    }

    /// <summary>A setting the player changed: it takes effect (the interface scale here, the window's own settings in
    /// the window's next frame) and is written down.</summary>
    public void Change(WindowSettings next)
    {
        if (next == Settings)
        {
            return;
        }
        var sound = next.Audio != Settings.Audio;
        Settings = next;
        ApplyToScene();
        if (sound)
        {
            ApplyAudio?.Invoke(next.Audio);
        }
        Save();
    }

    /// <summary>What the window is now (resized by hand, fullscreen by F11), noted without writing the file.</summary>
    public void Note(WindowSettings current) => Settings = current;

    public void Save()
    {
        if (_dataDir != null)
        {
            Settings.Save(_dataDir, _log);
        }
    }

    /// <summary>Adds the menus to a scene before it starts (the host calls it for every load).</summary>
    public void Attach(Scene scene)
    {
        _scene = scene;
        ApplyToScene();
        var root = MenuKit.Node("Menus");
        var pause = (PauseMenu)root.AddComponent(new PauseMenu(this));
        pause.Level = scene;
        pause.Chain = scene.Container.TryResolve(typeof(ILocationChain), out var chain) ? chain as LocationChain : null;
        pause.Build();
        Title = null;
        if (ShowTitle)
        {
            ShowTitle = false;
            // After the pause menu, so that it is drawn over the shop and under nothing else of the menus' own.
            Title = (TitleScreen)root.AddComponent(new TitleScreen(pause));
            Title.Build();
        }
        scene.Add(root);
    }

    private void ApplyToScene()
    {
        if (_scene != null)
        {
            _scene.Ui.UserScale = Settings.UiScale / 100f;
        }
    }
}
