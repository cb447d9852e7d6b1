using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop.Tests;

/// <summary>World labels keep clear of the interface: none shows under the money counter or an open panel, and a
/// label by the window's edge is pushed back inside it.</summary>
public class LabelLayoutTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Every character 0.6 of the font size wide, a line as high as the font.</summary>
    private static Vector2 Measure(string text, float size) => new(text.Length * size * 0.6f, size);

    private static GameHost At(string standAt, bool openPanel = false)
    {
        var host = new GameHost(TestPaths.ShippedScene, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);
        host.Scene.Find("/Hall/StorageCorner")!.GetComponent<SpecialTutorialDisabler>()!.EnableItem();
        host.Run(1f);
        host.Scene.Find("/Player")!.Position = host.Scene.Find(standAt)!.Position with { Y = 0f };
        if (openPanel)
        {
            host.Scene.FindComponent<UpgradePanel>()!.OnPanelOpen();
        }
        host.Run(1f);
        return host;
    }

    private static LabelLayout Lay(GameHost host, bool withPanels = true)
    {
        var list = new DrawList();
        list.Collect(host.Scene);
        var fit = new PanelFit((t, size) => Measure(t.ToString(), size).X);
        fit.Measure(list.Ui, Screen);
        var layout = new LabelLayout(Measure);
        if (withPanels)
        {
            layout.TakePanels(list.Ui, fit, Screen);
        }
        layout.Place(list.WorldLabels, host.Scene.MainCamera!, Screen);
        return layout;
    }

    [Theory]
    // Stocking the first stall, the upgrade spot's sign lies where the money counter is drawn; at the upgrade spot
    // with its panel open, under the panel.
    [InlineData("/Hall/Stalls/Stall1/Dressing/Volume", false)]
    [InlineData("/UpgradeSpot", true)]
    public void No_label_shows_under_the_interface_and_the_upgrade_sign_under_it_is_hidden(string standAt, bool openPanel)
    {
        var host = At(standAt, openPanel);
        var layout = Lay(host);

        // On screen, the sign would show if the interface did not hide it.
        Assert.Contains(Lay(host, withPanels: false).Shown, l => l.Label is WorldText { Text: "UPGRADES" });
        Assert.NotEmpty(layout.Panels);
        foreach (var label in layout.Shown)
        {
            Assert.DoesNotContain(layout.Panels, p => LabelLayout.Overlap(label.Box, p));
        }
        Assert.DoesNotContain(layout.Shown, l => l.Label is WorldText { Text: "UPGRADES" });
    }

    [Theory]
    // a box of half size (50, 20): inside stays put; past the right or top edge it comes back in; wholly off it is
    // not the layout's to place
    [InlineData(640, 360, 640, 360)]
    [InlineData(1260, 360, 1230, 360)]
    [InlineData(30, 10, 50, 20)]
    public void A_label_by_the_edge_is_pushed_back_inside(float x, float y, float insideX, float insideY) =>
        Assert.Equal(new Vector2(insideX, insideY), LabelLayout.Inside(new Vector2(x, y), new Vector2(50, 20), Screen));
}
