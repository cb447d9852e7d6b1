using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Props;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Desktop.Menus;

/// <summary>The pause menu over the dimmed, stopped game: Resume, Settings, Locations (with a chain of them), Quit. Esc (or the pad's B) with nothing
/// else open and the pad's Start open it; Esc again resumes, Start closes every menu of its own at once. Losing
/// the window's focus opens it too when the player has that setting on; coming back leaves it open.</summary>
internal sealed class PauseMenu : Component
{
    private readonly MenuLayer _layer;
    private readonly Action _toggle;
    private readonly Action _focusLost;
    private readonly Action _locationsAsked;
    private LocationsScreen? _locations;
    // Where the Locations screen's Back leads: this menu, the title, or back to play (a sign in the shop opened it).
    private Action? _locationsBack;
    private SceneObject _pause = null!;
    private SettingsScreen _settings = null!;
    // None in a level without the shared question (a test level without the Hud): Start over is then greyed.
    private ConfirmDialog? _startOver;
    private UiFocusScope _scope = null!;
    private UiButton _resume = null!;
    private ControlsScreen _controls = null!;
    // Where the settings screen's Back leads when another screen (the title) opened it; this menu when null.
    private Action? _settingsBack;

    public PauseMenu(MenuLayer layer)
    {
        _layer = layer;
        _toggle = Toggle;
        _focusLost = OnFocusLost;
        // Opened at a sign in the shop, its Back returns to play.
        _locationsAsked = () =>
        {
            if (_layer.SignsOpen())
            {
                OpenLocations(static () => { });
            }
        };
    }

    /// <summary>The chain the host plays, whose Locations screen this menu offers; set before <see cref="Build"/>.</summary>
    public LocationChain? Chain { get; set; }

    /// <summary>The scene this menu is built for, whose "ConfirmDialog" template the start-over question is made
    /// from; set before <see cref="Build"/>.</summary>
    public Scene? Level { get; set; }

    public LocationsScreen? LocationsScreen => _locations;

    public bool IsOpen => _pause.ActiveSelf;
    public SettingsScreen Settings => _settings;
    public ConfirmDialog StartOverQuestion => _startOver ?? throw new InvalidOperationException("this level has no \"ConfirmDialog\" template to ask with");

    /// <summary>Builds the menus under this component's object, before it joins a scene.</summary>
    public void Build()
    {
        _pause = MenuKit.Node("Pause", SceneObject, active: false);
        _scope = _pause.AddComponent<UiFocusScope>();
        _scope.Pauses = true;
        _scope.OnBack.AddListener(Resume);
        // One more row for the Locations button when there is a chain to show.
        var rows = Chain != null ? 4 : 3;
        // The buttons centred on the screen, the title over them.
        var column = new MenuColumn(0, -37f * (rows - 1) - 9, 74, 260);
        MenuKit.Backdrop(_pause, new Vector2(380, 192 + column.Step * (rows - 1)));
        MenuKit.Text(_pause, "Title", column.Above(76), new Vector2(320, 50), 34, "Paused");
        var size = column.Size(58);
        _resume = MenuKit.Button(_pause, "Resume", column.Row(0), size, MenuKit.Green, "Resume", Resume);
        MenuKit.Button(_pause, "Settings", column.Row(1), size, MenuKit.Blue, "Settings", OpenSettings);
        if (Chain != null)
        {
            MenuKit.Button(_pause, "LocationsButton", column.Row(2), size, MenuKit.Blue, "Locations", () => OpenLocations(Open));
        }
        MenuKit.Button(_pause, "Quit", column.Row(rows - 1), size, MenuKit.Red, "Quit", Quit);
        // The question after the settings screen, so that it is drawn over it.
        _settings = new SettingsScreen(_layer, CloseSettings, () => _startOver?.Open(), OpenControls);
        _settings.Build(SceneObject);
        _controls = new ControlsScreen(CloseControls);
        _controls.Build(SceneObject);
        if (Chain != null)
        {
            _locations = new LocationsScreen(Chain, CloseLocations,
                () => SceneObject.Scene?.Container.TryResolve(typeof(ICalendar), out var c) == true && c is ICalendar calendar ? calendar.UnixSeconds : 0);
            _locations.Build(SceneObject);
        }
        _startOver = StartOverDialog();
        if (_startOver == null)
        {
            _settings.Root.Find("StartOver")!.GetComponent<UiButton>()!.Interactable = false;
        }
    }

    protected override void OnEnable()
    {
        Scene.Ui.OnPauseRequested.Subscribe(_toggle);
        Scene.Ui.OnFocusLost.Subscribe(_focusLost);
        if (Chain != null)
        {
            Chain.OnLocationsAsked.Subscribe(_locationsAsked);
        }
    }

    protected override void OnDisable()
    {
        Scene.Ui.OnPauseRequested.Unsubscribe(_toggle);
        Scene.Ui.OnFocusLost.Unsubscribe(_focusLost);
        if (Chain != null)
        {
            Chain.OnLocationsAsked.Unsubscribe(_locationsAsked);
        }
    }

    public void Open()
    {
        _pause.SetActive(true);
        _scope.Focus(_resume);
    }

    public void Resume()
    {
        _pause.SetActive(false);
        _settings.Root.SetActive(false);
        _controls.Root.SetActive(false);
        _locations?.Root.SetActive(false);
        _settingsBack = null;
        _locationsBack = null;
        _startOver?.Cancel();
    }

    public void Quit() => _layer.RequestQuit("Quit");

    // A question of the game's own (the saved game's menu on F9) already holds the game still and keeps the
    // commands: the pause menu waits until it is answered.
    private bool GameQuestionOpen() =>
        Scene.Ui.TopScope is { Pauses: true } top && !Within(top.SceneObject, SceneObject);

    private static bool Within(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

    private void Toggle()
    {
        if (GameQuestionOpen())
        {
            return;
        }
        if (IsOpen || _settings.Root.ActiveSelf || _controls.Root.ActiveSelf || IsLocationsOpen || _startOver?.IsOpen == true)
        {
            Resume();
        }
        else
        {
            Open();
        }
    }

    private void OnFocusLost()
    {
        if (_layer.Settings.PauseOnFocusLoss && !GameQuestionOpen() && !IsOpen && !_settings.Root.ActiveSelf && !_controls.Root.ActiveSelf && !IsLocationsOpen && _startOver?.IsOpen != true
            && !Scene.Ui.PausesGame)
        {
            Open();
        }
    }

    private void OpenSettings()
    {
        _pause.SetActive(false);
        _settings.Open();
    }

    /// <summary>Opens the settings screen for another screen (the title): its Back leads to <paramref name="back"/>.</summary>
    public void OpenSettings(Action back)
    {
        _settingsBack = back;
        OpenSettings();
    }

    /// <summary>There is a chain of locations to show.</summary>
    public bool HasLocations => _locations != null;

    /// <summary>Opens the Locations screen; its Back leads to <paramref name="back"/> (this menu, the title, or play).
    /// Without a chain to show, straight back.</summary>
    public void OpenLocations(Action back)
    {
        if (_locations == null)
        {
            back();
            return;
        }
        _pause.SetActive(false);
        _locationsBack = back;
        _locations.Open();
    }

    private void CloseSettings()
    {
        _settings.Root.SetActive(false);
        var back = _settingsBack;
        _settingsBack = null;
        if (back != null)
        {
            back();
        }
        else
        {
            Open();
        }
    }

    public bool IsLocationsOpen => _locations?.Root.ActiveSelf == true;

    private void CloseLocations()
    {
        _locations?.Root.SetActive(false);
        var back = _locationsBack ?? Open;
        _locationsBack = null;
        back();
    }

    private void OpenControls()
    {
        _settings.Root.SetActive(false);
        _controls.Open();
    }

    private void CloseControls()
    {
        _controls.Root.SetActive(false);
        _settings.Open();
    }

    // The level's own question before a reset (its "ConfirmDialog" template, which comes with the shared Hud),
    // asking this one; none when the level has no such template.
    private ConfirmDialog? StartOverDialog()
    {
        if (Level == null || !Level.Templates.TryGetValue("ConfirmDialog", out var template))
        {
            return null;
        }
        var root = Level.Instantiate(template, SceneObject, active: false);
        root.Name = "StartOver";
        // In the menus' own backdrop, opaque over the settings screen it opens from (the level's is a little
        // see-through, over the play).
        root.Find("Dim")!.GetComponent<UiImage>()!.Color = MenuKit.DimColor;
        root.Find("Frame")!.GetComponent<UiImage>()!.Color = MenuKit.FrameColor;
        root.Find("Question")!.GetComponent<UiText>()!.Text = "Your shop, money and upgrades will be erased. Start over?";
        var dialog = root.GetComponent<ConfirmDialog>()!;
        dialog.OnConfirm.AddListener(StartOver);
        return dialog;
    }

    // The level loads afresh at once as a first start; every menu closes with the old scene.
    private void StartOver()
    {
        if (Scene.FindComponent<SaveManager>() is { } save)
        {
            save.StartOver();
        }
        else
        {
            Scene.Log.Error("Start over: the level has no SaveManager, nothing was reset");
        }
    }
}
