/*
 * Drives the menus of a windowless game frame by frame and checks where the focus, the pause, the
 * settings and the saved game end up. Most tests start from a game some frames old, go to a menu
 * by presses or by invoking its buttons directly, and then read the state back through the host.
 * Open, Scope and Down let one test body serve several menus and devices. Tests that check the
 * settings file give the host a data folder and load the file again.
 */
using System.Numerics;
using Shopkeeper.Desktop.Menus;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The pause menu, the settings screen and the upgrade panel worked by keyboard, pad and mouse on the
/// shipped level, windowless.</summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so a settings file written by one row of a
    /// theory is not found by the next.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Half a second of play at 60 Hz before the first press.
    /// </summary>
    private static MenuHost Started()
    {
        var h = new MenuHost();
        h.Frames(30);
        return h;
    }

    [Fact]
    public void Esc_pauses_the_game_whole_and_esc_again_resumes_it()
    {
        var h = Started();
        h.Press("Escape");
        // Read after the frame that took the press, so that only frames spent paused lie between
        // the two readings.
        var time = h.Host.Clock.Time;
        var frames = h.Host.Clock.FrameCount;
        var unscaled = h.Host.Clock.UnscaledTime;

        h.Frames(120);
        Assert.True(h.Pause.IsOpen);
        Assert.True(h.Scene.IsPaused);
        // Compared exactly, with no tolerance: two seconds of frames must not move even the
        // unscaled time or the frame count.
        Assert.Equal((time, frames, unscaled), (h.Host.Clock.Time, h.Host.Clock.FrameCount, h.Host.Clock.UnscaledTime));

        h.Press("Escape");
        Assert.False(h.Pause.IsOpen);
        h.Frames(1);
        // Two frames have run since the paused reading, the one with the press and the one after
        // it, yet the clock is only one step on: the frame that takes the resuming press adds no
        // time.
        Assert.Equal(time + 1f / 60f, h.Host.Clock.Time, 5);
    }

    [Fact]
    public void With_the_upgrade_panel_open_esc_closes_the_panel_first_then_pauses()
    {
        var h = Started();
        var panel = h.Scene.FindComponent<UpgradePanel>()!;
        panel.OnPanelOpen();
        h.Press("Escape");
        Assert.False(panel.IsOpen);
        Assert.False(h.Pause.IsOpen);
        h.Press("Escape");
        Assert.True(h.Pause.IsOpen);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_when_the_setting_is_on_and_coming_back_does_not_resume(bool setting, bool paused)
    {
        var h = new MenuHost(new WindowSettings { PauseOnFocusLoss = setting });
        h.Frames(30);
        h.Focused = false;
        h.Frames(1);
        Assert.Equal(paused, h.Pause.IsOpen);
        h.Focused = true;
        h.Frames(30);
        // With the setting on, the game is still paused half a second after the focus came back;
        // with it off, it was not paused at any of the two checks.
        Assert.Equal(paused, h.Scene.IsPaused);
    }

    public enum Device { Keys, Pad, Stick }

    /// <summary>
    /// Five menus by three devices, fifteen cases. A value added to Device joins by itself, but
    /// Down would play it as a stick flick, its default case, until it gets a case of its own.
    /// </summary>
    public static TheoryData<string, Device> Menus()
    {
        var data = new TheoryData<string, Device>();
        foreach (var menu in new[] { "pause", "settings", "staff page", "upgrades page", "start over" })
        {
            foreach (var d in Enum.GetValues<Device>())
            {
                data.Add(menu, d);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Menus))]
    public void The_keyboard_and_the_pad_reach_every_button_of_a_menu(string menu, Device device)
    {
        var h = Started();
        var scope = Open(h, menu);
        var all = scope.Buttons.ToHashSet();
        // With fewer than two buttons the walk below would prove nothing about moving the focus.
        Assert.True(all.Count >= 2);

        var seen = new HashSet<UiButton>();
        // One press more than there are buttons: five buttons get six presses. The focus is noted
        // after each move, so the button the menu opens on counts only once the walk has come
        // round to it, and the set drops repeats.
        for (var i = 0; i <= all.Count; i++)
        {
            Down(h, device);
            seen.Add(scope.Focused!);
        }

        // Compared as sets, without order. A button that was skipped fails this, and so does a
        // focus that landed on something outside the menu.
        Assert.Equal(all, seen);
        Assert.Same(scope, h.Scene.Ui.TopScope);
    }

    [Theory]
    // from, the key, to: Left and Right cross between the settings' two columns on a level, and on a slider change it
    [InlineData("Mute", "Right", "RenderScale")]
    [InlineData("WindowSize", "Left", "MusicVolume")]
    [InlineData("Back", "Left", "UiScale")]
    [InlineData("MusicVolume", "Left", "MusicVolume")]
    public void Left_and_right_cross_the_settings_columns(string from, string key, string to)
    {
        var h = Started();
        var scope = Open(h, "settings");
        h.Press("Down");
        scope.Focus(h.Button("/Menus/Settings/" + from));
        var before = h.Menus.Settings.Audio.Music;

        h.Press(key);

        Assert.Same(h.Button("/Menus/Settings/" + to), scope.Focused);
        // The row with the same button on both ends is the slider, where Left takes 5 off the
        // music volume and the focus stays. In the other rows the volume must not move, so Left
        // from WindowSize arrives on the music slider without turning it down.
        Assert.Equal(from == to ? before - 5 : before, h.Menus.Settings.Audio.Music);
    }

    [Fact]
    public void M_says_for_a_moment_that_the_sound_is_off_and_again_that_it_is_on()
    {
        var h = Started();
        var notices = h.Scene.Container.Resolve<Notices>();
        var shown = new List<Notice>();

        // Calls the toggle directly, not through the M key, and runs no frame, so the notice has
        // to be there as soon as the call returns.
        h.Menus.ToggleMute();
        notices.Showing(shown);
        Assert.Contains(shown, n => n.Text == "Sound off (M turns it back on)");
        Assert.True(h.Menus.Settings.Audio.Mute);
        h.Menus.ToggleMute();
        notices.Showing(shown);
        Assert.Contains(shown, n => n.Text == "Sound on");
        Assert.False(h.Menus.Settings.Audio.Mute);
    }

    // The menu named, open with its buttons all pressable (money for every purchase).
    private static UiFocusScope Open(MenuHost h, string menu)
    {
        // Invoking OnClick runs a button's action without moving the focus to it or stepping a
        // frame. Settings is reached through the pause menu and the start-over question through
        // settings, as a player would reach them.
        switch (menu)
        {
            case "pause":
                h.Press("Escape");
                return Scope(h, "/Menus/Pause");
            case "settings":
                h.Press("Escape");
                h.Button("/Menus/Pause/Settings").OnClick.Invoke();
                return Scope(h, "/Menus/Settings");
            case "start over":
                h.Press("Escape");
                h.Button("/Menus/Pause/Settings").OnClick.Invoke();
                h.Button("/Menus/Settings/StartOver").OnClick.Invoke();
                return Scope(h, "/Menus/StartOver");
            // Both pages of the upgrade panel come here, the staff page being the one it opens on.
            // A misspelt menu name would land here too and test the staff page.
            default:
                h.Scene.Container.Resolve<Wallet>().AddMoney(100000);
                var panel = h.Scene.FindComponent<UpgradePanel>()!;
                panel.OnPanelOpen();
                if (menu == "upgrades page")
                {
                    panel.OnUpgradeBuuttonClick();
                }
                h.Frames(1);
                return Scope(h, "/UI/UpgradePanel");
        }
    }

    /// <summary>
    /// Find gives null for a path that is not in the scene, so a renamed menu ends in a null
    /// reference here.
    /// </summary>
    private static UiFocusScope Scope(MenuHost h, string path) => h.Scene.Find(path)!.GetComponent<UiFocusScope>()!;

    private static void Down(MenuHost h, Device device)
    {
        switch (device)
        {
            case Device.Keys: h.Press("Down"); break;
            case Device.Pad: h.Press("Down", pad: true); break;
            default:
                // A flick: out past half way, then back to rest.
                h.PadStick = new Vector2(0, 0.9f);
                // Out and back take a frame each, so the stick is seen at rest before the next
                // flick and one call makes one move. Positive Y is down.
                h.Frames(1);
                h.PadStick = Vector2.Zero;
                h.Frames(1);
                break;
        }
    }

    /// <summary>
    /// The focus starts on the button that resumes, so confirming at once goes back to play. Three
    /// Downs and a single Up both end on quit, as the focus wraps from the first button to the
    /// last. In the fourth row Down reaches settings, confirm opens it, and back returns to the
    /// pause menu, not to play.
    /// </summary>
    [Theory]
    // the presses after the menu opened, by keyboard and by pad, and what they come to
    [InlineData("Enter", "A", "resumed")]
    [InlineData("Down Down Down Enter", "Down Down Down A", "quit")]
    [InlineData("Down Enter", "Down A", "settings")]
    [InlineData("Down Enter Escape", "Down A B", "paused")]
    [InlineData("Escape", "B", "resumed")]
    [InlineData("Up Enter", "Up A", "quit")]
    public void Confirm_presses_the_focused_button_and_back_backs_out(string keys, string pad, string outcome)
    {
        // Each device gets a game of its own, so nothing the keys did carries over to the pad's
        // turn.
        foreach (var (presses, isPad) in new[] { (keys, false), (pad, true) })
        {
            var h = Started();
            h.Press(isPad ? "Start" : "Escape", isPad);
            foreach (var p in presses.Split(' '))
            {
                h.Press(p, isPad);
            }
            // Quit is asked first because the request leaves the game paused, as the last check
            // expects, and would otherwise be read as one of the menus.
            var now = h.Menus.QuitRequested ? "quit"
                : h.Pause.Settings.Root.ActiveSelf ? "settings"
                : h.Pause.IsOpen ? "paused"
                : "resumed";
            Assert.Equal(outcome, now);
            Assert.Equal(outcome != "resumed", h.Scene.IsPaused);
        }
    }

    /// <summary>
    /// Back leaves one menu at a time, while Start goes straight to play: here from settings,
    /// opened over the pause menu, and then from the question opened over settings.
    /// </summary>
    [Fact]
    public void Start_closes_every_menu_of_its_own_at_once()
    {
        var h = Started();
        h.Press("Start", pad: true);
        h.Press("Down", pad: true);
        h.Press("A", pad: true);
        Assert.True(h.Pause.Settings.Root.ActiveSelf);
        h.Press("Start", pad: true);
        Assert.False(h.Scene.IsPaused);
        // Even from the start-over question.
        h.Press("Start", pad: true);
        h.Button("/Menus/Pause/Settings").OnClick.Invoke();
        h.Button("/Menus/Settings/StartOver").OnClick.Invoke();
        h.Press("Start", pad: true);
        Assert.False(h.Pause.StartOverQuestion.IsOpen);
        Assert.False(h.Scene.IsPaused);
    }

    [Fact]
    public void A_level_without_the_shared_question_gets_the_menus_with_start_over_greyed()
    {
        var scene = Path.Combine(_temp.Path, "bare.json");
        File.WriteAllText(scene, """{ "name": "Bare", "objects": [ { "name": "Floor" } ] }""");
        var log = new MemoryLog();
        // MenuHost is tied to the shipped level and its templates, so the menu layer and the host
        // are put together by hand here. The level file holds nothing but a floor; the menus come
        // in through Attach.
        var menus = new MenuLayer(new WindowSettings(), null, log);
        var host = new GameHost(scene, new MemoryKeyValueStore(), log, extend: menus.Attach, dev: true);
        host.Frame(1f / 60f);
        var pause = host.Scene.Find("/Menus")!.GetComponent<PauseMenu>()!;

        pause.Open();
        host.Scene.Find("/Menus/Pause/Settings")!.GetComponent<UiButton>()!.OnClick.Invoke();
        host.Frame(1f / 60f);

        Assert.True(pause.Settings.Root.ActiveSelf);
        // The button is still built, but it cannot be pressed, since there is no question for it
        // to open.
        Assert.False(host.Scene.Find("/Menus/Settings/StartOver")!.GetComponent<UiButton>()!.Interactable);
        Assert.Null(host.Scene.Find("/Menus/StartOver"));
        pause.Resume();
        host.Frame(1f / 60f);
        Assert.False(host.Scene.IsPaused);
    }

    [Fact]
    public void The_window_rows_say_what_they_are_set_to_and_a_size_chosen_is_a_window()
    {
        var h = new MenuHost(new WindowSettings { Fullscreen = true, Size = new WindowSize(1920, 1080) });
        h.Frames(30);
        h.Press("Escape");
        h.Button("/Menus/Pause/Settings").OnClick.Invoke();
        Assert.Equal("Fullscreen (F11): on", h.Button("/Menus/Settings/WindowMode").Label);
        Assert.Equal("Window size: 1920x1080", h.Button("/Menus/Settings/WindowSize").Label);
        h.Button("/Menus/Settings/WindowSize").OnClick.Invoke();
        // One press goes from 1920x1080 to the next size up and also leaves fullscreen. The next
        // press, from 2560x1440, wraps round to 1280x720.
        Assert.Equal((new WindowSize(2560, 1440), false), (h.Menus.Settings.Size, h.Menus.Settings.Fullscreen));
        h.Button("/Menus/Settings/WindowSize").OnClick.Invoke();
        Assert.Equal(new WindowSize(1280, 720), h.Menus.Settings.Size);
        // No frame has run since the presses, so the labels are brought up to date by hand.
        h.Pause.Settings.Refresh();
        Assert.Equal("Fullscreen (F11): off", h.Button("/Menus/Settings/WindowMode").Label);
        Assert.Equal("Window size: 1280x720", h.Button("/Menus/Settings/WindowSize").Label);
    }

    [Fact]
    public void A_slider_moves_a_step_with_left_and_right_and_the_change_is_applied_and_written_at_once()
    {
        // The data folder is what gives the settings a file to be written to.
        var h = new MenuHost(dataDir: _temp.Path);
        h.Frames(30);
        h.Press("Escape");
        h.Press("Down");
        h.Press("Enter");
        // Master volume, music, effects, mute, mute when unfocused, interface size.
        foreach (var p in "Down Down Down Down Down Right Right".Split(' '))
        {
            h.Press(p);
        }
        Assert.Equal(120, h.Menus.Settings.UiScale);
        // The setting is a percentage and the interface takes a factor, so 120 becomes 1.2. The
        // file is then loaded afresh while the game is still running, which shows that the write
        // did not wait for the menu to close.
        Assert.Equal(1.2f, h.Scene.Ui.UserScale, 5);
        Assert.Equal("Interface size: 120 %", h.Button("/Menus/Settings/UiScale").Label);
        Assert.Equal(120, WindowSettings.Load(_temp.Path, h.Log).UiScale);
        // Left past the end stays at the end.
        for (var i = 0; i < 10; i++)
        {
            h.Press("Left");
        }
        Assert.Equal(WindowSettings.MinUiScale, WindowSettings.Load(_temp.Path, h.Log).UiScale);
    }

    [Theory]
    [InlineData("MasterVolume", "50")]
    [InlineData("MusicVolume", "50")]
    [InlineData("EffectsVolume", "50")]
    [InlineData("Mute", "True")]
    [InlineData("UiScale", "120")]
    [InlineData("PauseOnFocusLoss", "False")]
    [InlineData("SilentWhenUnfocused", "False")]
    [InlineData("WindowMode", "True")]
    [InlineData("WindowSize", "1600x900")]
    [InlineData("Multisampling", "True")]
    [InlineData("RenderScale", "75")]
    public void A_click_on_a_row_changes_its_setting_and_the_file_says_so(string row, string after)
    {
        var h = new MenuHost(dataDir: _temp.Path);
        h.Frames(30);
        h.Press("Escape");
        h.Button("/Menus/Pause/Settings").OnClick.Invoke();
        var b = h.Button("/Menus/Settings/" + row);
        // A slider is set from where the click lands along it: the middle.
        h.Click = h.Centre(b);
        h.Frames(1);
        // Checked first in the settings in use and then in a fresh load of the file, so a change
        // that was applied but not written fails, and so does the reverse.
        Assert.Equal(after, Read(h.Menus.Settings, row));
        Assert.Equal(after, Read(WindowSettings.Load(_temp.Path, h.Log), row));
        // Guards the table itself: if the expected value were the default, a click that did
        // nothing would pass.
        Assert.NotEqual(after, Read(new WindowSettings(), row));
    }

    /// <summary>
    /// Turns a row's setting into text so that numbers, switches and sizes fit one theory: 50,
    /// True, 1600x900. The cast in the last arm makes the whole switch an object. A row name not
    /// listed reads the render scale, so a new row needs its own arm.
    /// </summary>
    private static string Read(WindowSettings s, string row) => (row switch
    {
        "MasterVolume" => s.Audio.Master,
        "MusicVolume" => s.Audio.Music,
        "EffectsVolume" => s.Audio.Effects,
        "Mute" => s.Audio.Mute,
        "UiScale" => s.UiScale,
        "PauseOnFocusLoss" => s.PauseOnFocusLoss,
        "SilentWhenUnfocused" => s.Audio.SilentWhenUnfocused,
        "WindowMode" => s.Fullscreen,
        "WindowSize" => s.Size,
        "Multisampling" => s.Msaa,
        _ => (object)s.RenderScale,
    }).ToString()!;

    [Fact]
    public void Start_over_asks_first_and_yes_starts_a_fresh_game_at_once()
    {
        var store = new MemoryKeyValueStore();
        var h = new MenuHost(store: store);
        h.Frames(30);
        h.Scene.Container.Resolve<Wallet>().AddMoney(500);
        // Taken after the 500 was added, so the check after No shows that the stored money was
        // left alone.
        var before = store.GetInt("Money_value");
        h.Press("Escape");
        h.Button("/Menus/Pause/Settings").OnClick.Invoke();
        h.Button("/Menus/Settings/StartOver").OnClick.Invoke();
        Assert.True(h.Pause.StartOverQuestion.IsOpen);
        Assert.Equal("Your shop, money and upgrades will be erased. Start over?",
            h.Scene.Find("/Menus/StartOver/Question")!.GetComponent<UiText>()!.Text);
        // It opens on No.
        h.Press("Enter");
        Assert.False(h.Pause.StartOverQuestion.IsOpen);
        Assert.True(h.Pause.Settings.Root.ActiveSelf);
        Assert.Equal(before, store.GetInt("Money_value"));

        h.Button("/Menus/Settings/StartOver").OnClick.Invoke();
        // The question opens on No again, so Left is needed to reach Yes before Enter.
        h.Press("Left");
        h.Press("Enter");
        // The reload has already happened by the end of the frame that took the press.
        Assert.Equal(1, h.Host.ReloadCount);
        h.Frames(30);
        Assert.False(h.Scene.IsPaused);
        // h.Scene asks the host on each use, so this wallet belongs to the scene in place after
        // the reload. It holds a new game's 20, without the 500.
        Assert.Equal(20, h.Scene.Container.Resolve<Wallet>().Value);
        Assert.False(h.Scene.Find("/Hall/StorageCorner")!.ActiveSelf);
    }
}
