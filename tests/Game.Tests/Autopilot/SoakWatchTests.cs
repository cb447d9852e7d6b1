/*
 * Checks that a SoakWatch reports faults as breaches, with the test itself driving a GameHost at
 * 60 frames a second and calling AfterFrame after each Frame. One class breaks a single thing just
 * before the second minute's check and looks for the breach that names it; the other plays on with
 * an unserved till until a visitor has stood too long. In both, host and watch share one
 * CountingLog.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Tests;

public class SoakWatchTests
{
    /// <summary>
    /// Pairs the key that Break switches on with a piece of the breach text it must lead to; "pool"
    /// has no case of its own and lands in the default branch.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "store", "the store holds 12345 money" },
        { "ledger", "the ledger comes to" },
        { "error", "1 error line(s) in the log, the first: boom" },
        { "objects", "scene objects, more than the first hour's most" },
        { "pool", "the pools hold" },
    };

    private static void Break(string fault, GameHost host, ILog log)
    {
        switch (fault)
        {
            case "store": host.Store.SetLong(SaveKeys.Money, 12345); break;
            // Raises the till's ledger entry by 50 and leaves the money alone, so the two no
            // longer agree.
            case "ledger": host.Store.SetLong(SaveKeys.LedgerEarned("till"), host.Store.GetLong(SaveKeys.LedgerEarned("till")) + 50); break;
            case "error": log.Error("boom"); break;
            case "objects": host.Scene.Add(new SceneObject("Stray")); break;
            default:
                // Past the pool's free copies, so a new one is made.
                var pool = host.Scene.FindComponent<ItemPool>()!;
                while (pool.FreeCount > 0)
                {
                    pool.GetFromPool();
                }
                pool.GetFromPool();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_a_breach_named_at_the_next_check(string fault, string breach)
    {
        var inner = new MemoryLog();
        var log = new CountingLog(inner);
        // Left alone, a first start waits for its first stall: nothing grows, nothing is paid.
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), log, templates: ShippedLevelFile.Templates);
        // Settling for 60 s lets the first check set the sizes, so that growth already counts as a
        // breach at the second.
        var watch = new SoakWatch(host, log, settle: 60);
        // 0 ──60 check (sizes set)── 120 the fault, then the check
        for (var frame = 1; frame <= 120 * 60; frame++)
        {
            host.Frame(1f / 60f);
            // Frame 7200 is 120 s. The fault goes in between Frame and AfterFrame, so no game
            // frame runs before the check sees it, and the assertion ahead of it proves the
            // earlier check found nothing.
            if (frame == 120 * 60)
            {
                Assert.True(watch.Breaches.Count == 0, string.Join("; ", watch.Breaches));
                Break(fault, host, log);
            }
            watch.AfterFrame();
        }

        Assert.Equal(2, watch.MinutesChecked);
        // A new pooled copy is a new scene object too.
        Assert.Equal(fault == "pool" ? 2 : 1, watch.Breaches.Count);
        Assert.Contains(watch.Breaches, b => b.Contains(breach));
        Assert.All(watch.Breaches, b => Assert.StartsWith("2.0 min: ", b));
        // The counting log passes every line on.
        Assert.Equal(fault == "error" ? ["boom"] : [], inner.Errors);
        // Comparing with the first peak keeps the test free of how many objects the level holds: a
        // stray or a new pooled copy lifts the later peak by exactly 1.
        Assert.Equal(watch.ObjectsAtMostFirstHour + (fault is "objects" or "pool" ? 1 : 0), watch.ObjectsAtMostAfter);
        Assert.Equal(watch.PooledAtMostFirstHour + (fault == "pool" ? 1 : 0), watch.PooledAtMostAfter);
    }
}

public class SoakWatchVisitorTests
{
    [Fact]
    public void A_visitor_left_standing_at_a_till_nobody_serves_is_a_breach_once_its_patience_and_a_grace_are_up()
    {
        var log = new CountingLog(new MemoryLog());
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), log, templates: ShippedLevelFile.Templates);
        var watch = new SoakWatch(host, log);
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1");
        string? first = null;
        // Stops at the first breach; after 120 s without one, first stays null and the assertion
        // below fails.
        for (var frame = 1; frame <= 120 * 60 && first == null; frame++)
        {
            host.Frame(1f / 60f);
            watch.AfterFrame();
            first = watch.Breaches.FirstOrDefault();
        }

        // The visitors take their fruit and queue at the till, where nobody takes their money.
        Assert.NotNull(first);
        Assert.Contains("has stood still", first);
        Assert.Contains("for 30 s, its patience is 25 s", first);
        Assert.Equal(25f, watch.Patience);
        // 25 s of patience and 5 s of grace make 30; the extra 0.1 s allows for six frames.
        Assert.InRange(watch.LongestStandStill, 30, 30.1);
    }
}
