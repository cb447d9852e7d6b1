/*
 * Checks the short money text, first through MoneyText.Format alone, then through a WalletView
 * whose label must follow a change in the wallet.
 */
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;

namespace Shopkeeper.Game.Tests;

public class MoneyTextTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(1_250, "1,250")]
    [InlineData(9_999, "9,999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_500, "12.5K")]
    [InlineData(12_599, "12.5K")]
    [InlineData(99_999, "99.9K")]
    [InlineData(100_000, "100K")]
    [InlineData(125_400, "125K")]
    [InlineData(999_999, "999K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(3_400_000, "3.4M")]
    [InlineData(3_499_999, "3.4M")]
    [InlineData(1_234_567_890, "1.2B")]
    [InlineData(2_147_483_647, "2.1B")]
    [InlineData(5_000_000_000_000, "5T")]
    [InlineData(7_700_000_000_000_000, "7.7Qa")]
    [InlineData(long.MaxValue, "9.2Qi")]
    [InlineData(-7, "-7")]
    [InlineData(-1_250, "-1,250")]
    [InlineData(-12_500, "-12.5K")]
    [InlineData(long.MinValue, "-9.2Qi")]
    public void Amounts_read_as_the_counter_shows_them(long amount, string text)
    {
        // Below 10,000 the digits are written out with commas; from there a unit suffix is used,
        // with one decimal while the number before it is under 100. Decimals are cut, not rounded,
        // so 12,599 gives 12.5K, and a zero decimal is dropped.
        Assert.Equal(text, MoneyText.Format(amount));
        // The overload that writes into a caller's buffer returns the length used, and must agree
        // with the string one.
        Span<char> into = stackalloc char[MoneyText.MaxLength];
        Assert.Equal(text, into[..MoneyText.Format(amount, into)].ToString());
    }

    [Fact]
    public void The_counter_shows_a_large_balance_in_the_short_form()
    {
        var w = new TestWorld();
        var text = w.Add("Money").AddComponent<UiText>();
        TestWorld.Set(w.Add("View").AddComponent<WalletView>(), "_money_T", text);
        w.Begin();

        w.Wallet.AddMoney(123_456);

        // The label is right without a frame stepped after the money was added.
        Assert.Equal("123K", text.Text);
    }
}
