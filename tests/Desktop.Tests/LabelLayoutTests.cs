using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Desktop.Tests;

/// <summary>World labels keep clear of the interface: none shows under the money counter, its texts or an open panel
/// (one under the interface is moved aside, and under an open panel's dimmed screen none shows), and a label by the
/// window's edge is pushed back inside it.</summary>
public class LabelLayoutTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Every character 0.6 of the font size wide, a line as high as the font.</summary>
    private static Vector2 Measure(string text, float size) => new(text.Length * size * 0.6f, size);

    private static GameHost At(string standAt, bool openPanel = false)
    {
        var host = new GameHost(ShippedLevel.InRepository, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);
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
            layout.TakeShields(list.LabelShields, host.Scene.MainCamera!, Screen);
        }
        layout.Place(list.WorldLabels, host.Scene.MainCamera!, Screen);
        return layout;
    }

    [Fact]
    public void A_label_under_the_interface_is_moved_to_where_it_shows_clear_of_it()
    {
        var host = At("/Hall/Stalls/Stall1/Dressing/Volume");
        var sign = Lay(host, withPanels: false).Shown.Single(l => l.Label is WorldText { Text: "UPGRADES" });
        // A panel of the interface laid right over the sign, as the money counter lies over it with the view further east.
        var panel = new SceneObject("Cover");
        var image = panel.AddComponent<UiImage>();
        image.Anchor = Vector2.Zero;
        image.Pivot = Vector2.Zero;
        image.Offset = new Vector2(sign.Box.X - 10f, sign.Box.Y - 4f) / UiSystem.ScaleFor(Screen);
        image.Size = new Vector2(sign.Box.Z + 20f, sign.Box.W + 8f) / UiSystem.ScaleFor(Screen);
        panel.SetParent(host.Scene.Find("/UI")!);

        var layout = Lay(host);

        var moved = layout.Shown.Single(l => l.Label is WorldText { Text: "UPGRADES" });
        Assert.DoesNotContain(layout.Panels, p => LabelLayout.Overlap(moved.Box, p));
        Assert.True(Vector2.Distance(moved.At, sign.At) <= sign.Box.W + 20f, $"moved from {sign.At} to {moved.At}");
    }

    [Theory]
    // at the storage, its count under the income line and the rising "+N" as the coins come in; the upgrade spot with
    // its panel open
    [InlineData("/Hall/StorageCorner/FloorMark", false)]
    [InlineData("/Hall/Stalls/Stall1/Dressing/Volume", false)]
    [InlineData("/UpgradeSpot", true)]
    public void No_label_shows_under_the_interface_its_texts_among_it(string standAt, bool openPanel)
    {
        var host = At(standAt, openPanel);
        host.Scene.Container.Resolve<Wallet>().AddMoney(120, MoneyAccount.TestKey);
        host.Run(0.3f);
        var layout = Lay(host);

        Assert.Contains(layout.Panels, p => p.Y > 80f && p.Y < 110f);
        foreach (var label in layout.Shown)
        {
            Assert.DoesNotContain(layout.Panels, p => LabelLayout.Overlap(label.Box, p));
        }
        if (openPanel)
        {
            Assert.Empty(layout.Shown);
        }
    }

    [Fact]
    public void Stocking_a_stall_its_count_stays_off_the_shopkeeper()
    {
        var host = At("/Hall/Stalls/Stall1/Marker");
        host.Run(3f);
        host.Scene.Find("/Player")!.Position = host.Scene.Find("/Hall/Stalls/Stall1/Dressing/Volume")!.Position with { Y = 0f };
        host.Run(1f);
        var list = new DrawList();
        list.Collect(host.Scene);
        var layout = new LabelLayout(Measure);
        layout.TakeShields(list.LabelShields, host.Scene.MainCamera!, Screen);
        var body = Assert.Single(layout.Panels);
        layout.Place(list.WorldLabels, host.Scene.MainCamera!, Screen);

        var count = Assert.Single(layout.Shown, l => l.Label is WorldText { Text: "3/8" });
        Assert.False(LabelLayout.Overlap(count.Box, body), $"the count {count.Box} over the shopkeeper {body}");
    }

    [Fact]
    public void A_crowd_at_a_starving_stall_shows_one_mark_with_its_count_not_a_heap_of_faces()
    {
        var host = new GameHost(ShippedLevel.InRepository, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);
        host.Run(0.5f);
        // Three stalls open and bring their visitors; the second one (which the guide does not restock) is empty.
        var stall = host.Scene.Find("/Hall/Stalls/Stall2")!.GetComponent<Stall>()!;
        foreach (var other in new[] { "Stall1", "Stall2", "Stall3" })
        {
            host.Scene.Find("/Hall/Stalls/" + other)!.GetComponent<Stall>()!.BuyingComponent!.Unlock();
        }
        host.Run(0.5f);
        while (!stall.IsEmpty)
        {
            stall.DisableNextItem();
        }
        stall.Load(0);
        // Until two wait at it, its mark grown in: a few seconds after their walk in.
        var queue = stall.GetComponent<VisitorQueue>()!;
        var empty = host.Scene.Find("/Hall/Stalls/Stall2/Empty")!;
        host.Until(() => queue.Count >= 2 && empty.LocalScale.X > 0.99f, "two waiting at the emptied stall, its mark grown in", seconds: 30f);

        var layout = Lay(host);

        var mark = Assert.Single(layout.Shown, l => l.Label.SceneObject.Path == "/Hall/Stalls/Stall2/Empty/Mark");
        Assert.Equal("!" + queue.Count, ((WorldText)mark.Label).Text);
        var images = layout.Shown.Where(l => l.Label is WorldImage).ToList();
        Assert.Contains(images, l => l.Label.SceneObject.Path == "/Hall/Stalls/Stall2/Empty");
        foreach (var a in images)
        {
            Assert.DoesNotContain(images, b => b.Label != a.Label && b.Label.SceneObject.Parent != a.Label.SceneObject.Parent
                && LabelLayout.Overlap(a.Box, b.Box));
        }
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
