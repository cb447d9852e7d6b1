using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Bench;

/// <summary>One frame of a crowded stress floor: 100 or 1,000 navigation agents on 60×60 units among 24 stalls and
/// two long walls with doors, each walking to one of 52 goals (two queue places in front of every stall, four exits)
/// and choosing the next goal the moment it arrives, so paths are asked for in every frame. The goals of
/// <see cref="Frame"/> are under 25% of a 16.7 ms frame at 1,000 agents, at most 11 times the cost at 100, and
/// nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class NavigationBench
{
    private const float Half = 30f;
    private const int SecondOfFrames = 60;

    private Scene _scene = null!;

    [Params(100, 1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new SeededRandom(3);
        _scene = new Scene("bench", new MemoryKeyValueStore(), new MemoryLog(), random);
        var ground = new SceneObject("Ground");
        ground.AddComponent(new NavSurface { Size = new Vector2(2f * Half, 2f * Half), GoalFields = 64 });
        _scene.Add(ground);
        var goals = new List<Vector3>();
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 6; column++)
            {
                var at = new Vector3(-20f + column * 8f, 1f, -18f + row * 12f);
                Solid(at, new Vector3(3f, 2f, 1.2f));
                goals.Add(at with { Y = 0f, Z = at.Z - 1.3f });
                goals.Add(at with { Y = 0f, Z = at.Z - 2.1f });
            }
        }
        // Two walls across the floor, each with two doors, between the rows of stalls.
        foreach (var z in new[] { -6f, 18f })
        {
            Solid(new Vector3(-18f, 1f, z), new Vector3(22f, 2f, 0.3f));
            Solid(new Vector3(10f, 1f, z), new Vector3(26f, 2f, 0.3f));
            Solid(new Vector3(26.5f, 1f, z), new Vector3(3f, 2f, 0.3f));
        }
        goals.Add(new Vector3(-28f, 0f, -28f));
        goals.Add(new Vector3(28f, 0f, -28f));
        goals.Add(new Vector3(-28f, 0f, 28f));
        goals.Add(new Vector3(28f, 0f, 28f));
        _scene.Begin();
        var world = NavWorld.Of(_scene);
        for (var placed = 0; placed < Agents;)
        {
            var at = new Vector3(random.Range(-Half + 1f, Half - 1f), 0f, random.Range(-Half + 1f, Half - 1f));
            if (!world.IsStandable(at))
            {
                continue;
            }
            var obj = new SceneObject("Agent" + placed) { Position = at };
            obj.AddComponent(new NavAgent { Speed = random.Range(2.5f, 4f) });
            obj.AddComponent(new Wanderer { Goals = goals });
            _scene.Add(obj);
            placed++;
        }
        // Every goal's search grown and every buffer at its size: what is measured is the steady state.
        for (var i = 0; i < 60 * 30; i++)
        {
            _scene.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _scene.Frame(1f / 60f);

    /// <summary>The frame in which the grid is built again: the build itself and a full planning budget spent on
    /// searches that start over. The worst frame navigation makes.</summary>
    [Benchmark]
    public void FrameWithRebuild()
    {
        NavWorld.Of(_scene).Rebuild();
        _scene.Frame(1f / 60f);
    }

    /// <summary>The second after the grid is built again (a wall gone): every goal's search starts over and every
    /// walking agent asks anew, the work spread over the frames by the planning budget; reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = SecondOfFrames)]
    public void SecondAfterRebuild()
    {
        NavWorld.Of(_scene).Rebuild();
        for (var i = 0; i < SecondOfFrames; i++)
        {
            _scene.Frame(1f / 60f);
        }
    }

    private void Solid(Vector3 at, Vector3 size)
    {
        var obj = new SceneObject("Solid") { Position = at };
        obj.AddComponent(new BoxCollider { Size = size });
        _scene.Add(obj);
    }

    /// <summary>Sends its agent to a goal drawn at random from the scene's seeded source whenever it stands still.</summary>
    private sealed class Wanderer : Component
    {
        private NavAgent _agent = null!;

        public List<Vector3> Goals { get; init; } = new();

        protected internal override void Awake() => _agent = GetComponent<NavAgent>()!;

        protected internal override void Update()
        {
            if (!_agent.HasPath && !_agent.PathPending)
            {
                _agent.SetDestination(Goals[Scene.Random.Range(0, Goals.Count)]);
            }
        }
    }
}
