/*
 * Checks which analytics events the game sends, when and with which counters, and how
 * JsonLinesAnalyticsKit puts them on disk. Tests of the events call Make for a running world with
 * a RecordingKit, let game time pass or call a reporter, and compare the recorded lines. Tests of
 * the file kit write events, dispose the kit and then look at the file or the log. The last class
 * starts the shipped level twice on one store, to see that a replayed purchase is not sent again.
 */
using System.Text.Json;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game.Tests;

public class AnalyticsTests
{
    /// <summary>
    /// The store is seeded and the kit and location are bound before Begin, so the reporters start
    /// with them in place. With no location given none is bound here, and the events then name
    /// corner.
    /// </summary>
    private static (TestWorld World, RecordingKit Kit, Analytics Analytics, ItemAnalytics Items) Make(Action<MemoryKeyValueStore>? seed = null, SaveLocation? at = null)
    {
        var w = new TestWorld();
        seed?.Invoke(w.Store);
        var kit = new RecordingKit();
        w.Scene.Container.BindInstance(kit);
        if (at != null)
        {
            w.Scene.Container.BindInstance(at);
        }
        var o = w.Add("Analytics");
        var analytics = o.AddComponent<Analytics>();
        var items = o.AddComponent<ItemAnalytics>();
        w.Reporters(analytics, items);
        o.AddComponent<TutorialAnalytics>();
        w.Begin();
        return (w, kit, analytics, items);
    }

    [Fact]
    public void A_scene_started_with_no_kit_handed_in_starts_and_reports_nowhere()
    {
        // Make would bind a kit, so the world is built by hand. The 61 seconds go past a level's
        // end, so start and end reports both meet the fallback kit.
        var w = new TestWorld();
        var o = w.Add("Analytics");
        w.Reporters(o.AddComponent<Analytics>(), o.AddComponent<ItemAnalytics>());
        o.AddComponent<TutorialAnalytics>();
        w.Begin();
        w.Seconds(61f);
        Assert.IsType<SilentAnalyticsKit>(w.Scene.Container.Resolve<IAnalyticsKit>());
    }

    [Fact]
    public void AFreshInstallStartsLocationAndLevelZeroAndEndsALevelEverySixtySeconds()
    {
        var (w, kit, _, _) = Make();
        w.Step(0.02f);
        Assert.Equal(new[] { "location_start 0 True corner", "level_start 0 True '' idle_arcade" }, kit.Events);
        // With the first step this comes to 59.92 s, just short of the level's end; the next 0.2 s
        // goes past 60.
        w.Seconds(59.9f);
        Assert.Equal(2, kit.Events.Count);
        w.Seconds(0.2f);
        Assert.Equal(new[] { "level_finished 0 Win bought_last_item '' idle_arcade", "level_start 1 True '' idle_arcade" }, kit.Events.Skip(2));
        Assert.Equal(1, w.Store.GetInt(SaveKeys.LevelId));
        w.Seconds(60f);
        Assert.Equal("level_start 2 True '' idle_arcade", kit.Events[^1]);
    }

    /// <summary>
    /// Values above the int range are read as int.MaxValue and stay there at the end of a level or
    /// location. Negative ones are read as 0 and so move on to 1. int.MaxValue − 1 still has room
    /// for one step.
    /// </summary>
    [Theory]
    // saved counter, the counter after a level's and a location's end
    [InlineData(long.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1L, int.MaxValue)]
    [InlineData(-5L, 1)]
    [InlineData(long.MinValue, 1)]
    public void SavedCountersAreReadIntoRangeAndNeverGoRound(long saved, int after)
    {
        var (w, _, analytics, _) = Make(s =>
        {
            s.SetLong(SaveKeys.LevelId, saved);
            s.SetLong(SaveKeys.LocationId, saved);
        });

        analytics.OnLevelEnd();
        analytics.OnLocationEnd();

        Assert.Equal(after, analytics.LevelId);
        Assert.Equal(after, analytics.LocationId);
        // Read back as a long, so a stored value outside the int range would show.
        Assert.Equal(after, w.Store.GetLong(SaveKeys.LevelId));
    }

    [Fact]
    public void ALevelCutShortIsStartedAgainOnTheNextRun()
    {
        var (w, _, _, _) = Make();
        w.Seconds(50f);
        // Only the level counter is carried into the second world. No level ended in 50 seconds,
        // so it still reads 0 and level 0 is started again.
        var (_, kit, _, _) = Make(store => store.SetInt(SaveKeys.LevelId, w.Store.GetInt(SaveKeys.LevelId)));
        Assert.Contains("level_start 0 True '' idle_arcade", kit.Events);
    }

    /// <summary>
    /// The two times lie on either side of the half second, and the unlock and the upgrade must
    /// both obey it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.6f, true)]
    public void PurchasesInTheFirstHalfSecondAreNotReported(float at, bool reported)
    {
        var (w, kit, _, items) = Make();
        w.Seconds(at);
        items.OnUnlock("Stall1");
        items.OnUpgrade("Capacity", 2);
        Assert.Equal(reported, kit.Events.Contains("unlock Stall1 Buy"));
        Assert.Equal(reported, kit.Events.Contains("upgrade Capacity 2 Buy"));
    }

    [Fact]
    public void TheLocationCounterMovesOnAtTheLocationsEnd()
    {
        var (w, kit, analytics, _) = Make(store => store.SetInt(SaveKeys.LocationId, 2));
        w.Step(0.02f);
        Assert.Equal("location_start 2 True corner", kit.Events[0]);
        analytics.OnLocationEnd();
        Assert.Equal("location_end 2 Win corner", kit.Events[^1]);
        // The end event above carries the old counter, 2; the store already holds the next one.
        Assert.Equal(3, w.Store.GetInt(SaveKeys.LocationId));
    }

    [Fact]
    public void ALaterLocationsStartAndEndCarryItsOwnIdBesideTheCounter()
    {
        // The counter comes from the same key as for the first location; only the name at the end
        // of the event follows the SaveLocation.
        var (w, kit, analytics, _) = Make(store => store.SetInt(SaveKeys.LocationId, 4), SaveLocation.Later("bakery"));
        w.Step(0.02f);
        analytics.OnLocationEnd();
        Assert.Equal(new[] { "location_start 4 True bakery", "location_end 4 Win bakery" }, kit.Events.Where(e => e.StartsWith("location", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_full_file_becomes_the_older_one_and_a_new_one_starts_so_the_two_never_pass_twice_the_limit()
    {
        using var dir = new TempFolder("shopkeeper-analytics-");
        var path = Path.Combine(dir.Path, JsonLinesAnalyticsKit.FileName);
        // A few lines fit under the limit; the next one starts a new file.
        const long limit = 250;
        // The kit is disposed before the files are read and measured. Its clock stands still at 1,
        // so the time takes the same room in each line.
        using (var kit = new JsonLinesAnalyticsKit(path, new MemoryLog(), () => 1, limit))
        {
            for (var i = 0; i < 23; i++)
            {
                // The remainder keeps the step at one digit, so the lines are equally long.
                kit.TutorialStep("pickup_box", i % 10);
            }
            // Written counts each event that reached a file, also those lost since, when an older
            // file was replaced: 23 such lines do not fit into two files of 250 bytes.
            Assert.Equal(23, kit.Written);
        }
        var newer = File.ReadAllLines(path);
        var older = File.ReadAllLines(path + ".1");
        Assert.True(new FileInfo(path).Length <= limit && new FileInfo(path + ".1").Length <= limit);
        Assert.NotEmpty(older);
        // The newest events, in order, across the two files; every line whole.
        var kept = older.Concat(newer).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            return doc.RootElement.GetProperty("step_number").GetInt32();
        }).ToList();
        // Whatever number was kept, it must be the last ones without a gap. With 5 kept the range
        // starts at 18 and gives 8, 9, 0, 1, 2.
        Assert.Equal(Enumerable.Range(23 - kept.Count, kept.Count).Select(i => i % 10), kept);
        Assert.Equal(["analytics.jsonl", "analytics.jsonl.1"], Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void TheFileKitWritesOneJsonLineAnEventAndGoesOnSilentlyWhenItCannotWrite()
    {
        using var dir = new TempFolder("shopkeeper-analytics-");
        var log = new MemoryLog();
        var path = Path.Combine(dir.Path, JsonLinesAnalyticsKit.FileName);
        using (var kit = new JsonLinesAnalyticsKit(path, log, () => 61.25))
        {
            kit.LocationStart("0", true, "bakery");
            kit.Upgrade("Capacity", 3, ChangeCondition.Buy);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // Comparing whole lines fixes the order of the fields too, and that the id is written as a
        // string while the time is a number.
        Assert.Equal("""{"t":61.25,"event":"location_start","location_id":"0","measure_fps":true,"location":"bakery"}""", lines[0]);
        Assert.Equal("""{"t":61.25,"event":"upgrade","content_id":"Capacity","level":3,"condition":"buy"}""", lines[1]);

        // A folder where the file should be: one log line, then silence.
        var blocked = Path.Combine(dir.Path, "blocked");
        Directory.CreateDirectory(blocked);
        // A directory stands at this path, so it cannot be opened as a file to write to.
        using var broken = new JsonLinesAnalyticsKit(blocked, log, () => 0);
        broken.TutorialStep("pickup_box", 3);
        broken.TutorialStep("throw_box", 4);
        // Checked before Dispose, whose closing line also contains the word analytics and would
        // make it two.
        Assert.Single(log.Lines, l => l.Contains("analytics"));
        Assert.Equal(0, broken.Written);
        // Disposed by hand because the count of lost events is logged at that point; the using
        // disposes it once more when the method ends.
        broken.Dispose();
        Assert.Equal($"analytics: 2 events were not recorded in {blocked}", log.Lines[^1]);
    }

    [Fact]
    public void AKitOnAFullDiskSaysSoOnceAndEndsWithoutAFault()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return; // Linux's always-full device; the full-disk run of the program covers the rest
        }
        // Never written to unless it is that device: a plain file put in its place would take the lines.
        Assert.True(FileNode.IsCharacterDevice("/dev/full"), "/dev/full is not the system's always-full device here");
        var log = new MemoryLog();
        var kit = new JsonLinesAnalyticsKit("/dev/full", log, () => 0);
        kit.LevelStart("0", true, "", "idle_arcade");

        // Dispose must return normally although nothing could be written, and both log lines are
        // expected only after it.
        kit.Dispose();

        Assert.Equal(0, kit.Written);
        Assert.Equal(2, log.Lines.Count);
        // The text in the brackets is the reason for the failure and is left open here.
        Assert.StartsWith("analytics: cannot write /dev/full (", log.Lines[0]);
        // One lost event takes the singular wording, where two give "events were".
        Assert.Equal("analytics: 1 event was not recorded in /dev/full", log.Lines[1]);
    }

    [Fact]
    public void TheLedgerLineHoldsTheWalletAndEveryAccountByItsKey()
    {
        using var dir = new TempFolder("shopkeeper-analytics-");
        var path = Path.Combine(dir.Path, JsonLinesAnalyticsKit.FileName);
        using (var kit = new JsonLinesAnalyticsKit(path, new MemoryLog(), () => 120))
        {
            // The figures balance: 50 earned and 20 at the opening, less 40 spent, leave the
            // wallet's 30. The account names hold spaces and slashes, which must come through as
            // they are.
            kit.MoneyLedger("1", 30, [new("Ledger_earned till", 50), new("Ledger_opening", 20), new("Ledger_spent marker /Hall/Stalls/Stall1/Marker", 40)]);
            Assert.Equal(1, kit.Written);
        }

        Assert.Equal(
            """{"t":120,"event":"money_ledger","level_id":"1","wallet":30,"accounts":{"Ledger_earned till":50,"Ledger_opening":20,"Ledger_spent marker /Hall/Stalls/Stall1/Marker":40}}""",
            Assert.Single(File.ReadAllLines(path)));
    }

    [Fact]
    public void A_purchase_reports_to_its_own_scene_and_a_scene_without_reporters_reports_nowhere()
    {
        var (w, kit, _, _) = Make();
        // Both scenes run past the first half second, in which purchases go unreported; otherwise
        // silence would prove nothing.
        w.Seconds(0.6f);
        // The event names the marker's parent, so each marker is put under a stall.
        var marker = w.Add("Marker", parent: w.Add("Stall1")).AddComponent<BuyingComponent>();
        TestWorld.Set(marker, "_priceUI", marker.SceneObject.AddComponent<WorldText>());
        var other = new TestWorld();
        var otherMarker = other.Add("Marker", parent: other.Add("Stall2")).AddComponent<BuyingComponent>();
        TestWorld.Set(otherMarker, "_priceUI", otherMarker.SceneObject.AddComponent<WorldText>());
        other.Begin();
        other.Seconds(0.6f);

        // This scene has no reporters: the unlock must go through without a fault. If it reached
        // the first scene's kit, Stall2 would stand ahead of Stall1 in the list.
        otherMarker.Unlock();
        w.Step(0.02f);
        marker.Unlock();

        Assert.Equal(["unlock Stall1 Buy"], kit.Events.Where(e => e.StartsWith("unlock", StringComparison.Ordinal)));
    }
}

public class TutorialAnalyticsTests
{
    [Fact]
    public void A_shop_areas_step_is_sent_when_it_is_bought_and_not_again_when_a_saved_game_replays_the_purchase()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("IsNotFirstStart", 1);
        store.SetLong(SaveKeys.Money, 1000);
        var kit = new RecordingKit();
        var first = ShippedLevel.Start(store, analytics: kit);
        first.Run(1f);
        first.Scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.Unlock();
        first.Run(0.5f);
        Assert.Single(kit.Events, e => e == "tutorial new_shop_buy_socket_show 7");
        // Puts the purchase into the shared store, from which the second start brings it back.
        first.Scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.Save();
        first.Close();

        var again = new RecordingKit();
        var next = ShippedLevel.Start(store, analytics: again);
        next.Run(2f);

        // Shows that the purchase really came back; an area still unbought would send no tutorial
        // event either, and the next check would pass for the wrong reason.
        Assert.True(next.Scene.Find("/AreaB/Marker")!.GetComponent<BuyingComponent>()!.IsBought);
        Assert.DoesNotContain(again.Events, e => e.StartsWith("tutorial ", StringComparison.Ordinal));
    }
}
