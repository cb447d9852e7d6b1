/*
 * Drives the title screen through a MenuHost, which steps frames and takes key presses, pad
 * presses and clicks, then reads the outcome off the menus, the scene and the clock. Tests that
 * need an open title start from Titled, act, and only then assert; a click is set on the host
 * first and a frame is run after it. The last test needs no host: it puts the options, the kind of
 * window and an in-memory store straight to App.OpensOnTitle.
 */
using Shopkeeper.Desktop.Menus;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The title screen a returning player starts on, worked by keys, pad and mouse, and when it opens at all.</summary>
public class TitleScreenTests
{
    private static MenuHost Titled()
    {
        var h = new MenuHost(title: true);
        h.Frames(10);
        return h;
    }

    /// <summary>
    /// Menus.Title is nullable; the ! holds because the hosts passed in come from Titled, which
    /// asks for a title.
    /// </summary>
    private static TitleScreen Title(MenuHost h) => h.Menus.Title!;

    public enum Device { Keys, Pad, Mouse }

    [Theory]
    [InlineData(Device.Keys)]
    [InlineData(Device.Pad)]
    [InlineData(Device.Mouse)]
    public void The_shop_waits_stopped_under_the_title_until_continue_is_pressed(Device device)
    {
        var h = Titled();
        Assert.True(Title(h).IsOpen);
        Assert.True(h.Scene.IsPaused);
        // Read while the title is up: the same value thirty frames later shows the clock stands,
        // and play must later take it past this value.
        var time = h.Host.Clock.Time;
        h.Frames(30);
        Assert.Equal(time, h.Host.Clock.Time);

        switch (device)
        {
            case Device.Keys: h.Press("Enter"); break;
            case Device.Pad: h.Press("A", pad: true); break;
            default:
                h.Click = h.Centre(Title(h).ContinueButton);
                h.Frames(1);
                break;
        }
        Assert.False(Title(h).IsOpen);
        h.Frames(2);
        Assert.False(h.Scene.IsPaused);
        Assert.True(h.Host.Clock.Time > time);
        // Play is play: the pause menu is the one Esc brings now.
        h.Press("Escape");
        Assert.True(h.Pause.IsOpen);
    }

    [Fact]
    public void Settings_opened_from_the_title_lead_back_to_it_and_the_controls_page_back_to_the_settings()
    {
        var h = Titled();
        h.Click = h.Centre(h.Button("/Menus/Title/Settings"));
        h.Frames(1);
        Assert.False(Title(h).IsOpen);
        Assert.True(h.Pause.Settings.Root.ActiveSelf);

        h.Click = h.Centre(h.Button("/Menus/Settings/Controls"));
        h.Frames(1);
        var controls = h.Scene.Find("/Menus/Controls")!;
        Assert.True(controls.ActiveSelf);
        // Objects without a UiText give null here, and OfType drops those, leaving only the page's
        // real texts to search.
        var cells = controls.SelfAndDescendants().Select(o => o.GetComponent<UiText>()?.Text).OfType<string>().ToList();
        Assert.Contains("Gamepad", cells);
        Assert.Contains("W A S D or arrows", cells);
        h.Press("Escape");
        Assert.False(controls.ActiveSelf);
        Assert.True(h.Pause.Settings.Root.ActiveSelf);

        // Each Escape climbs one level, from controls to settings to title. The settings belong to
        // h.Pause, so the pause menu itself must be seen to stay shut.
        h.Press("Escape");
        Assert.True(Title(h).IsOpen);
        Assert.False(h.Pause.IsOpen);
    }

    [Fact]
    public void Quit_on_the_title_ends_the_game_and_locations_waits_for_a_chain_to_show()
    {
        var h = Titled();
        Assert.Equal(h.Pause.HasLocations, h.Button("/Menus/Title/Locations").Interactable);
        h.Click = h.Centre(h.Button("/Menus/Title/Quit"));
        h.Frames(1);
        Assert.Equal("Quit", h.Menus.QuitReason);
    }

    [Theory]
    [InlineData(true, false, false, 1, true)]   // a returning player in a window
    [InlineData(true, false, false, 0, false)]  // a first start: straight into the guide
    [InlineData(false, false, false, 1, false)] // headless or a screenshot
    [InlineData(true, true, false, 1, false)]   // a script plays
    [InlineData(true, false, true, 1, false)]   // the autopilot plays
    public void The_title_opens_only_for_a_returning_player_in_a_played_window(bool played, bool script, bool autopilot, int started, bool opens)
    {
        var store = new MemoryKeyValueStore();
        // Money is the same in each row, so the row with started at 0 shows that a stored balance
        // alone does not make a returning player.
        store.SetLong(SaveKeys.Money, 40);
        store.SetLong(SaveKeys.IsNotFirstStart(SaveLocation.First), started);
        var options = new Options { InputPath = script ? "input.jsonl" : null, Autopilot = autopilot };
        Assert.Equal(opens, App.OpensOnTitle(options, played, store));
    }
}
