/*
 * Checks that the wallet equals its ledger, which is the opening balance plus the earned accounts
 * less the spent ones. The first theory drives a bare wallet through short change scripts, and the
 * next two tests start the shipped level on prepared stores to see when a saved ledger is kept and
 * when it is restarted. The long scripted test plays a whole location on a SQLite file, comparing
 * wallet and ledger after each frame and reading the file back through CheckFile on a second
 * connection. It ends with the analytics events, whose accounts must add up in the same way.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Telemetry;

namespace Shopkeeper.Game.Tests;

/// <summary>The money ledger: every change of the wallet counted by source and sink in the store, so the wallet is
/// always the opening balance plus what came in less what went out.</summary>
public class MoneyLedgerTests
{
    private const string Till = "Ledger_earned till";
    private const string Marker = "Ledger_spent marker /Marker";

    /// <summary>
    /// Spending above the balance changes nothing, so "marker 25" on 20 leaves no account. A refund
    /// lowers the sink, 15 - 5 = 10, instead of counting as income. SetMoney restarts the ledger:
    /// opening 7, till back to 0. At the top of the range only what the wallet could take is
    /// counted, 9223372036854775807 - 20 = 9223372036854775787. A change without an account goes to
    /// "other", which may fall below zero: 4 - 6 = -2.
    /// </summary>
    [Theory]
    // what happens, the wallet after it, then the ledger's accounts after it
    [InlineData("till 30", 50, "Ledger_opening=20|Ledger_earned till=30")]
    [InlineData("marker 15", 5, "Ledger_opening=20|Ledger_spent marker /Marker=15")]
    [InlineData("marker 15|refund 5", 10, "Ledger_opening=20|Ledger_spent marker /Marker=10")]
    [InlineData("marker 25", 20, "Ledger_opening=20")]
    [InlineData("marker 0|till 0", 20, "Ledger_opening=20")]
    [InlineData("till 30|set 7", 7, "Ledger_opening=7|Ledger_earned till=0")]
    [InlineData("till 9223372036854775807", 9223372036854775807, "Ledger_opening=20|Ledger_earned till=9223372036854775787")]
    [InlineData("plain 4|plain -6", 18, "Ledger_opening=20|Ledger_earned other=-2")]
    public void EachChangeOfTheWalletIsCountedOnItsAccount(string changes, long wallet, string accounts)
    {
        var w = new TestWorld().Begin();
        var marker = w.Add("Marker");
        // Setting the money opens the ledger at 20, the balance each row starts from.
        w.Wallet.SetMoney(20);
        foreach (var change in changes.Split('|'))
        {
            var (what, amount) = (change.Split(' ')[0], long.Parse(change.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
            // The result of SpentMoney is dropped on purpose: a refused payment is a valid row,
            // and it is judged by the wallet and the accounts afterwards.
            _ = what switch
            {
                "till" => Do(() => w.Wallet.AddMoney(amount, MoneyAccount.Till)),
                "marker" => w.Wallet.SpentMoney(amount, MoneyAccount.Marker(marker)),
                "refund" => Do(() => w.Wallet.AddMoney(amount, MoneyAccount.Marker(marker))),
                "set" => Do(() => w.Wallet.SetMoney(amount)),
                _ => Do(() => w.Wallet.AddMoney(amount)),
            };
        }

        Assert.Equal(wallet, w.Wallet.Value);
        // False sorts before true, so the opening balance comes first; the sort is stable, so the
        // other accounts stay in the order Accounts gives them.
        Assert.Equal(accounts, string.Join("|", w.Wallet.Ledger.Accounts().OrderBy(a => a.Key != SaveKeys.LedgerOpening).Select(a => $"{a.Key}={a.Value}")));
        Assert.Equal(wallet, w.Wallet.Ledger.Balance());
    }

    /// <summary>
    /// Gives a call without a result a value, so that it can stand as an arm of the switch
    /// expression.
    /// </summary>
    private static bool Do(Action a)
    {
        a();
        return true;
    }

    /// <summary>
    /// No ledger at all opens one from the wallet without a log line. 20 + 400 - 80 = 340 agrees
    /// with the wallet and is kept; 20 + 400 = 420 does not, so the opening becomes 340. Twice the
    /// largest long must be summed in a wider type, or it would wrap and the message would show
    /// another number. A saved -5 is first raised to 0, and the ledger then opens at 0 with only
    /// the wallet's line logged.
    /// </summary>
    [Theory]
    // the saved ledger, the saved wallet, the log line wanted, the opening balance after the load
    [InlineData("", 340, "", 340)]
    [InlineData("Ledger_opening=20|Ledger_earned till=400|Ledger_spent marker /Marker=80", 340, "", 20)]
    [InlineData("Ledger_opening=20|Ledger_earned till=400", 340, "money ledger: its accounts come to 420, the wallet holds 340; the ledger starts afresh from the wallet", 340)]
    [InlineData("Ledger_opening=9223372036854775807|Ledger_earned till=9223372036854775807", 340, "money ledger: its accounts come to 18446744073709551614, the wallet holds 340; the ledger starts afresh from the wallet", 340)]
    [InlineData("Ledger_opening=20", -5, "saved Money_value = -5 is below 0; using 0", 0)]
    public void ALoadedWalletOpensTheLedgerOrStartsItAfreshFromTheWallet(string ledger, long money, string line, long opening)
    {
        var store = new MemoryKeyValueStore();
        store.SetLong(SaveKeys.Money, money);
        // Marks the store as a saved game; with 0 here the level would take the first start path
        // and ignore the saved wallet.
        store.SetInt(SaveKeys.IsNotFirstStart(SaveLocation.First), 1);
        // An empty ledger string must give no entries, otherwise the parse below would meet an
        // empty part.
        foreach (var entry in ledger.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            store.SetLong(entry.Split('=')[0], long.Parse(entry.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var log = new MemoryLog();

        var host = ShippedLevel.Start(store, log);

        Assert.Equal(line == "" ? [] : [line], log.Lines);
        Assert.Equal(opening, store.GetLong(SaveKeys.LedgerOpening));
        var wallet = host.Scene.Container.Resolve<Wallet>();
        Assert.Equal(wallet.Value, wallet.Ledger.Balance());
        // The corrected wallet is written back too, so a saved -5 reads 0 from the store after the
        // load.
        Assert.Equal(Math.Max(0, money), store.GetLong(SaveKeys.Money));
    }

    [Fact]
    public void AFirstStartOpensANewLedgerWhateverAResetLeftInIt()
    {
        var store = new MemoryKeyValueStore();
        // A flag of 0 means a first start even though other keys are present. The leftovers would
        // come to 520, yet the wallet starts with 20 and the till account goes back to 0.
        store.SetInt(SaveKeys.IsNotFirstStart(SaveLocation.First), 0);
        store.SetLong(SaveKeys.LedgerOpening, 20);
        store.SetLong(Till, 500);

        var host = ShippedLevel.Start(store);

        var wallet = host.Scene.Container.Resolve<Wallet>();
        Assert.Equal(20, wallet.Value);
        Assert.Equal(20, wallet.Ledger.Balance());
        Assert.Equal(0, store.GetLong(Till));
    }

    /// <summary>A first location played through on a real store file: the till, the welcome pile, the dropper and
    /// the N key bring money in; stalls, Area B, staff, an upgrade and Area C take it out. After every frame the
    /// wallet matches the ledger, and so does every commit read back from the file.</summary>
    [Fact]
    public void AScriptedLocationKeepsTheWalletEqualToTheLedgerAtEveryFrameAndInTheFile()
    {
        // Using declarations are disposed in reverse order, so the store and the analytics let go
        // of their files before the folder is removed.
        using var temp = new TempFolder("shopkeeper-ledger-");
        var dir = temp.Path;
        var log = new MemoryLog();
        var analyticsPath = Path.Combine(dir, JsonLinesAnalyticsKit.FileName);
        using var analytics = new JsonLinesAnalyticsKit(analyticsPath, log, () => 0d);
        var path = Path.Combine(dir, DataDirectory.StoreFileName);
        using var store = new SqliteKeyValueStore(path, log, TimeProvider.System);
        var host = new GameHost(ShippedLevel.Path, store, log, analytics: analytics, templates: ShippedLevelFile.Templates, dev: true);
        var presses = 0;
        var frames = 0;
        // Resolved anew on each call, because a reload replaces the scene and with it the
        // container; a wallet kept in a variable would go stale.
        Wallet Wallet() => host.Scene.Container.Resolve<Wallet>();
        // Teleports the player, optionally presses N, and runs frames until the time has passed or
        // the scene reloads.
        void Stay(string at, float seconds, bool pressN = false)
        {
            host.Script = ScriptedInput.Parse($"{{\"t\": 0, \"teleport\": \"{at}\"}}" + (pressN ? "\n{\"t\": 0, \"key\": \"N\"}" : ""), "test-input");
            presses += pressN ? 1 : 0;
            var reloads = host.ReloadCount;
            // The end time is taken from the current scene's clock, so the loop must also stop
            // when a reload brings in another scene, whose clock it cannot be compared with.
            for (var end = host.Scene.Clock.Time + seconds; host.Scene.Clock.Time < end && host.ReloadCount == reloads;)
            {
                host.Frame(1f / 60f);
                Assert.Equal((Int128)Wallet().Value, Wallet().Ledger.Balance());
                // At 60 frames a second this is once in ten seconds of play. The flush has to come
                // first, since CheckFile sees only what has been committed.
                if (++frames % 600 == 0)
                {
                    Assert.True(store.Flush());
                    CheckFile(path);
                }
            }
        }
        // Presses N once per turn until the wallet holds enough, which relies on each press paying
        // in; the presses are counted in Stay and checked against the ledger at the end.
        void Earn(long money)
        {
            while (Wallet().Value < money)
            {
                Stay("/CashBox/ServeMark", 0.1f, pressN: true);
            }
        }
        UpgradeButtonView Entry(string name) => host.Scene.AllObjects().SelectMany(o => o.Components).OfType<UpgradeButtonView>().Single(v => v.SceneObject.Name == name);

        Stay("/Player", 0.6f);
        // The starting 20 is just the price of the first stall, so this purchase needs no income
        // before it.
        Stay("/Hall/Stalls/Stall1/Marker", 2f);
        Stay("/CashBox/ServeMark", 40f);
        Stay("/Hall/Money/WelcomePile", 1.5f);
        Stay("/Hall/Money/Dropper1/Volume", 1.5f);
        Earn(60);
        Stay("/Hall/Stalls/Stall2/Marker", 2f);
        Stay("/UpgradeSpot", 0.5f);
        var bought = new Dictionary<string, long>();
        foreach (var name in new[] { "HireHelper", "Cashier", "CarryCapacity" })
        {
            var entry = Entry(name);
            Earn(entry.ActualPrice);
            // Noted before the purchase, so that it is the price charged and not one read after
            // the count has moved.
            bought[$"Ledger_spent upgrade {entry.SceneObject.Path}"] = entry.ActualPrice;
            entry.TryBuy();
            Assert.Equal(1, entry.UpgradeCount);
            Stay("/UpgradeSpot", 0.2f);
        }
        Earn(500);
        Stay("/AreaB/Marker", 3f);
        var areaC = host.Scene.Find("/AreaB/Inside/AreaC/Marker")!.GetComponent<BuyingComponent>()!.PriceToBuy;
        Earn(areaC);
        // Kept to prove that buying Area C really swaps the scene; without the reload the later
        // checks would not cover the ledger being carried over.
        var first = host.Scene;
        Stay("/AreaB/Inside/AreaC/Marker", 5f);
        Assert.NotSame(first, host.Scene);
        // 61 seconds are about 3660 frames, enough for at least six more checks of the file after
        // the reload.
        Stay("/Player", 61f);
        // Closing comes before the last flush, so whatever is written on the way out is in the
        // file that is checked next.
        host.Close();
        Assert.True(store.Flush());

        var accounts = CheckFile(path);
        Assert.Equal(20, accounts[SaveKeys.LedgerOpening]);
        Assert.Equal(400L * presses, accounts["Ledger_earned test_key"]);
        Assert.All(new[] { Till, "Ledger_earned piles", "Ledger_earned droppers" }, k => Assert.True(accounts[k] > 0, k));
        // An "other" account would mean that some change of the wallet named no source.
        Assert.False(accounts.ContainsKey("Ledger_earned other"));
        Assert.Equal(20, accounts["Ledger_spent marker /Hall/Stalls/Stall1/Marker"]);
        Assert.Equal(60, accounts["Ledger_spent marker /Hall/Stalls/Stall2/Marker"]);
        Assert.Equal(500, accounts["Ledger_spent marker /AreaB/Marker"]);
        Assert.Equal(areaC, accounts["Ledger_spent marker /AreaB/Inside/AreaC/Marker"]);
        Assert.All(bought, b => Assert.Equal(b.Value, accounts[b.Key]));
        Assert.Empty(log.Errors);

        // Each level's end writes the ledger to analytics, adding up to the wallet of its moment.
        var ledgers = File.ReadLines(analyticsPath).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "money_ledger").ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(ledgers);
        Assert.All(ledgers, e => Assert.Equal(e.GetProperty("wallet").GetInt64(),
            e.GetProperty("accounts").EnumerateObject().Sum(a => (a.Name.StartsWith("Ledger_spent ", StringComparison.Ordinal) ? -1 : 1) * a.Value.GetInt64())));
    }

    /// <summary>The ledger as the file holds it, checked against the wallet there.</summary>
    private static Dictionary<string, long> CheckFile(string path)
    {
        // Read-only, so the check cannot alter the file under test, and without pooling, so the
        // file handle is really closed when the method returns.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT key, value FROM kv";
        using var reader = command.ExecuteReader();
        var all = new Dictionary<string, long>();
        while (reader.Read())
        {
            all[reader.GetString(0)] = reader.GetInt64(1);
        }
        var accounts = all.Where(e => SaveKeys.IsLedgerKey(e.Key)).ToDictionary(e => e.Key, e => e.Value);
        // Sinks are taken off and the rest, the opening balance included, is added. A file without
        // the wallet's key throws here instead of passing as 0.
        Assert.Equal(all[SaveKeys.Money], accounts.Sum(a => SaveKeys.IsLedgerSink(a.Key) ? -a.Value : a.Value));
        return accounts;
    }
}
