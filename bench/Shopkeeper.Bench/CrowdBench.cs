using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Bench;

/// <summary>Many shops' worth of visitors on a large floor beside the shipped hall: each shop is a till with a hired
/// cashier and four stalls, copied from the level's own, with a visitor flow of its own that brings 10 visitors
/// (3 + 3 + 2 + 2 as its stalls open). 10 shops make 100 visitors, 100 shops 1,000. Every visitor walks, queues,
/// takes goods and pays; stalls are topped up when low. Figures are per frame of 1/60 s after a minute of play;
/// the goals are under 25% of a 16.7 ms frame at 1,000 and no more than 11 times the cost at 100.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class CrowdBench
{
    private const int FramesPerOp = 120;
    private const float FrameTime = 1f / 60f;
    private const float Spacing = 13f;
    private static readonly FieldInfo StallVisitorFlow =
        typeof(Stall).GetField("_IVisitorManager", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly List<Stall> _stalls = new();
    private GameHost _host = null!;

    [Params(10, 100)]
    public int Shops { get; set; }

    public int Visitors { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates);
        var scene = _host.Scene;
        _host.Frame(FrameTime);
        // The same large floor for either crowd, room for 10 × 10 shop plots east of Area B, in half-metre cells.
        const int plots = 10;
        var side = (int)Math.Ceiling(Math.Sqrt(Shops));
        var origin = new Vector3(40f, 0f, -60f);
        var surface = scene.Find("/Navigation")!.GetComponent<NavSurface>()!;
        surface.SceneObject.Position = origin + new Vector3(plots * Spacing * 0.5f - 20f, 0f, plots * Spacing * 0.5f - 20f);
        surface.Size = new Vector2(plots * Spacing + 90f, plots * Spacing + 90f);
        surface.CellSize = 0.5f;
        // Every queue place is a goal of its own: keep enough searches for the crowd's places.
        surface.GoalFields = 256;
        NavWorld.Of(scene).Rebuild();
        var desk = scene.Find("/CashBox")!;
        var stall = scene.Find("/Hall/Stalls/Stall1")!;
        var visitor = scene.Templates["Visitor"];
        for (var k = 0; k < Shops; k++)
        {
            var at = origin + new Vector3(k % side * Spacing, 0f, k / side * Spacing);
            var till = scene.Instantiate(desk);
            till.Position = at + new Vector3(4f, 0f, 0f);
            till.GetComponent<CashBox>()!.BuyCasier();
            var exit = new SceneObject("Exit" + k) { Position = at + new Vector3(-3f, 0f, -5f) };
            scene.Add(exit);
            var flowObject = new SceneObject("Flow" + k);
            var flow = new VisitorManager();
            flowObject.AddComponent(flow);
            Set(flow, "cashBox", till);
            Set(flow, "_exitPosition", exit);
            Set(flow, "_visitorInstance", visitor);
            scene.Container.Inject(flow);
            scene.Add(flowObject);
            for (var s = 0; s < 4; s++)
            {
                var copy = scene.Instantiate(stall);
                copy.Position = at + new Vector3(s % 2 * 5f - 4f, 0f, s / 2 * 6f + 2f);
                var shopStall = copy.GetComponent<Stall>()!;
                // Each plot's stalls tell the plot's own visitor flow, so its visitors pay at its own till.
                StallVisitorFlow.SetValue(shopStall, flow);
                shopStall.BuyingComponent!.Unlock();
                _stalls.Add(shopStall);
            }
        }
        for (var i = 0; i < 60 * 60; i++)
        {
            Step();
        }
        Visitors = scene.AllObjects().Count(o => o.GetComponent<Visitor>() != null && o.ActiveInHierarchy);
        Console.WriteLine($"// {Shops} shops: {Visitors} visitors out on trips after a minute");
        var log = (MemoryLog)_host.Log;
        foreach (var line in log.Errors.Take(3))
        {
            Console.WriteLine("// error: " + line.Split('\n')[0]);
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        ShippedLevel.TopUp(_stalls);
        _host.Frame(FrameTime);
    }

    private static void Set(Component c, string field, object value) => SceneFields.Find(c.GetType(), field)!.Set(c, value);
}
