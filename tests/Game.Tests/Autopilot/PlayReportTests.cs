/*
 * Checks that PlayRecord, shown the scene after each frame, and the figures PlayReport draws from
 * it agree with runs that can be reckoned independently. PlayScripted plays 70 seconds of
 * teleports and one key press, and two tests compare its record, one directly and one through the
 * JSON text. The third lets an Autopilot play a chain of two locations, for the figures that
 * depend on where one stay ends and the next begins.
 */
using System.Text.Json;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class PlayReportTests
{
    // 0 ──0.5 on the first stall's marker (20)── 4 on the welcome pile (10 coins)── 8 on the second stall's marker
    // (60)── 14 the testing key (+400)── 15 on the third stall's marker (150)── 25 away, by the west wall ── 70
    private static readonly string[] Script =
    [
        """{"t": 0.5, "teleport": "/Hall/Stalls/Stall1/Marker"}""",
        """{"t": 4, "teleport": "/Hall/Money/WelcomePile"}""",
        """{"t": 8, "teleport": "/Hall/Stalls/Stall2/Marker"}""",
        """{"t": 14, "key": "N"}""",
        """{"t": 15, "teleport": "/Hall/Stalls/Stall3/Marker"}""",
        """{"t": 25, "teleport": "/Hall/PlantA"}""",
    ];

    /// <summary>
    /// Returns the record together with wallet values read straight from the game, one for each
    /// second the record notes, so that the two can be compared entry by entry.
    /// </summary>
    private static (PlayRecord Record, List<long> Wallet) PlayScripted()
    {
        var host = ShippedLevel.Start(dev: true);
        host.Script = ScriptedInput.Parse(string.Join("\n", Script), "known-purchases");
        var wallet = host.Scene.Container.Resolve<Wallet>();
        var record = new PlayRecord();
        var seen = new List<long>();
        // 4200 frames of a sixtieth of a second make the 70 seconds.
        for (var i = 0; i < 70 * 60; i++)
        {
            host.Frame(1f / 60f);
            record.Observe(host.Scene);
            // The record gains an entry only in some frames. The wallet is read in that same
            // frame, before later frames can move money.
            if (record.Seconds.Count > seen.Count)
            {
                seen.Add(wallet.Value);
            }
        }
        return (record, seen);
    }

    [Fact]
    public void The_report_holds_the_purchases_money_and_income_of_a_scripted_run()
    {
        var (record, wallet) = PlayScripted();

        Assert.Equal([("Stall1", 20L), ("Stall2", 60L), ("Stall3", 150L)], record.Purchases.Select(p => (p.Name, p.Price)));
        Assert.All(record.Purchases, p => Assert.Equal(("unlock", 1), (p.Kind, p.Location)));
        // The exact moment of a purchase is left open: it must fall between the arrival on the
        // marker and the script's next step.
        Assert.InRange(record.Purchases[0].Time, 0.5, 4);
        Assert.InRange(record.Purchases[1].Time, 8, 14);
        Assert.InRange(record.Purchases[2].Time, 15, 25);
        Assert.Equal(wallet, record.Seconds.Select(s => s.Money));
        // 20 − 20 + 100 from the pile − 60 + 400 from the key − 150.
        Assert.Equal(290, record.Seconds[^1].Money);
        // One entry for each whole second, with 0 and 70 both included, makes 71.
        Assert.Equal(Enumerable.Range(0, 71).Select(s => (double)s), record.Seconds.Select(s => s.Time));
        // Index 0 is the first minute; the pile is picked up between seconds 4 and 8.
        Assert.Equal(100, record.IncomeByMinute[PlayRecord.Piles][0]);
        Assert.Equal(0, record.IncomeByMinute[PlayRecord.Till].Sum());
        // A stall opens fully stocked and shows 0 before it is bought.
        var stall2 = record.StallNames.ToList().IndexOf("Stall2");
        // Entry n holds the state at second n, so rounding up gives the first entry not before the
        // purchase. Bought at 9.3, the stall shows its 8 in entry 10, while entry 8 still lies
        // before the purchase.
        var opened = (int)Math.Ceiling(record.Purchases[1].Time);
        Assert.Equal(0, record.Seconds[opened - 2].Stock[stall2]);
        Assert.Equal(8, record.Seconds[opened].Stock[stall2]);
        // LocationEnd may be null when no location has ended, and that is taken as 0 here.
        Assert.Equal(0, PlayReport.LocationEnd(record) ?? 0);
        var t = record.Purchases.Select(p => p.Time).ToList();
        // The first wait runs from the start of the run. The stretch after the last purchase, at
        // least 45 s here, is not counted, or it would be the longest.
        Assert.Equal(new[] { t[0], t[1] - t[0], t[2] - t[1] }.Max(), PlayReport.LongestWait(record), 6);
    }

    [Fact]
    public void A_run_over_two_locations_gives_a_row_for_each_and_the_last_minute_as_a_rate()
    {
        // A chain of two: the shipped hall, then a copy of it saved under its own keys (its ledger among them).
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevel.Templates,
            chain: [new LocationEntry("corner", "Corner Shop", ShippedLevel.Path), new LocationEntry("annex", "Annex", ShippedLevel.Path)]);
        var pilot = new Autopilot();
        host.Devices = pilot;
        var record = new PlayRecord();
        var arrival = 0.0;
        long walletAtArrival = 0;
        // To the first location's end, then 40 s into the next.
        while (pilot.IsPlaying && (host.ReloadCount == 0 || host.Clock.TimeAsDouble < arrival + 40) && host.Clock.TimeAsDouble < 10 * 60)
        {
            // Noted before the frame, so that a load is seen in the very frame it happens; arrival
            // and wallet then belong to the first frame of the new location.
            var reloads = host.ReloadCount;
            host.Frame(1f / 60f);
            record.Observe(host.Scene);
            if (host.ReloadCount > reloads)
            {
                arrival = host.Clock.TimeAsDouble;
                walletAtArrival = host.Scene.Container.Resolve<Wallet>().Value;
            }
        }

        var stays = PlayReport.Stays(record);
        Assert.Equal(2, stays.Count);
        var (first, second) = (stays[0], stays[1]);
        // The first stay begins at the first frame seen.
        Assert.Equal(("corner", arrival), (first.Location, first.End!.Value));
        Assert.Equal(1 / 60.0, first.Start, 6);
        Assert.Equal(("annex", arrival), (second.Location, second.Start));
        // The second stay is still going on when the run stops, so it has no end.
        Assert.Null(second.End);
        Assert.Equal(walletAtArrival, first.MoneyAtEnd);
        Assert.Equal(record.Money, second.MoneyAtEnd);
        // The angry counts run on over the whole play. Each stay keeps the count at its start and
        // end, and the differences must add up to the total.
        Assert.Equal(record.AngryLeft, stays.Sum(s => s.AngryAtEnd - s.AngryAtStart));
        // Each stay's unlocks count from its own arrival; the header's longest wait is the longest of the rows'.
        var unlocks = PlayReport.Unlocks(record, second);
        Assert.Equal("Stall1", unlocks[0].Unlock.Name);
        Assert.Equal(unlocks[0].Unlock.Time - arrival, unlocks[0].SinceArrival, 6);
        // A stay's first unlock has none before it, so its wait and its time since arrival are the
        // same.
        Assert.Equal(unlocks[0].SinceArrival, unlocks[0].Wait, 6);
        Assert.Equal("AreaC", PlayReport.Unlocks(record, first)[^1].Unlock.Name);
        // The wait since the last unlock counts too (the 40 s into the second stay, in this run).
        var longest = stays.Select(s => PlayReport.Unlocks(record, s).Select(u => u.Wait).Append(PlayReport.Length(record, s) - PlayReport.Unlocks(record, s)[^1].SinceArrival).Max()).Max();
        // Here the open stretch after the last unlock does count, unlike in LongestWait.
        Assert.Equal(longest, PlayReport.LongestUnlockWait(record));
        // The run stopped in the middle of a minute: that minute's income as a rate, the whole minutes as they were.
        var till = record.IncomeByMinute[PlayRecord.Till];
        var rates = PlayReport.IncomeRates(record, PlayRecord.Till);
        // The last listed minute began at (count − 1) × 60. A run of 400 s lists seven minutes,
        // the last 40 s long, and 30 earned in it is a rate of 45 a minute.
        var lastLength = record.Time - (till.Count - 1) * 60.0;
        // Keeps the rate check meaningful: in a minute that is almost whole, the rate and the
        // plain sum would be nearly the same.
        Assert.InRange(lastLength, 0.5, 59.9);
        // With no income in that minute the rate would be 0 however it was reckoned.
        Assert.True(till[^1] > 0);
        Assert.Equal(till.Take(till.Count - 1).Select(v => (double)v), rates.Take(till.Count - 1));
        Assert.Equal(till[^1] * 60.0 / lastLength, rates[^1], 6);

        using var json = JsonDocument.Parse(PlayReport.ToJson(record, "shop.json", 1, null));
        var root = json.RootElement;
        var rows = root.GetProperty("locations").EnumerateArray().ToList();
        Assert.Equal([true, false], rows.Select(r => r.GetProperty("ended").GetBoolean()));
        Assert.Equal(Math.Round(arrival - first.Start, 1), rows[0].GetProperty("length").GetDouble());
        Assert.Equal(first.MoneyAtEnd, rows[0].GetProperty("moneyAtEnd").GetInt64());
        // The JSON gives its times to one decimal, so the expected value is rounded the same way.
        Assert.Equal(Math.Round(longest, 1), root.GetProperty("longestWaitForUnlock").GetDouble());
        Assert.Equal(record.Money, root.GetProperty("finalWallet").GetInt64());
        // The ledger, both locations' accounts, adds up to the final wallet.
        var ledger = root.GetProperty("ledger").EnumerateObject().ToList();
        // Sink accounts hold what was spent as a positive amount, so they are taken off and the
        // others added.
        Assert.Equal(record.Money, ledger.Sum(a => SaveKeys.IsLedgerSink(a.Name) ? -a.Value.GetInt64() : a.Value.GetInt64()));
    }

    [Fact]
    public void The_json_report_carries_the_same_numbers()
    {
        var (record, _) = PlayScripted();

        // The seed 7 is only handed to the report, not to the run; it shows that the argument is
        // written out.
        using var json = JsonDocument.Parse(PlayReport.ToJson(record, "shop.json", 7, null));
        var root = json.RootElement;
        // The same record with a stuck text, to set against the null in the first report.
        using var stuck = JsonDocument.Parse(PlayReport.ToJson(record, "shop.json", 7, Autopilot.StuckText));

        Assert.Equal("shop.json", root.GetProperty("level").GetString());
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
        // With no location ended the field is present and null, not 0 or left out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("firstLocationEnd").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("stuck").ValueKind);
        Assert.Equal(Autopilot.StuckText, stuck.RootElement.GetProperty("stuck").GetString());
        Assert.Equal(70, root.GetProperty("gameSeconds").GetDouble());
        Assert.Equal(0, root.GetProperty("locationsEnded").GetInt32());
        Assert.Equal(Math.Round(PlayReport.LongestWait(record), 1), root.GetProperty("longestWaitForPurchase").GetDouble());
        Assert.Equal(record.AngryLeft, root.GetProperty("angryLeft").GetInt32());
        var purchases = root.GetProperty("purchases").EnumerateArray().ToList();
        Assert.Equal(["Stall1", "Stall2", "Stall3"], purchases.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal([20, 60, 150], purchases.Select(p => p.GetProperty("price").GetInt32()));
        Assert.All(purchases, p => Assert.Equal(("unlock", 1), (p.GetProperty("kind").GetString(), p.GetProperty("location").GetInt32())));
        Assert.Equal(Math.Round(record.Purchases[1].Time, 1), purchases[1].GetProperty("time").GetDouble());
        Assert.Equal(100, root.GetProperty("incomePerMinute").GetProperty("piles")[0].GetInt64());
        var seconds = root.GetProperty("everySecond");
        // The lists under everySecond run side by side: the same index means the same second in
        // each, so they are compared whole and in order.
        Assert.Equal(record.Seconds.Select(s => s.Money), seconds.GetProperty("money").EnumerateArray().Select(v => v.GetInt64()));
        Assert.Equal(record.Seconds.Select(s => s.Time), seconds.GetProperty("time").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal(record.Seconds.Select(s => s.WaitingAtStalls), seconds.GetProperty("waitingAtStalls").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(record.Seconds.Select(s => s.WaitingAtTill), seconds.GetProperty("waitingAtTill").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(record.Seconds.Select(s => s.AngryLeft), seconds.GetProperty("angryLeft").EnumerateArray().Select(v => v.GetInt32()));
        // Visitors came, queued and waited in this minute and ten of play.
        Assert.Contains(record.Seconds, s => s.WaitingAtStalls > 0);
        // Stock is listed by stall name, with an entry for each second, also those before the
        // stall was bought.
        Assert.Equal(record.Seconds.Count, seconds.GetProperty("stock").GetProperty("Stall2").GetArrayLength());
        // The purchase time rounded up is the first entry after the stall opened, where it is
        // still full.
        Assert.Equal(8, seconds.GetProperty("stock").GetProperty("Stall2")[(int)Math.Ceiling(record.Purchases[1].Time)].GetInt32());
    }
}
