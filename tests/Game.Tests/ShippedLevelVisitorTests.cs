using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Bodies;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The shop running by itself on the level the game ships: visitors come through the door, take goods,
/// pay at the till while the shopkeeper stands there, and walk out, trip after trip.</summary>
public class ShippedLevelVisitorTests
{
    private const string ServeMark = "/CashBox/ServeMark";
    // The ground the visitors may walk on: the hall, the yard and the road to the exit point.
    private static readonly Vector2 GroundMin = new(-12f, -16f);
    private static readonly Vector2 GroundMax = new(12f, 9f);

    [Fact]
    public void VisitorsTakeEveryItemAndPayTwoCoinsEachWhileTheTillIsServed()
    {
        var host = ShippedLevel.Start();
        var scene = host.Scene;
        var stalls = new[] { "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2" }.Select(p => scene.Find(p)!.GetComponent<Stall>()!).ToArray();
        var manager = scene.FindComponent<VisitorManager>()!;
        var desk = scene.FindComponent<CashBox>()!;
        var wallet = scene.Container.Resolve<Wallet>();
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2");
        var taken = 0;
        foreach (var stall in stalls)
        {
            stall.OnVisitorGo.Subscribe(() => taken++);
        }
        var still = new Dictionary<Visitor, (Vector3 At, float Since)>();
        var longestStill = 0f;
        var outside = new List<string>();

        // The shopkeeper walks to the till at once and stays; the two open stalls are never restocked.
        host.Script = ScriptedInput.Parse($"{{\"t\": 0, \"teleport\": \"{ServeMark}\"}}", "test-input");
        const float step = 1f / 60f;
        for (var frame = 0; frame < 60 * 180; frame++)
        {
            host.Frame(step);
            foreach (var v in manager.VisitorCreator.GetCharacterList().Cast<Visitor>())
            {
                if (!v.SceneObject.ActiveInHierarchy)
                {
                    still.Remove(v);
                    continue;
                }
                var p = v.SceneObject.Position;
                if (p.X < GroundMin.X || p.X > GroundMax.X || p.Z < GroundMin.Y || p.Z > GroundMax.Y
                    || scene.Physics.OverlapsSolid(p, 0.15f, 1.6f, v.SceneObject))
                {
                    outside.Add($"{v.SceneObject.Name} at {p} at {scene.Clock.Time:0.00} s");
                }
                if (!still.TryGetValue(v, out var s) || MathUtil.FlatDistance(s.At, p) > 0.01f)
                {
                    still[v] = (p, scene.Clock.Time);
                }
                else
                {
                    longestStill = MathF.Max(longestStill, scene.Clock.Time - s.Since);
                }
            }
        }

        // Six visitors came for the two stalls (three each), and between them they emptied both.
        Assert.Equal(6, manager.VisitorCreator.GetCharacterList().Count);
        Assert.Equal(16, taken);
        Assert.All(stalls, s => Assert.Equal(0, s.ItemCount));
        // Every item taken was paid for with two coins: on the till's pile, or (once the pile is full) turned into
        // wallet money at 10 a coin. None is still in a visitor's hands.
        var onPile = desk.MoneySpot.SceneObject.Children.Sum(place => place.ChildCount);
        // The wallet also holds the first start's 20.
        Assert.Equal(20 * taken + 20, wallet.Value + scene.Container.Resolve<CoinWorth>().Value * onPile);
        Assert.All(manager.VisitorCreator.GetCharacterList().Cast<Visitor>(), v => Assert.True(v.ItemStack.IsEmpty));
        // Nobody stood still longer than its patience (25 s, waiting at an emptied stall), and nobody left the
        // grounds or stood inside a wall, a counter or a stall.
        Assert.True(longestStill <= 25.5f, $"a visitor stood still for {longestStill:0.0} s");
        Assert.Empty(outside);
        Assert.Empty(ShippedLevel.Errors(host));
    }
}

public class StallCrowdMarkTests
{
    [Fact]
    public void AStarvingStallsMarkSaysHowManyWaitFromTwoOn()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        const string stall = "/Hall/Stalls/Stall1";
        ShippedLevel.Open(host, stall);
        var queue = host.Scene.Find(stall)!.GetComponent<VisitorQueue>()!;
        var mark = host.Scene.Find(stall + "/Empty/Mark")!.GetComponent<WorldText>()!;
        var seen = new HashSet<int>();
        for (var i = 0; i < 60 && queue.Count < 2; i++)
        {
            host.Run(0.5f);
            seen.Add(queue.Count);
            Assert.Equal(queue.Count <= 1 ? "!" : "!" + queue.Count, mark.Text);
        }
        Assert.True(seen.Contains(1) && seen.Contains(2), string.Join(",", seen));
    }
}

public class ShippedVisitorLookTests
{
    [Fact]
    public void EachVisitorShowsExactlyOneBodyOfItsOwn()
    {
        var host = ShippedLevel.Start();
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2");
        host.Run(12f);
        var visitors = host.Scene.FindComponent<VisitorManager>()!.VisitorCreator.GetCharacterList();
        Assert.NotEmpty(visitors);
        foreach (var v in visitors)
        {
            var bodies = v.CharacterObject.Children.Where(c => c.Name.StartsWith("Body", StringComparison.Ordinal)).ToList();
            Assert.Equal(4, bodies.Count);
            Assert.Single(bodies, b => b.ActiveSelf);
            var selector = v.CharacterObject.GetComponent<VisitorCharacterSelector>()!;
            Assert.True(selector.Animator!.SceneObject.IsDescendantOf(v.CharacterObject));
            Assert.True(selector.Animator.SceneObject.ActiveSelf);
        }
    }
}
