/*
 * Covers what a running scene offers its components: pooled objects, timed callbacks, and injected
 * services. Tests that use TestWorld change templates and private fields before Begin, since Begin
 * is the step that fills pools, injects and wakes components, and then read the results. The tests
 * on refusals load a small JSON level or build a Scene by hand, and compare the whole error
 * message, so rewording a message breaks them.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Tests;

public class SceneServicesTests
{
    /// <summary>
    /// The field is nullable and has no initial value, so a null read later means that injection
    /// did not reach this object.
    /// </summary>
    private sealed class NeedsWallet : Component
    {
        [Inject] public IMoneyTransaction? Wallet;
    }

    [Fact]
    public void EmptyPoolMakesFreshCopiesThenHandsBackOldestFirst()
    {
        var w = new TestWorld().Begin();
        var pool = w.Services.GetBoxPool();
        var a = pool.GetFromPool();
        var b = pool.GetFromPool();
        Assert.NotSame(a, b);
        Assert.False(a.ActiveSelf);
        // They go back in the reverse of the order they were made in. Since b returns first and
        // comes out first, the pool must hand out by time of return; a last-in, first-out pool
        // would give a here.
        pool.SetToPool(b);
        pool.SetToPool(a);
        Assert.Same(b, pool.GetFromPool());
        Assert.Same(a, pool.GetFromPool());
        Assert.NotSame(a, pool.GetFromPool());
    }

    [Fact]
    public void ObjectGivenBackKeepsItsChildren()
    {
        var w = new TestWorld().Begin();
        var pool = w.Services.GetBoxPool();
        var box = pool.GetFromPool();
        var holder = w.Add("Holder");
        box.SetParent(holder);
        box.LocalScale = new Vector3(2, 2, 2);
        var nested = pool.GetFromPool();
        nested.SetParent(box);
        // Giving back box clears its parent, scale and active flag, but nested was never given
        // back itself, so it stays attached and leaves the pool again with box.
        pool.SetToPool(box);
        Assert.Null(box.Parent);
        Assert.Equal(Vector3.One, box.LocalScale);
        Assert.False(box.ActiveSelf);
        var again = pool.GetFromPool();
        Assert.Same(box, again);
        Assert.Same(nested, again.Children.Last());
    }

    [Fact]
    public void PoolFillsWhenCreated()
    {
        var w = new TestWorld();
        // The count has to be in place before Begin, because the copies are already expected when
        // Begin returns.
        TestWorld.Set(w.BoxPool, "_itemCount", 5);
        w.Begin();
        Assert.Equal(5, w.BoxPool.FreeCount);
        // Free copies wait as inactive roots of the scene, so code that walks the roots will meet
        // them.
        Assert.Equal(5, w.Scene.Roots.Count(r => r.Name == "Box" && !r.ActiveSelf));
    }

    [Fact]
    public void WaitTimeCallsOnceAfterScaledSecondsAndToleratesNoCallback()
    {
        var w = new TestWorld().Begin();
        var calls = 0;
        w.Services.WaitTime(0.5f, () => calls++);
        w.Services.WaitTime(0.3f, null);
        // 0 ──0.3 nothing── 0.48 still waiting── 0.5 called── 1.0 not again
        w.Step(0.02f, 24);
        Assert.Equal(0, calls);
        w.Step(0.02f, 1);
        Assert.Equal(1, calls);
        // This takes the clock from 0.5 to 1.0, long enough for a repeating 0.5 s timer to fire a
        // second time.
        w.Step(0.02f, 25);
        Assert.Equal(1, calls);
        // The wait without a callback ran out at 0.3 s, and its end must not count as a fault.
        Assert.Equal(0, w.Scene.FaultCount);
    }

    [Fact]
    public void SpawnedObjectsAreInjectedPoolCopiesAreNot()
    {
        var w = new TestWorld();
        var template = new SceneObject("Visitor");
        template.AddComponent<NeedsWallet>();
        template.IsTemplate = true;
        w.Begin();
        var spawned = w.Services.SpawnItem(template);
        Assert.NotNull(spawned.GetComponent<NeedsWallet>()!.Wallet);
        // The same template is copied with injection off, so the flag alone accounts for the
        // difference.
        var plain = w.Scene.Instantiate(template, null, inject: false);
        Assert.Null(plain.GetComponent<NeedsWallet>()!.Wallet);
    }

    [Fact]
    public void PoolCopiesAreNotInjected()
    {
        var w = new TestWorld();
        var template = w.BoxTemplate;
        // Added to the template before Begin, so copies the pool makes carry the component.
        template.AddComponent<NeedsWallet>();
        w.Begin();
        var copy = w.BoxPool.GetFromPool();
        Assert.Null(copy.GetComponent<NeedsWallet>()!.Wallet);
    }

    [Fact]
    public void A_root_without_its_box_pool_is_refused_at_load()
    {
        // MonoInit names its _moneyPool but has no _boxPool entry, and that one gap is what the
        // loader must report.
        const string level = """
            { "templates": { "Box": {} },
              "objects": [
                { "name": "Scene", "components": [ { "type": "MonoScene", "_coinWorth": 10 }, { "type": "MonoInit", "_moneyPool": "./MoneyPool#ItemPool" } ],
                  "children": [ { "name": "MoneyPool", "components": [ { "type": "ItemPool", "_instance": "$Box" } ] } ] } ] }
            """;

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(level, "pools.json", GameHost.Types));

        Assert.Equal("pools.json: /Scene: MonoInit: _boxPool: expected a reference to ItemPool, found nothing (the field is required)", e.Message);
    }

    private sealed class NeedsScene : Component
    {
        [Inject] public IScene Services = null!;
    }

    [Fact]
    public void A_scene_whose_pools_are_not_bound_never_starts()
    {
        var scene = new Scene("test", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(1));
        var root = new SceneObject("Scene");
        root.AddComponent<MonoScene>();
        scene.Add(root);
        var stall = new SceneObject("Stall");
        stall.AddComponent<NeedsScene>();
        scene.Add(stall);

        // The root has a MonoScene but no pools, so IScene stays unbound. Begin throws when it
        // meets the field that needs it, and the scene must not count as started afterwards.
        var e = Assert.Throws<SceneDataException>(scene.Begin);

        Assert.Equal("/Stall: NeedsScene: Services: expected a bound IScene service, found nothing bound (the field is required)", e.Message);
        Assert.False(scene.IsStarted);
    }

    [Fact]
    public void The_pools_are_there_before_any_creation_step()
    {
        var w = new TestWorld();
        var seen = w.Add("Early").AddComponent<PoolAtAwake>();
        w.Begin();
        Assert.Same(w.BoxPool, seen.Pool);
    }

    private sealed class PoolAtAwake : Component
    {
        [Inject] private IScene _services = null!;

        public ItemPool? Pool { get; private set; }

        /// <summary>
        /// Reading the pool here needs _services to be filled before Awake runs; otherwise this
        /// line would fail on null.
        /// </summary>
        protected internal override void Awake() => Pool = _services.GetBoxPool();
    }

    [Fact]
    public void APoolCountBeyondTheLimitIsRefusedWithItsPlace()
    {
        const string level = """
            { "templates": { "Coin": {} },
              "objects": [ { "name": "MoneyPool", "components": [ { "type": "ItemPool", "_itemCount": 100000000, "_instance": "$Coin" } ] } ] }
            """;

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(level, "pool-count-huge.json", GameHost.Types));

        // The message gives file, object path, component and field in that order, then the allowed
        // range and the value found.
        Assert.Equal("pool-count-huge.json: /MoneyPool: ItemPool: _itemCount: expected a number from 0 to 10,000, found the number 100000000", e.Message);
    }
}
