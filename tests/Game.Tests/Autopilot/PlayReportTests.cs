using System.Text.Json;
using Shopkeeper.Engine;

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

    private static (PlayRecord Record, List<long> Wallet) PlayScripted()
    {
        var host = ShippedLevel.Start(dev: true);
        host.Script = ScriptedInput.Parse(string.Join("\n", Script), "known-purchases");
        var wallet = host.Scene.Container.Resolve<Wallet>();
        var record = new PlayRecord();
        var seen = new List<long>();
        for (var i = 0; i < 70 * 60; i++)
        {
            host.Frame(1f / 60f);
            record.Observe(host.Scene);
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
        Assert.InRange(record.Purchases[0].Time, 0.5, 4);
        Assert.InRange(record.Purchases[1].Time, 8, 14);
        Assert.InRange(record.Purchases[2].Time, 15, 25);
        Assert.Equal(wallet, record.Seconds.Select(s => s.Money));
        // 20 − 20 + 100 from the pile − 60 + 400 from the key − 150.
        Assert.Equal(290, record.Seconds[^1].Money);
        Assert.Equal(Enumerable.Range(0, 71).Select(s => (double)s), record.Seconds.Select(s => s.Time));
        Assert.Equal(100, record.IncomeByMinute[PlayRecord.Piles][0]);
        Assert.Equal(0, record.IncomeByMinute[PlayRecord.Till].Sum());
        // A stall opens fully stocked and shows 0 before it is bought.
        var stall2 = record.StallNames.ToList().IndexOf("Stall2");
        var opened = (int)Math.Ceiling(record.Purchases[1].Time);
        Assert.Equal(0, record.Seconds[opened - 2].Stock[stall2]);
        Assert.Equal(8, record.Seconds[opened].Stock[stall2]);
        Assert.Equal(0, PlayReport.LocationEnd(record) ?? 0);
        var t = record.Purchases.Select(p => p.Time).ToList();
        Assert.Equal(new[] { t[0], t[1] - t[0], t[2] - t[1] }.Max(), PlayReport.LongestWait(record), 6);
    }

    [Fact]
    public void The_json_report_carries_the_same_numbers()
    {
        var (record, _) = PlayScripted();

        using var json = JsonDocument.Parse(PlayReport.ToJson(record, "shop.json", 7, null));
        var root = json.RootElement;
        using var stuck = JsonDocument.Parse(PlayReport.ToJson(record, "shop.json", 7, Autopilot.StuckText));

        Assert.Equal("shop.json", root.GetProperty("level").GetString());
        Assert.Equal(7, root.GetProperty("seed").GetInt32());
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
        Assert.Equal(record.Seconds.Select(s => s.Money), seconds.GetProperty("money").EnumerateArray().Select(v => v.GetInt64()));
        Assert.Equal(record.Seconds.Select(s => s.Time), seconds.GetProperty("time").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal(record.Seconds.Select(s => s.WaitingAtStalls), seconds.GetProperty("waitingAtStalls").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(record.Seconds.Select(s => s.WaitingAtTill), seconds.GetProperty("waitingAtTill").EnumerateArray().Select(v => v.GetInt32()));
        Assert.Equal(record.Seconds.Select(s => s.AngryLeft), seconds.GetProperty("angryLeft").EnumerateArray().Select(v => v.GetInt32()));
        // Visitors came, queued and waited in this minute and ten of play.
        Assert.Contains(record.Seconds, s => s.WaitingAtStalls > 0);
        Assert.Equal(record.Seconds.Count, seconds.GetProperty("stock").GetProperty("Stall2").GetArrayLength());
        Assert.Equal(8, seconds.GetProperty("stock").GetProperty("Stall2")[(int)Math.Ceiling(record.Purchases[1].Time)].GetInt32());
    }
}
