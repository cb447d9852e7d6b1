using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Bench;

/// <summary>Pickup flights in a busy shop: 20 characters, each carrying a pile of 5 boxes with 10 more flying onto it
/// from a shelf 4 units away. Whenever a box lands, one box comes off the pile and a new flight starts, so the 10
/// stay in the air through all 1,000 frames of an operation. Figures are per frame; the goals are under 0.5% of a
/// 16.7 ms frame and nothing allocated once running.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class FlightBench
{
    private const int Characters = 20;
    private const int FlightsEach = 10;
    private const int CarriedEach = 5;
    private const int FramesPerOp = 1000;
    private const float FrameTime = 1f / 60f;
    // With 15 items promised the shared speed is 1 + 15 · 0.0252: a flight of about 0.73 s, 44 frames.
    private const float FlySpeed = 1f;

    private readonly ItemStack[] _stacks = new ItemStack[Characters];
    private readonly ItemPickupTransmitter[] _transmitters = new ItemPickupTransmitter[Characters];
    private Scene _scene = null!;
    private ItemPool _boxPool = null!;

    public enum Recycle
    {
        /// <summary>The box taken off goes back to the pool; <c>PickUp</c> flies the oldest pooled box (the pool
        /// deactivates and the flight activates).</summary>
        Pool,

        /// <summary>The box taken off flies again at once through <c>PickUpAI</c>: no pool, no activation change.</summary>
        Direct,
    }

    [Params(Recycle.Pool, Recycle.Direct)]
    public Recycle Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("bench", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(1));
        var root = new SceneObject("Scene");
        root.AddComponent<MonoScene>();
        _scene.Add(root);
        var box = Template("Box", withModel: true);
        var coin = Template("Coin", withModel: false);
        _boxPool = Pool(root, "BoxPool", box, Characters * (FlightsEach + CarriedEach + 2));
        var init = root.AddComponent<MonoInit>();
        Set(init, "_boxPool", _boxPool);
        Set(init, "_moneyPool", Pool(root, "MoneyPool", coin, 0));

        var shelves = new SceneObject[Characters];
        for (var i = 0; i < Characters; i++)
        {
            var at = new Vector3(i % 5 * 8f, 0f, i / 5 * 8f);
            var character = new SceneObject("Character" + i) { Position = at };
            character.EulerAngles = new Vector3(0f, i * 18f, 0f);
            _scene.Add(character);
            var holder = new SceneObject("Holder") { LocalPosition = new Vector3(0f, 1f, 0f) };
            holder.SetParent(character, keepWorld: false);
            new SceneObject("Anchor").SetParent(holder, keepWorld: false);
            _stacks[i] = holder.AddComponent<ItemStack>();
            _transmitters[i] = holder.AddComponent<ItemPickupTransmitter>();
            Set(_transmitters[i], "_character", character);
            Set(_transmitters[i], "_flySpeed", FlySpeed);
            shelves[i] = new SceneObject("Shelf" + i) { Position = at + new Vector3(4f, 0f, 0f) };
            _scene.Add(shelves[i]);
        }
        _scene.Begin();
        for (var i = 0; i < Characters; i++)
        {
            _transmitters[i].SetPlaceFrom(shelves[i]);
        }
        // The first flights go one a frame, so landings spread over the frames; then the pile fills, every pool
        // and list reaches its working size and the tweens of the first landings are done.
        for (var i = 0; i < 600; i++)
        {
            Step();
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

    /// <summary>One frame, then the characters' part: boxes that landed above the carried pile come off it, and a
    /// new flight starts for each, one at most per character a frame while the flights fill up.</summary>
    private void Step()
    {
        _scene.Frame(FrameTime);
        for (var i = 0; i < Characters; i++)
        {
            var stack = _stacks[i];
            var transmitter = _transmitters[i];
            var started = false;
            while (stack.CountInStack > CarriedEach)
            {
                var item = stack.GetFromStack()!;
                if (Mode == Recycle.Pool)
                {
                    _boxPool.SetToPool(item);
                    transmitter.PickUp(null);
                }
                else
                {
                    transmitter.PickUpAI(item);
                }
                started = true;
            }
            if (!started && transmitter.FlightCount + stack.CountInStack < FlightsEach + CarriedEach)
            {
                if (Mode == Recycle.Pool)
                {
                    transmitter.PickUp(null);
                }
                else
                {
                    transmitter.PickUpAI(_boxPool.GetFromPool());
                }
            }
        }
    }

    private SceneObject Template(string name, bool withModel)
    {
        var template = new SceneObject(name) { IsTemplate = true };
        if (withModel)
        {
            new SceneObject("Model") { IsTemplate = true }.SetParent(template, keepWorld: false);
        }
        _scene.Templates[name] = template;
        return template;
    }

    private static ItemPool Pool(SceneObject root, string name, SceneObject template, int count)
    {
        var o = new SceneObject(name);
        o.SetParent(root, keepWorld: false);
        var pool = o.AddComponent<ItemPool>();
        Set(pool, "_instance", template);
        Set(pool, "_itemCount", count);
        return pool;
    }

    private static void Set(Component component, string field, object? value) =>
        SceneFields.Find(component.GetType(), field)!.Set(component, value);
}
