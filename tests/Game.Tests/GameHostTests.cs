/*
 * Checks how GameHost drives a level: its frame marks to the store, its clock, its input, the move
 * to the next location and the payout on closing. The first test builds the host directly, so that
 * FrameMarkStore records marks and writes from construction on; the others go through
 * ShippedLevel. A reload replaces the host's scene, so objects are looked up again through
 * host.Scene after one.
 */
using System.Numerics;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Tests;

public class GameHostTests
{
    [Fact]
    public void A_framed_store_hears_the_frames_begin_before_the_start_writes_and_end_after_each_frame()
    {
        var store = new FrameMarkStore();
        var host = new GameHost(ShippedLevel.Path, store, new MemoryLog(), templates: ShippedLevelFile.Templates);
        Assert.Equal("begin", store.Marks[0]);
        Assert.Contains("write IsNotFirstStart", store.Marks);
        // Drops the marks made during construction, so the asserts below see the two frames alone.
        store.Marks.Clear();

        host.Frame(1f / 60f);
        host.Frame(1f / 60f);

        Assert.Equal(["end", "end"], store.Marks.Where(m => !m.StartsWith("write", StringComparison.Ordinal)));
        Assert.Equal("end", store.Marks[^1]);
    }

    /// <summary>Notes its frame marks and the writes between them.</summary>
    private sealed class FrameMarkStore : IKeyValueStore, IFramedStore
    {
        private readonly MemoryKeyValueStore _inner = new();

        public List<string> Marks { get; } = new();

        public void BeginFrames() => Marks.Add("begin");

        public void EndFrame() => Marks.Add("end");

        public long GetLong(string key, long defaultValue = 0) => _inner.GetLong(key, defaultValue);

        public void SetLong(string key, long value)
        {
            // The key goes into the same list as the frame marks, which lets the test compare
            // their order; it filters these entries out again by the "write" prefix.
            Marks.Add("write " + key);
            _inner.SetLong(key, value);
        }

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public IReadOnlyList<KeyValuePair<string, long>> Entries() => _inner.Entries();
    }

    [Fact]
    public void A_host_frame_is_one_frame_of_the_scene()
    {
        var host = ShippedLevel.Start();
        var frames = host.Clock.FrameCount;

        host.Frame(1f / 60f);
        host.Frame(1f / 60f);

        Assert.Equal(frames + 2, host.Clock.FrameCount);
    }

    [Fact]
    public void A_reloaded_level_takes_its_input_from_the_same_devices_and_script()
    {
        var host = ShippedLevel.Start(dev: true);
        var devices = new TestInput();
        // Devices and script are set on the host, not on the scene that Reload replaces; the
        // asserts below check that the new scene still gets both.
        host.Devices = devices;
        host.Script = ScriptedInput.Parse("{\"t\": 0, \"joystick\": [0, 1], \"held\": true}\n{\"t\": 0.5, \"key\": \"N\"}", "test-input");
        host.Run(0.25f);

        host.Reload();
        devices.PressKey("N");
        host.Frame(1f / 60f);
        Assert.Equal(new StickInput(new Vector2(0, 1), true), host.Scene.Input.Stick);
        // The first start's 20, and the key's 400.
        Assert.Equal(420, host.Store.GetInt("Money_value"));
        // Brings the clock to 0.25 + 1/60 + 0.5, about 0.77 s, past the script's key at 0.5 s. Its
        // 400 takes 420 to 820; a second firing would give 1220.
        host.Run(0.5f);

        // The script's own key, due at 0.5 s of the one clock the host keeps, came once.
        Assert.Equal(820, host.Store.GetInt("Money_value"));
    }
    /// <summary>
    /// Kept out of line so that references into the old scene end with this method's stack frame.
    /// Inlined, a leftover local in the caller could keep the old player alive and fail the
    /// collection check.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference BuyTheWayOn(GameHost host)
    {
        var old = new WeakReference(host.Scene.Find("/Player"));
        host.Scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.Unlock();
        host.Scene.Find("/AreaB/Inside/AreaC/Marker")!.GetComponent<BuyingComponent>()!.Unlock();
        // The reload waits for the "Location complete" moment, in game time, and comes at the end of a frame.
        Assert.Equal("Location complete", host.Chain.Moment?.Title);
        // Stops 0.1 s short of the delay; the 0.2 s run after it ends 0.1 s past, so the reload is
        // pinned from both sides.
        host.Run(LocationChain.MoveDelay - 0.1f);
        Assert.Equal(0, host.ReloadCount);
        host.Run(0.2f);
        return old;
    }

    [Fact]
    public void TheWayToTheNextLocationReloadsTheLevelAfterTheLocationsMomentAndNothingOfTheOldSceneStays()
    {
        var host = ShippedLevel.Start();
        host.Run(1f);
        var old = BuyTheWayOn(host);

        Assert.Equal(1, host.ReloadCount);
        Assert.False(host.Scene.IsReloadRequested);
        Assert.False(host.Scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.IsBought);
        // An object with a finalizer outlives the first collection, with whatever it references,
        // so a second one follows the finalizers.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive);
        // The next start does not replay the purchase into another reload.
        host.Run(1f);
        Assert.Equal(1, host.ReloadCount);
    }
    [Fact]
    public void ClosingWhileCoinsFlyToTheCounterPaysThemIntoTheSavedWallet()
    {
        var store = new MemoryKeyValueStore();
        var host = ShippedLevel.Start(store);
        // On the welcome pile of ten for 0.3 s: six coins are taken up, and most are still on their way.
        ShippedLevel.Play(host, 0.8f, "{\"t\": 0.5, \"teleport\": \"/Hall/Money/WelcomePile\"}");
        var collector = host.Scene.FindComponent<MoneyCollector>()!;
        Assert.True(collector.MoneyInFlight > 0);
        // Summed before Close, which pays the coins in flight into the wallet. Each coin is worth
        // 10: six taken and four left make 20 + 60 = 80.
        var owed = host.Scene.Container.Resolve<Wallet>().Value + collector.MoneyInFlight;
        var left = host.Scene.Find("/Hall/Money/WelcomePile/Coins")!.ChildCount;

        host.Close();

        Assert.Equal(owed, store.GetInt(SaveKeys.Money));
        Assert.Equal(20 + 10 * (10 - left), owed);
        Assert.InRange(left, 1, 9);
    }
}
