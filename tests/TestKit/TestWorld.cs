using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Flights;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.TestKit;

/// <summary>A small windowless world for game tests: a scene with the composition root, a box and a money pool,
/// a memory store and a captured log. Build objects, call <see cref="Begin"/>, then step exact frames.</summary>
public sealed class TestWorld
{
    /// <param name="store">The store of an earlier world, for a start that restores what that one saved.</param>
    public TestWorld(int seed = 1, MemoryKeyValueStore? store = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Log = new MemoryLog();
        Scene = new Scene("test", Store, Log, new SeededRandom(seed)) { InputSource = Input };
        Root = new SceneObject("Scene");
        Set(Root.AddComponent<MonoScene>(), "_coinWorth", CoinWorth);
        Scene.Add(Root);
        BoxTemplate = Template("Box", withModel: true);
        MoneyTemplate = Template("Coin", withModel: false);
        BoxPool = AddPool("BoxPool", BoxTemplate, 0);
        MoneyPool = AddPool("MoneyPool", MoneyTemplate, 0);
    }

    /// <summary>What a coin is worth in a test hall: as much as in the shipped level.</summary>
    public const int CoinWorth = 10;

    public Scene Scene { get; }
    public TestInput Input { get; } = new();
    public MemoryKeyValueStore Store { get; }
    public MemoryLog Log { get; }
    public SceneObject Root { get; }
    public SceneObject BoxTemplate { get; }
    public SceneObject MoneyTemplate { get; }
    public ItemPool BoxPool { get; }
    public ItemPool MoneyPool { get; }

    public IScene Services => Scene.Container.Resolve<IScene>();
    public IBezier Curve => Scene.Container.Resolve<IBezier>();
    public Wallet Wallet => Scene.Container.Resolve<Wallet>();

    /// <summary>One task of a character's list, as the level file writes it.</summary>
    public static CharacterTask Task(StatesEnum kind, string at = "", SceneObject? target = null) => new() { Kind = kind, At = at, Target = target };

    /// <summary>Hands the level's reporters to the composition root, as the level file does.</summary>
    public void Reporters(Analytics analytics, ItemAnalytics items)
    {
        var root = Root.GetComponent<MonoScene>()!;
        Set(root, "_analytics", analytics);
        Set(root, "_itemAnalytics", items);
    }

    /// <summary>A top-level object at <paramref name="position"/>.</summary>
    public SceneObject Add(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        if (parent != null)
        {
            o.SetParent(parent, keepWorld: false);
        }
        else
        {
            Scene.Add(o);
        }
        return o;
    }

    /// <summary>Sets a scene field by its scene name, as the level file would.</summary>
    public static T Set<T>(T component, string field, object? value) where T : Component
    {
        var m = SceneFields.Find(component.GetType(), field) ?? throw new ArgumentException($"{component.GetType().Name} has no scene field {field}");
        m.Set(component, value);
        return component;
    }

    /// <summary>Scene start: bindings, injection, creation, enable and start steps; then the pools are handed out.</summary>
    public TestWorld Begin()
    {
        var init = Root.AddComponent<MonoInit>();
        Set(init, "_moneyPool", MoneyPool);
        Set(init, "_boxPool", BoxPool);
        Scene.Begin();
        return this;
    }

    /// <summary>Steps <paramref name="frames"/> frames of exactly <paramref name="dt"/> seconds.</summary>
    public void Step(float dt, int frames = 1) => Scene.Frames(frames, dt);

    /// <summary>Steps whole seconds at 50 frames a second (one fixed step per frame).</summary>
    public void Seconds(float seconds) => Step(0.02f, (int)Math.Round(seconds / 0.02f));

    private SceneObject Template(string name, bool withModel)
    {
        var t = new SceneObject(name);
        if (withModel)
        {
            var model = new SceneObject("Model");
            model.SetParent(t, keepWorld: false);
        }
        MarkTemplate(t);
        Scene.Templates[name] = t;
        return t;
    }

    /// <summary>Turns an object built in code into a template: it never runs, it is only copied.</summary>
    public SceneObject AsTemplate(SceneObject o)
    {
        MarkTemplate(o);
        Scene.Templates[o.Name] = o;
        return o;
    }

    private static void MarkTemplate(SceneObject o)
    {
        foreach (var d in o.SelfAndDescendants())
        {
            d.IsTemplate = true;
        }
    }

    private ItemPool AddPool(string name, SceneObject template, int count)
    {
        var o = Add(name, parent: Root);
        var pool = o.AddComponent<ItemPool>();
        Set(pool, "_instance", template);
        Set(pool, "_itemCount", count);
        return pool;
    }
}
