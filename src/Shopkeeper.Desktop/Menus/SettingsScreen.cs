using System.Globalization;
using System.Numerics;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Menus;

/// <summary>The settings screen: the volumes, mute, silence while unfocused, the interface's scale and pausing on
/// focus loss on the left; the window's mode and size, multisampling, the render scale, "Start over" and "Back" on
/// the right. Each row says what it is and how it stands ("Fullscreen: off (F11)", a slider's title and value over
/// its track and knob). Rows are laid out by column and row number, so a screen with more rows only adds lines.
/// Every change goes to the <see cref="MenuLayer"/>, which applies it at once and writes it down.</summary>
internal sealed class SettingsScreen
{
    /// <summary>The window sizes the size button steps through.</summary>
    public static readonly WindowSize[] SizePresets = [new(1280, 720), new(1600, 900), new(1920, 1080), new(2560, 1440)];

    private const float RowHeight = 50f;
    // The two columns of rows, left and right of the screen's centre.
    private static readonly MenuColumn Left = new(-175f, -190f, 58f, 320f);
    private static readonly MenuColumn Right = Left.At(175f);

    private readonly MenuLayer _layer;
    private readonly Action _back;
    private readonly Action _startOver;
    private readonly Action? _controls;
    /// <summary>
    /// One closure per control that shows a setting; "Start over" and "Back" have fixed labels and
    /// add none. Build only appends here, so it should run once per instance.
    /// </summary>
    private readonly List<Action> _refresh = new();
    private UiFocusScope _scope = null!;
    private UiButton _first = null!;

    public SettingsScreen(MenuLayer layer, Action back, Action startOver, Action? controls = null)
    {
        _controls = controls;
        _layer = layer;
        _back = back;
        _startOver = startOver;
    }

    public SceneObject Root { get; private set; } = null!;

    public void Build(SceneObject parent)
    {
        Root = MenuKit.Node("Settings", parent, active: false);
        _scope = Root.AddComponent<UiFocusScope>();
        _scope.Pauses = true;
        _scope.OnBack.AddListener(_back);
        MenuKit.Backdrop(Root, new Vector2(740, 590));
        MenuKit.Text(Root, "Title", Left.At(0).Above(62), new Vector2(400, 50), 34, "Settings");

        var left = Left;
        var right = Right;
        _first = Volume("MasterVolume", left, 0, "Master volume", "master");
        Volume("MusicVolume", left, 1, "Music volume", "music");
        Volume("EffectsVolume", left, 2, "Effects volume", "effects");
        Choice("Mute", left, 3, s => "Mute (M): " + OnOff(s.Audio.Mute), s => s with { Audio = s.Audio with { Mute = !s.Audio.Mute } });
        Choice("SilentWhenUnfocused", left, 4, s => "Mute when unfocused: " + OnOff(s.Audio.SilentWhenUnfocused),
            s => s with { Audio = s.Audio with { SilentWhenUnfocused = !s.Audio.SilentWhenUnfocused } });
        Percent("UiScale", left, 5, "Interface size", WindowSettings.MinUiScale, WindowSettings.MaxUiScale, 10, s => s.UiScale, (s, v) => s with { UiScale = v });
        Choice("PauseOnFocusLoss", left, 6, s => "Pause when away: " + OnOff(s.PauseOnFocusLoss), s => s with { PauseOnFocusLoss = !s.PauseOnFocusLoss });

        Choice("WindowMode", right, 0, s => "Fullscreen (F11): " + OnOff(s.Fullscreen), s => s with { Fullscreen = !s.Fullscreen });
        Choice("WindowSize", right, 1, s => "Window size: " + s.Size, s => s with { Size = NextSize(s.Size), Fullscreen = false });
        Choice("Multisampling", right, 2, s => "Smooth edges: " + OnOff(s.Msaa), s => s with { Msaa = !s.Msaa });
        Percent("RenderScale", right, 3, "Render scale", WindowSettings.MinRenderScale, WindowSettings.MaxRenderScale, 5, s => s.RenderScale, (s, v) => s with { RenderScale = v });
        MenuKit.Button(Root, "StartOver", right.Row(4), right.Size(RowHeight), MenuKit.Red, "Start over", _startOver);
        MenuKit.Button(Root, "Back", right.Row(5), right.Size(RowHeight), MenuKit.Green, "Back", _back);
        if (_controls != null)
        {
            MenuKit.Button(Root, "Controls", left.Row(7), left.Size(RowHeight), MenuKit.Blue, "Controls", _controls);
        }
        // The version a player names when they report something, beside the controls' row.
        MenuKit.Text(Root, "Version", right.Row(7), right.Size(30), 16, "Shopkeeper " + GameVersion.Number).Color = new Color(0.8f, 0.8f, 0.8f, 1f);
    }

    public void Open()
    {
        // The settings can change while the screen is hidden, so the labels are brought up to date
        // before it is shown.
        Refresh();
        Root.SetActive(true);
        _scope.Focus(_first);
    }

    /// <summary>Shows the settings as they are now (F11 or a resized window may have changed them).</summary>
    public void Refresh()
    {
        foreach (var r in _refresh)
        {
            r();
        }
    }

    /// <summary>The next preset after <paramref name="size"/>: the first larger one, round to the smallest.</summary>
    public static WindowSize NextSize(WindowSize size)
    {
        foreach (var p in SizePresets)
        {
            // Sizes are compared by area, which needs the presets in ascending order. 1366x768 has
            // 1,049,088 pixels, more than 1280x720, so it leads to 1600x900; 2560x1440 finds
            // nothing larger and wraps to 1280x720.
            if (p.Width * p.Height > size.Width * size.Height)
            {
                return p;
            }
        }
        return SizePresets[0];
    }

    private static string OnOff(bool on) => on ? "on" : "off";

    private UiButton Choice(string name, MenuColumn column, int row, Func<WindowSettings, string> label, Func<WindowSettings, WindowSettings> next)
    {
        UiButton? button = null;
        button = MenuKit.Button(Root, name, column.Row(row), column.Size(RowHeight), MenuKit.Blue, "", () =>
        {
            _layer.Change(next(_layer.Settings));
            button!.Label = label(_layer.Settings);
        });
        _refresh.Add(() => button.Label = label(_layer.Settings));
        return button;
    }

    private UiButton Volume(string name, MenuColumn column, int row, string title, string volume) =>
        Percent(name, column, row, title, 0, AudioSettings.MaxVolume, 5, s => s.Audio.Volume(volume), (s, v) => s with { Audio = s.Audio.WithVolume(volume, v) });

    private UiButton Percent(string name, MenuColumn column, int row, string title, int min, int max, int step,
        Func<WindowSettings, int> read, Func<WindowSettings, int, WindowSettings> write)
    {
        UiSlider? slider = null;
        slider = MenuKit.Slider(Root, name, column.Row(row), column.Size(RowHeight), min, max, step, v =>
        {
            _layer.Change(write(_layer.Settings, (int)MathF.Round(v)));
            Label(slider!, title, read);
        });
        _refresh.Add(() =>
        {
            slider.Show(read(_layer.Settings));
            Label(slider, title, read);
        });
        return slider.GetComponent<UiButton>()!;
    }

    private void Label(UiSlider slider, string title, Func<WindowSettings, int> read) =>
        slider.GetComponent<UiButton>()!.Label = string.Create(CultureInfo.InvariantCulture, $"{title}: {read(_layer.Settings)} %");
}
