using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game.Tests;

/// <summary>The first location played to its end on the level the game ships: the first stall bought with a first
/// start's money, stocked, the till served and its coins collected, the second stall and Area B bought, then Area C,
/// which ends the location and loads the level afresh.</summary>
public class ShippedLevelUnlockTests
{
    private const string Stall1 = "/Hall/Stalls/Stall1";
    private const string Stall2 = "/Hall/Stalls/Stall2";
    private const string ServeMark = "/CashBox/ServeMark";
    private const float Step = 1f / 60f;

    /// <summary>The level in play, with the money check run after every frame.</summary>
    private sealed class Run(GameHost host)
    {
        public GameHost Host { get; } = host;
        public Scene Scene => Host.Scene;
        public Wallet Wallet => Scene.Container.Resolve<Wallet>();
        public int KeyPresses { get; private set; }
        public int Frames { get; private set; }

        public T At<T>(string path) where T : class => Scene.Find(path)!.GetComponent<T>()!;

        /// <summary>Teleports the player onto <paramref name="path"/> (and presses N with <paramref name="addMoney"/>),
        /// then plays <paramref name="seconds"/>, a few of its frames long ones (a stalled machine).</summary>
        public void Stay(string path, float seconds, bool addMoney = false)
        {
            var lines = $"{{\"t\": 0, \"teleport\": \"{path}\"}}" + (addMoney ? "\n{\"t\": 0, \"key\": \"N\"}" : "");
            Host.Script = ScriptedInput.Parse(lines, "test-input");
            KeyPresses += addMoney ? 1 : 0;
            var reloads = Host.ReloadCount;
            var end = Scene.Clock.Time + seconds;
            while (Scene.Clock.Time < end && Host.ReloadCount == reloads)
            {
                Frames++;
                Host.Frame(Frames % 500 == 0 ? 0.25f : Step);
                // The check covers the first location until it ends; the next one starts its own account.
                if (Host.ReloadCount == 0 && Host.Chain.Moment == null)
                {
                    CheckMoney();
                }
            }
        }

        /// <summary>Stays at the till until the wallet holds <paramref name="money"/>, at most <paramref name="seconds"/>.</summary>
        public void Earn(int money, float seconds)
        {
            for (var waited = 0f; Wallet.Value < money && waited < seconds; waited += 5f)
            {
                Stay(ServeMark, 5f);
            }
        }

        /// <summary>Money is neither made nor lost: what the wallet holds, the coins lying and flying (a tenth of
        /// a price for those flying to a marker, which counts them as committed), the money on its way to the
        /// counter and what the markers took, against what came in: a first start's 20, the N key's 400s and 10
        /// for every coin the level laid out or a visitor or a dropper made.</summary>
        public void CheckMoney()
        {
            var pool = At<ItemPool>("/Scene/MoneyPool");
            var throwers = Scene.AllObjects().SelectMany(o => o.Components).ToArray();
            var droppers = throwers.OfType<EOrder>().ToArray();
            var payer = throwers.OfType<MoneyTransmitterThrow>().Single();
            var markers = throwers.OfType<BuyingComponent>().ToArray();
            var spots = throwers.OfType<MoneySpot>().ToArray();
            var lying = spots.Sum(s => s.IsDeleteWithoutParent ? s.SceneObject.ChildCount : s.SceneObject.Children.Sum(p => p.ChildCount));
            // The pool's own copies and the welcome pile's coins, which join the pool once collected.
            var flying = Scene.Roots.Count(o => o.Name.StartsWith("Coin", StringComparison.Ordinal) && o.ActiveSelf) - payer.CoinsInFlight;
            var collector = throwers.OfType<MoneyCollector>().Single();
            var held = Wallet.Value + Scene.Container.Resolve<CoinWorth>().Value * (lying + flying) + collector.MoneyInFlight + markers.Sum(m => m.MoneyIn);
            var visitorCoins = pool.HandedOut - droppers.Sum(d => d.CoinsMade) - payer.CoinsThrown;
            var cameIn = 20 + 400 * KeyPresses + Scene.Container.Resolve<CoinWorth>().Value * (LaidOut + visitorCoins + droppers.Sum(d => d.CoinsMade));
            var now = $"wallet {Wallet.Value}, lying {lying}, flying {flying}, to the counter {collector.MoneyInFlight}, markers {markers.Sum(m => m.MoneyIn)}; pool out {pool.HandedOut}, dropped {droppers.Sum(d => d.CoinsMade)}, thrown {payer.CoinsThrown}, free {pool.FreeCount}, spots {string.Join(",", spots.Select(sp => sp.SceneObject.Name + ":" + (sp.IsDeleteWithoutParent ? sp.SceneObject.ChildCount : sp.SceneObject.Children.Sum(p => p.ChildCount))))}";
            var before = _last;
            _last = now;
            Assert.True(held == cameIn, $"BEFORE {before} at {Scene.Clock.Time:0.00} s the shop holds {held} of the {cameIn} that came in"
                + $" (wallet {Wallet.Value}, lying {lying}, flying {flying}, to the counter {collector.MoneyInFlight}, markers {markers.Sum(m => m.MoneyIn)};"
                + $" pool out {pool.HandedOut}, dropped {droppers.Sum(d => d.CoinsMade)}, thrown {payer.CoinsThrown})");
            Assert.True(Wallet.Value >= 0, $"the wallet holds {Wallet.Value} at {Scene.Clock.Time:0.00} s");
        }

        public const int LaidOut = 10;
        private string _last = "";
    }

    /// <summary>Plays the first location up to the purchase of Area C; returns the wallet as its scene left it, when,
    /// and a weak hold on its shopkeeper. Apart from the test, so that no reference into the old scene stays on the
    /// test's own stack.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (long WalletAtEnd, double EndedAt, WeakReference OldPlayer) PlayFirstLocation(Run r)
    {
        Assert.Equal(20, r.Wallet.Value);
        var oldPlayer = new WeakReference(r.Scene.Find("/Player"));
        var navBuilds = NavWorld.Of(r.Scene).BuildCount;

        // The first stall, with the 20 a first start gives (after the half second in which nothing is reported).
        r.Stay("/Player", 0.6f);
        r.Stay(Stall1 + "/Marker", 2f);
        var stall1 = r.At<Stall>(Stall1);
        Assert.True(stall1.BuyingComponent!.IsBought);
        Assert.Equal(0, r.Wallet.Value);
        // It opens full; the first-play guide then leaves three on it, so the first delivery has room.
        Assert.Equal(3, stall1.ItemCount);

        // Visitors come, take goods and pay while the till is served; standing there also takes the coins up.
        r.Earn(40, 60f);
        Assert.True(r.Wallet.Value >= 40, $"the wallet holds {r.Wallet.Value}");
        var added = 0;
        stall1.OnItemsAdd.Subscribe(() => added++);
        r.Stay("/Hall/StorageCorner/FloorMark", 3f);
        r.Stay(Stall1 + "/Dressing/Volume", 2f);
        Assert.True(added > 0, "no box reached the first stall");

        r.Earn(60, 120f);
        r.Stay(Stall2 + "/Marker", 2f);
        Assert.True(r.At<Stall>(Stall2).BuyingComponent!.IsBought);

        // The welcome pile and the dropper, then Area B, with N for what play has not earned yet.
        r.Stay("/Hall/Money/WelcomePile", 1.5f);
        Assert.False(r.Scene.Find("/Hall/Money/WelcomePile")!.ActiveSelf);
        r.Stay("/Hall/Money/Dropper1/Volume", 1.5f);
        r.Earn(500, 60f);
        while (r.Wallet.Value < 500)
        {
            r.Stay(ServeMark, 0.1f, addMoney: true);
        }
        r.Stay("/AreaB/Marker", 3f);
        Assert.True(r.At<BuyingComponent>("/AreaB/Marker").IsBought);
        Assert.False(r.Scene.Find("/Hall/WallEast")!.ActiveSelf);
        Assert.True(r.Scene.Find("/AreaB/Inside")!.ActiveInHierarchy);
        // The ground where the wall stood can be walked now: the grid was built again without it.
        Assert.True(NavWorld.Of(r.Scene).IsStandable(new Vector3(12.15f, 0f, 3f)));
        Assert.True(NavWorld.Of(r.Scene).BuildCount > navBuilds);

        // The Books stall in Area B: visitors walk through where the wall stood to its counter and take its goods.
        while (r.Wallet.Value < 400)
        {
            r.Stay(ServeMark, 0.1f, addMoney: true);
        }
        var books = r.At<Stall>("/AreaB/Inside/Stalls/Stall5");
        var takenFromBooks = 0;
        books.OnVisitorGo.Subscribe(() => takenFromBooks++);
        r.Stay("/AreaB/Inside/Stalls/Stall5/Marker", 3f);
        Assert.True(books.BuyingComponent!.IsBought);
        for (var waited = 0; takenFromBooks == 0 && waited < 60; waited += 5)
        {
            r.Stay(ServeMark, 5f);
        }
        Assert.True(takenFromBooks > 0, "no visitor took anything from the Books stall in Area B");

        // Area C: its price and 400 more, then the location ends: what is left must reach the next location.
        const int areaC = 1500;
        while (r.Wallet.Value < areaC + 400)
        {
            r.Stay(ServeMark, 0.1f, addMoney: true);
        }
        var beforeAreaC = r.Wallet.Value;
        var old = r.Scene;
        var walletAtEnd = -1L;
        var endedAt = -1d;
        var oldWallet = r.Wallet;
        // The wallet as the old scene leaves it, after its last steps (coins still flying to the counter are paid).
        old.OnUnload.Subscribe(() =>
        {
            walletAtEnd = oldWallet.Value;
            endedAt = old.Clock.TimeAsDouble;
        });
        r.Stay("/AreaB/Inside/AreaC/Marker", 5f);
        Assert.NotSame(old, r.Scene);
        // Read as the scene went, after the location's resets: only the price left the wallet (coins still flying
        // to the counter may have added to it).
        Assert.True(walletAtEnd >= beforeAreaC - areaC, $"the old scene left {walletAtEnd} of {beforeAreaC} after a price of {areaC}");
        return (walletAtEnd, endedAt, oldPlayer);
    }

    [Fact]
    public void TheFirstLocationIsBoughtStallByStallThenAreaCEndsItAndTheNextStartsWithTheSameWalletAndAnEmptyShop()
    {
        var kit = new RecordingKit();
        var store = new MemoryKeyValueStore();
        var r = new Run(ShippedLevel.Start(store, analytics: kit, dev: true));
        var (walletAtEnd, endedAt, oldPlayer) = PlayFirstLocation(r);

        Assert.Equal(1, r.Host.ReloadCount);
        // The next location starts as a first start of it: the same wallet, the storage still revealed, and every
        // stall shut, the first one too, with its marker at its full price.
        Assert.Equal(walletAtEnd, r.Wallet.Value);
        var points = r.Scene.AllObjects().SelectMany(o => o.Components).OfType<BuyingComponent>().ToArray();
        Assert.Equal(8, points.Length);
        Assert.All(points, p =>
        {
            Assert.False(p.IsBought);
            Assert.Equal(0, p.MoneyIn);
        });
        Assert.False(r.Scene.Find(Stall2 + "/Dressing")!.ActiveSelf);
        Assert.True(r.Scene.Find("/Hall/WallEast")!.ActiveSelf);
        Assert.False(r.Scene.Find("/AreaB/Inside")!.ActiveSelf);
        r.Stay("/Player", 1f);
        Assert.Equal(Run.LaidOut, r.Scene.Find("/Hall/Money/WelcomePile/Coins")!.ChildCount);
        Assert.Equal(1, store.GetInt(SaveKeys.LocationId));

        // A reader follows the location from the events: its start, the unlocks in order, its end, the next start.
        var story = kit.Events.Where(e => e.StartsWith("location_", StringComparison.Ordinal) || e.StartsWith("unlock", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[]
        {
            "location_start 0 True corner", "unlock Stall1 Buy", "unlock Stall2 Buy", "unlock AreaB Buy", "unlock Stall5 Buy",
            "location_end 0 Win corner", "unlock AreaC Buy", "location_start 1 True corner",
        }, story);
        // The funnel's new-shop steps: Area C's marker shown as Area B opens, the next shop unlocked as the location ends.
        var shown = kit.Events.IndexOf("tutorial new_shop_buy_socket_show 7");
        var unlocked = kit.Events.IndexOf("tutorial new_shop_unlocked 8");
        Assert.True(shown > kit.Events.IndexOf("unlock Stall2 Buy") && shown < kit.Events.IndexOf("unlock AreaB Buy"), string.Join(", ", kit.Events));
        Assert.True(unlocked > shown && unlocked < kit.Events.IndexOf("location_end 0 Win corner"));
        Assert.Single(kit.Events, "tutorial new_shop_unlocked 8");
        // Levels of 60 s, numbered on; the one the location's end cuts short starts again in the next location.
        var levels = kit.Events.Where(e => e.StartsWith("level_", StringComparison.Ordinal)).ToArray();
        var finished = levels.Count(e => e.StartsWith("level_finished", StringComparison.Ordinal));
        Assert.True(finished >= 1);
        Assert.Equal(
            Enumerable.Range(0, finished).SelectMany(i => new[] { $"level_start {i} True '' idle_arcade", $"level_finished {i} Win bought_last_item '' idle_arcade" })
                .Concat([$"level_start {finished} True '' idle_arcade", $"level_start {finished} True '' idle_arcade"]),
            levels);
        // One level ended each minute of the location.
        Assert.Equal((int)(endedAt / Analytics.LevelLength), finished);
        Assert.Empty(ShippedLevel.Errors(r.Host));
        Assert.Equal(0, r.Scene.FaultCount);

        // Nothing of the old scene is held on to.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(oldPlayer.IsAlive);
    }
}
