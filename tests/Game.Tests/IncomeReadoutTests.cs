using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Feedback;

namespace Shopkeeper.Game.Tests;

/// <summary>The income readout: the money gained over the last minute of play, hidden while nothing came in.</summary>
public class IncomeReadoutTests
{
    [Fact]
    public void It_sums_the_last_minute_of_gains_leaves_spending_out_and_hides_at_nothing()
    {
        var w = new TestWorld();
        var text = w.Add("Income").AddComponent<UiText>();
        var readout = text.SceneObject.AddComponent<IncomeReadout>();
        TestWorld.Set(readout, "_text", text);
        w.Begin();
        w.Wallet.AddMoney(20);
        w.Step(0.5f);
        // The balance loaded is no income.
        Assert.Equal("", text.Text);

        // 0.5 ── 1 +10 ── 30 +20, −15 spent ── 40 reads 30 ── 61.5 the first gone ── 95 nothing left
        w.Step(0.5f);
        w.Wallet.AddMoney(10);
        w.Seconds(29f);
        w.Wallet.AddMoney(20);
        w.Wallet.SpentMoney(15);
        w.Seconds(10f);
        Assert.Equal(30, readout.PerMinute);
        Assert.Equal("+30/min", text.Text);

        w.Seconds(21.5f);
        Assert.Equal("+20/min", text.Text);

        w.Seconds(33.5f);
        Assert.Equal(0, readout.PerMinute);
        Assert.Equal("", text.Text);
    }
}
