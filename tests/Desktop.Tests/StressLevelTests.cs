using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The stress level the renderer is measured on: it loads as the program checks levels, and holds what it
/// says it holds once it has started.</summary>
public class StressLevelTests
{
    private static string StressScene => Path.Combine(ShippedLevel.RepoRoot, "content", "scenes", "stress.json");

    [Fact]
    public void The_stress_level_passes_the_check()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(["--check-scene", "--scene", StressScene], stdout, stderr, _ => null);

        Assert.True(code == 0, stderr.ToString());
        Assert.Equal("ok", stdout.ToString().Trim());
    }

    [Fact]
    public void Forty_visitors_helpers_and_the_cashier_trade_in_a_full_shop_among_four_hundred_coins()
    {
        var host = new GameHost(StressScene, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);

        host.Run(1f);

        var stalls = host.Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>().ToList();
        Assert.Equal(6, stalls.Count);
        Assert.All(stalls, s => Assert.True(s.IsFilled, $"{s.SceneObject.Name} holds {s.ItemCount}"));
        var piles = host.Scene.Find("/Piles")!;
        Assert.Equal(400, piles.Children.Sum(p => p.Children.Count(c => c.Name.StartsWith("Coin", StringComparison.Ordinal) && c.ActiveSelf)));
        var visitors = host.Scene.FindComponent<VisitorManager>()!.VisitorCreator.GetCharacterList();
        Assert.Equal(40, visitors.Count);
        Assert.Equal(3, host.Scene.FindComponent<EmployeeManager>()!.Employees.Count);
        Assert.True(host.Scene.FindComponent<CashBox>()!.IsCasierBought);

        // Half a minute on: most visitors are out on trips at once, and the till has taken money.
        host.Run(30f);
        Assert.True(visitors.Count(v => v.CharacterObject.ActiveSelf) >= 30, "fewer than 30 visitors out");
        Assert.True(host.Scene.FindComponent<CashBox>()!.MoneySpot.IndexFilled > 0 || host.Scene.Container.Resolve<Wallet>().Value > 0);
    }
}
