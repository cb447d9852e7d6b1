using Shopkeeper.Engine;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The stress level the renderer is measured on: it loads as the program checks levels, and holds what it
/// says it holds once it has started.</summary>
public class StressLevelTests
{
    private static string StressScene => Path.Combine(TestPaths.RepoRoot, "content", "scenes", "stress.json");

    [Fact]
    public void The_stress_level_passes_the_check()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = App.Run(["--check-scene", "--scene", StressScene], stdout, stderr, _ => null);

        Assert.True(code == 0, stderr + "(bench/stress-level.py writes the stress level afresh from the shipped one)");
        Assert.Equal("ok", stdout.ToString().Trim());
    }

    [Fact]
    public void Forty_walkers_go_round_four_full_stalls_and_four_hundred_coins()
    {
        var host = new GameHost(StressScene, new MemoryKeyValueStore(), new MemoryLog());
        var walker = host.Scene.Find("/Walkers/Loop1/Walker")!;
        var start = walker.Position;

        host.Run(1f);

        Assert.Equal(40, host.Scene.Find("/Walkers")!.ChildCount);
        Assert.True((walker.Position - start).Length() > 0.5f, "the first walker did not move");
        var piles = host.Scene.Find("/Piles")!;
        Assert.Equal(400, piles.Children.Sum(p => p.Children.Count(c => c.Name.StartsWith("Coin", StringComparison.Ordinal) && c.ActiveSelf)));
        var stalls = host.Scene.Find("/Hall/Stalls")!.Children.Select(s => s.GetComponent<Stall>()!).ToList();
        Assert.Equal(4, stalls.Count);
        Assert.All(stalls, s => Assert.True(s.IsFilled && s.ItemCount > 0, $"{s.SceneObject.Name} holds {s.ItemCount}"));
    }
}
