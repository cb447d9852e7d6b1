/*
 * Starts the shipped level with or without the developer's tools, presses keys on a TestInput that
 * stands in for the host's devices, and checks the scene after a frame. A press shows its effect
 * only once a frame has run. A key in a script is judged earlier, before the game runs at all.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

/// <summary>The developer's keys (N's money, F9's saved-game menu) work only when the program asked for them, so a
/// player never cheats money or opens the resets by accident.</summary>
public class DevToolsTests
{
    /// <summary>
    /// Both keys go down before the same frame, so that one frame has to handle both. The wallet
    /// holds 20 at the start and one press of N adds 400, which makes 420.
    /// </summary>
    [Theory]
    [InlineData(false, 20, false)]
    [InlineData(true, 420, true)]
    public void N_and_F9_work_only_with_the_developers_tools_on(bool dev, long money, bool menuShown)
    {
        var host = ShippedLevel.Start(dev: dev);
        var devices = new TestInput();
        host.Devices = devices;
        host.Run(0.5f);
        devices.PressKey("N");
        devices.PressKey("F9");
        host.Frame(1f / 60f);

        Assert.Equal(money, host.Scene.Container.Resolve<Wallet>().Value);
        Assert.Equal(menuShown, host.Scene.Find("/UI/DebugMenu")!.ActiveSelf);
    }

    [Fact]
    public void A_script_pressing_N_without_the_developers_tools_is_refused_saying_what_it_needs()
    {
        var e = Assert.Throws<FormatException>(() => new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(),
            script: ScriptedInput.Parse("{\"t\": 0, \"key\": \"F3\"}\n{\"t\": 1, \"key\": \"N\"}", "test-input"), templates: ShippedLevelFile.Templates));

        Assert.Equal("test-input: line 2: the key \"N\" is a developer's tool: it works only with --dev", e.Message);
    }

    [Fact]
    public void The_saved_games_menu_works_like_every_menu_and_Esc_closes_it()
    {
        var host = ShippedLevel.Start(dev: true);
        var devices = new TestInput();
        host.Devices = devices;
        host.Run(0.5f);
        devices.PressKey("F9");
        host.Frame(1f / 60f);
        var menu = host.Scene.Find("/UI/DebugMenu")!;
        Assert.True(menu.ActiveSelf);
        // The pause has to end with the menu, or the game would stay frozen behind a hidden one.
        Assert.True(host.Scene.IsPaused);
        Assert.Same(menu.GetComponent<UiFocusScope>(), host.Scene.Ui.TopScope);

        devices.PressKey("Escape");
        host.Frame(1f / 60f);
        Assert.False(menu.ActiveSelf);
        Assert.False(host.Scene.IsPaused);
    }
}
