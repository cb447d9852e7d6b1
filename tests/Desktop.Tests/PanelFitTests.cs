using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The money counter's layout: a centred round panel, a coin on its left and the amount on its right.</summary>
public class PanelFitTests
{
    /// <summary>Layouts are made for 720 pixels high: here everything is half as large again.</summary>
    private static readonly Vector2 Screen = new(1920, 1080);

    /// <summary>Every character as wide as half the font size: widths are easy to reckon.</summary>
    private static float HalfEm(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    private static (List<Component> Elements, UiImage Panel, UiImage Coin, UiText Amount) Counter(string amount, bool roundPanel = true)
    {
        var group = new SceneObject("Wallet");
        T Add<T>(string name, Vector2 offset, Vector2 size) where T : UiRect, new()
        {
            var o = new SceneObject(name);
            o.SetParent(group);
            var e = o.AddComponent<T>();
            e.Anchor = new Vector2(0.5f, 0f);
            e.Offset = offset;
            e.Size = size;
            return e;
        }
        var panel = Add<UiImage>("Panel", new(0, 46), new(230, 64));
        panel.Shape = roundPanel ? "round" : "rect";
        var coin = Add<UiImage>("Coin", new(-70, 46), new(44, 44));
        coin.Shape = "circle";
        var text = Add<UiText>("Money", new(22, 46), new(140, 56));
        text.FontSize = 40;
        text.Text = amount;
        return ([panel, coin, text], panel, coin, text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,250")]
    [InlineData("123456")]
    public void A_text_that_fits_leaves_the_counter_as_laid_out(string amount)
    {
        // At a 60 pixel font "123456" is 180 wide, with 18 of room: inside the 210 of its rectangle.
        var (elements, panel, coin, text) = Counter(amount);
        var fit = new PanelFit(HalfEm);

        fit.Measure(elements, Screen);

        foreach (var e in new UiRect[] { panel, coin, text })
        {
            Assert.Equal(e.ScreenRect(Screen), fit.RectOf(e, Screen));
        }
    }

    [Fact]
    public void A_wider_text_widens_the_panel_and_its_rectangle_and_the_group_stays_centred()
    {
        // 9 characters at a 60 pixel font: 270 wide and 18 of room, 78 more than the 210 of the text's rectangle.
        var (elements, panel, coin, text) = Counter("123456789");
        var fit = new PanelFit(HalfEm);

        fit.Measure(elements, Screen);

        Assert.Equal(panel.ScreenRect(Screen) + new Vector4(-39, 0, 78, 0), fit.RectOf(panel, Screen));
        Assert.Equal(coin.ScreenRect(Screen) + new Vector4(-39, 0, 0, 0), fit.RectOf(coin, Screen));
        Assert.Equal(text.ScreenRect(Screen) + new Vector4(-39, 0, 78, 0), fit.RectOf(text, Screen));
        // The panel is still centred on the screen, and the text still starts where the coin ends.
        var p = fit.RectOf(panel, Screen);
        Assert.Equal(960f, p.X + p.Z / 2, 3);
        var c = fit.RectOf(coin, Screen);
        Assert.Equal(c.X + c.Z, fit.RectOf(text, Screen).X, 3);
    }

    [Fact]
    public void A_panel_pinned_by_its_left_edge_grows_to_the_right()
    {
        var (elements, panel, _, _) = Counter("123456789");
        panel.Pivot = new Vector2(0f, 0.5f);
        var fit = new PanelFit(HalfEm);

        fit.Measure(elements, Screen);

        Assert.Equal(panel.ScreenRect(Screen) + new Vector4(0, 0, 78, 0), fit.RectOf(panel, Screen));
    }

    [Fact]
    public void Without_a_round_panel_nothing_moves()
    {
        var (elements, panel, _, text) = Counter("123456789", roundPanel: false);
        var fit = new PanelFit(HalfEm);

        fit.Measure(elements, Screen);

        Assert.Equal(panel.ScreenRect(Screen), fit.RectOf(panel, Screen));
        Assert.Equal(text.ScreenRect(Screen), fit.RectOf(text, Screen));
    }
}
