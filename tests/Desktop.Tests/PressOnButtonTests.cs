using System.Numerics;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Desktop.Tests;

/// <summary>A press that starts on a button belongs to the button: held there, or dragged off it, it never walks
/// the shopkeeper, whichever screen is up.</summary>
public sealed class PressOnButtonTests
{
    [Theory]
    [InlineData("the debug menu")]
    [InlineData("a reset's question")]
    [InlineData("the upgrade panel")]
    [InlineData("the pause menu")]
    [InlineData("the settings")]
    [InlineData("the start-over question")]
    public void A_press_on_any_button_on_screen_moves_nothing(string screen)
    {
        var h = new MenuHost();
        h.Frames(300);
        Show(h, screen);
        var buttons = OnScreen(h);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var at = h.Player.Position;
            Hold(h, h.Centre(b));
            Assert.True(Vector3.Distance(at, h.Player.Position) < 1e-4f, $"{b.SceneObject.Path} on {screen} walked the shopkeeper");
            Assert.Equal(0f, h.Scene.FindComponent<MovementController>()!.Acceleration);
        }
    }

    [Fact]
    public void A_press_on_the_floor_walks()
    {
        var h = new MenuHost();
        h.Frames(300);
        var at = h.Player.Position;
        Hold(h, new Vector2(640, 600));
        Assert.True(Vector3.Distance(at, h.Player.Position) > 0.5f);
    }

    // Pressed at the point for half a second, dragged off for half a second, let go (on no button: no click).
    private static void Hold(MenuHost h, Vector2 point)
    {
        h.Pointer = point;
        h.MouseDown = true;
        h.Frames(30);
        h.Pointer = point + new Vector2(150, 120);
        h.Frames(30);
        h.MouseDown = false;
        h.Frames(60);
    }

    private static void Show(MenuHost h, string screen)
    {
        switch (screen)
        {
            case "the debug menu":
                h.Press("F9");
                break;
            case "a reset's question":
                h.Press("F9");
                h.Button("/UI/DebugMenu/Erase").OnClick.Invoke();
                break;
            case "the upgrade panel":
                h.Scene.Container.Resolve<Wallet>().AddMoney(100000);
                h.Scene.FindComponent<UpgradePanel>()!.OnPanelOpen();
                break;
            case "the pause menu":
                h.Press("Escape");
                break;
            case "the settings":
                h.Press("Escape");
                h.Button("/Menus/Pause/Settings").OnClick.Invoke();
                break;
            case "the start-over question":
                h.Press("Escape");
                h.Button("/Menus/Pause/Settings").OnClick.Invoke();
                h.Button("/Menus/Settings/StartOver").OnClick.Invoke();
                break;
        }
        h.Frames(1);
    }

    // Every button a press can land on now: the top-most under its own centre is itself.
    private static List<UiButton> OnScreen(MenuHost h)
    {
        var screen = h.Scene.Input.ScreenSize;
        return h.Scene.AllObjects().SelectMany(o => o.Components.OfType<UiButton>())
            .Where(b => b.IsActiveAndEnabled && h.Scene.Ui.HitButton(h.Centre(b), screen) == b)
            .ToList();
    }
}
