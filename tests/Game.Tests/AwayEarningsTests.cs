using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Returning;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Tests;

/// <summary>The shop earning while the player is away: how much time counts, who must be hired, the panel and the
/// money it gives, and the staff-only rate it is measured by.</summary>
public class AwayEarningsTests
{
    private const long Hour = 3600;

    [Theory]
    [InlineData(0, 5000, 7200, 0)]              // never saved: a first start
    [InlineData(1000, 1030, 7200, 30)]          // a short break counts as it is
    [InlineData(1000, 1000 + 3 * Hour, 7200, 7200)] // over the cap: the cap
    [InlineData(5000, 4000, 7200, 0)]           // the clock was set back
    [InlineData(1000, 1000, 7200, 0)]
    public void Time_away_counts_from_the_last_save_up_to_the_cap(long lastSeen, long now, long cap, long counted) =>
        Assert.Equal(counted, AwayTime.Counted(lastSeen, now, cap));

    [Theory]
    [InlineData(45, "45 s")]
    [InlineData(720, "12 min")]
    [InlineData(3900, "1 h 05 min")]
    public void Time_away_reads_as_a_player_says_it(long seconds, string text) => Assert.Equal(text, AwayTime.Text(seconds));

    /// <summary>The shipped hall with its four first stalls open and what <paramref name="helpers"/> and
    /// <paramref name="cashier"/> say hired, played for a minute and left: the save a returning player has.</summary>
    private static MemoryKeyValueStore ShopLeftWith(int helpers, bool cashier)
    {
        var store = new MemoryKeyValueStore();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        ShippedLevel.RevealStorage(host);
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4");
        // An unlock replays a purchase without saving it: the purchase is saved as a landed coin would save it.
        host.Scene.FindComponent<StallSave>()!.OnStallBuyingSave();
        host.Run(1f);
        host.Close();
        store.SetLong("HireHelperStaffPageUpgradeCount", helpers);
        store.SetLong("CashierStaffPageUpgradeCount", cashier ? 1 : 0);
        return store;
    }

    private static GameHost Return(MemoryKeyValueStore store, long awaySeconds, MemoryLog? log = null, Notices? notices = null)
    {
        var clock = new GameClock();
        var calendar = new SteppedCalendar(store.GetLong(SaveKeys.CalendarLastSeen) + awaySeconds, clock);
        return new GameHost(ShippedLevel.Path, store, log ?? new MemoryLog(), clock: clock, notices: notices, templates: ShippedLevel.Templates,
            calendar: calendar);
    }

    private static AwayEarnings Away(GameHost host) => host.Scene.FindComponent<AwayEarnings>()!;

    [Fact]
    public void An_hour_away_with_helpers_and_a_cashier_is_offered_and_taken_into_the_wallet_and_the_ledger()
    {
        var store = ShopLeftWith(helpers: 2, cashier: true);
        var host = Return(store, Hour);
        host.Run(0.5f);
        var away = Away(host);
        Assert.True(away.IsShown);
        Assert.True(away.MeasuredPerMinute > 0);
        var offered = away.Pending;
        Assert.Equal(AwayTime.Earned(away.MeasuredPerMinute, Hour, 0.5), offered);
        Assert.True(offered > 0);
        var wallet = host.Scene.Container.Resolve<IMoneyTransaction>();
        var before = wallet.Value;
        away.Take();
        Assert.False(away.IsShown);
        Assert.Equal(before + offered, wallet.Value);
        Assert.Equal(offered, store.GetLong(MoneyAccount.Away.Key));
        Assert.Equal(0, away.Pending);
        // The coins only show what was already paid: the wallet does not change as they land.
        host.Run(2f);
        Assert.Equal(before + offered, wallet.Value);
    }

    [Theory]
    [InlineData(0, false, 30, false, null)]                 // under a minute: nothing, said or shown
    [InlineData(0, false, Hour, false, "hire a cashier")]  // no staff at all
    [InlineData(0, true, Hour, false, "hire a helper")]    // a cashier alone: the stalls run empty
    [InlineData(2, false, Hour, false, "hire a cashier")]  // helpers, but nobody to take payments
    [InlineData(2, true, 30, false, null)]
    public void Without_the_staff_to_earn_it_nothing_is_offered_and_the_screen_says_whom_to_hire(int helpers, bool cashier, long away, bool shown,
        string? said)
    {
        var store = ShopLeftWith(helpers, cashier);
        var notices = new Notices();
        var host = Return(store, away, notices: notices);
        host.Run(0.5f);
        Assert.Equal(shown, Away(host).IsShown);
        Assert.Equal(0, Away(host).Pending);
        var posted = new List<Notice>();
        notices.Advance(0f, posted);
        if (said == null)
        {
            Assert.DoesNotContain(posted, n => n.Text.Contains("hire", StringComparison.Ordinal));
        }
        else
        {
            Assert.Contains(posted, n => n.Text.Contains(said, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Money_offered_and_not_taken_before_the_game_ended_is_offered_again_and_a_second_return_adds_to_it()
    {
        var store = ShopLeftWith(helpers: 2, cashier: true);
        var first = Return(store, Hour);
        first.Run(0.5f);
        var offered = Away(first).Pending;
        Assert.True(offered > 0);
        // Killed without a close: what the store holds is what a killed run leaves.
        var again = Return(store, 0);
        again.Run(0.5f);
        Assert.True(Away(again).IsShown);
        Assert.Equal(offered, Away(again).Pending);
    }

    [Fact]
    public void The_staff_only_rate_agrees_with_what_the_shop_takes_when_played_without_the_player()
    {
        var store = ShopLeftWith(helpers: 2, cashier: true);
        var meter = new StaffIncomeMeter(ShippedLevel.Path, SaveLocation.First, 1, ShippedLevel.Templates, () => false);
        var measured = meter.Measure(store, 120f, 240f);
        Assert.True(measured.IsDone);

        // The same shop left to its staff for ten minutes after the same minute of settling in.
        var copy = new MemoryKeyValueStore();
        foreach (var (k, v) in store.Entries())
        {
            copy.SetLong(k, v);
        }
        var host = ShippedLevel.Start(copy);
        host.Scene.Find("/Player")!.Position = StaffIncomeMeter.Outside;
        host.Run(60f);
        var till = host.Scene.FindComponent<CashBox>()!;
        long Takings() => till.MoneySpot.IndexFilled * (long)host.Scene.Container.Resolve<CoinWorth>().Value + copy.GetLong(MoneyAccount.Till.Key);
        var before = Takings();
        host.Run(600f);
        var perMinute = (Takings() - before) / 10.0;

        Assert.True(perMinute > 0);
        Assert.True(Math.Abs(measured.PerMinute - perMinute) <= perMinute * 0.1, $"measured {measured.PerMinute:0.0} a minute, played {perMinute:0.0}");
    }

    [Fact]
    public void The_time_away_upgrade_raises_the_cap_by_an_hour_a_purchase_and_a_restart_keeps_it()
    {
        var store = new MemoryKeyValueStore();
        var host = ShippedLevel.Start(store);
        host.Run(0.5f);
        var away = Away(host);
        Assert.Equal(2 * Hour, away.CapSeconds);
        host.Scene.Container.Resolve<Wallet>().AddMoney(1000);
        var entry = host.Scene.Find("/UI/UpgradePanel/UpgradePage/AwayTime")!.GetComponent<UpgradeButtonView>()!;
        entry.TryBuy();
        Assert.Equal(3 * Hour, away.CapSeconds);
        host.Run(1f);
        host.Close();

        var again = Return(store, 5 * Hour);
        again.Run(0.5f);
        Assert.Equal(3 * Hour, Away(again).CapSeconds);
        Assert.Equal(3 * Hour, Away(again).AwaySeconds);
    }
}
