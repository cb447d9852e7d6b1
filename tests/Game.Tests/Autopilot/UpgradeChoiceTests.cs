using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class UpgradeChoiceTests
{
    /// <summary>The counter each second, as the autopilot reads it; the income it takes from them.</summary>
    public static TheoryData<long[], float> Counters => new()
    {
        // The first reading only sets where counting starts, whatever the counter shows.
        { [50], 0f },
        // Then a running mean over the seconds played: 0, 10, 10, 10 → 7.5 a second.
        { [50, 60, 70, 80], 7.5f * 60 },
        // Spending is not earning: the drop counts as nothing, the rise after it counts from where it fell to.
        { [50, 60, 20, 30], 5f * 60 },
    };

    [Theory]
    [MemberData(nameof(Counters))]
    public void Income_is_the_counter_rising_averaged_over_the_time_played(long[] counter, float perMinute)
    {
        var host = ShippedLevel.Start();
        var wallet = host.Scene.Container.Resolve<Wallet>();
        var view = ShopView.Of(host.Scene);
        var choice = new UpgradeChoice();
        foreach (var money in counter)
        {
            wallet.SetMoney(money);
            choice.Observe(view, PilotMind.Job.Wait, 1f);
            // A frame that took no time changes nothing.
            choice.Observe(view, PilotMind.Job.Wait, 0f);
        }

        Assert.Equal(perMinute, choice.IncomePerMinute, 3);

        choice.Reset();
        wallet.SetMoney(500);
        choice.Observe(view, PilotMind.Job.Wait, 1f);
        Assert.Equal(0f, choice.IncomePerMinute);
    }
}
