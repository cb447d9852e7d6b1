/*
 * Pins down how the wallet changes its money and keys, which signals each change raises, and
 * whether the save comes before or after the signal. Each test starts a TestWorld, takes the
 * wallet from its container, subscribes listeners that write into lists, then acts and compares
 * the lists with the wallet, the memory store and the log. Listeners go on only after the starting
 * balance is set, so that setup does not show up among the recorded signals. Some listeners read
 * the store while the signal is running, which is how the order of saving and signalling is
 * observed.
 */
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Money;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Tests;

public class WalletTests
{
    private static (TestWorld World, Wallet Wallet, List<string> Raised) Make(int balance)
    {
        var w = new TestWorld().Begin();
        var wallet = w.Wallet;
        wallet.SetMoney(balance);
        var raised = new List<string>();
        wallet.OnMoneyChange.Subscribe(v => raised.Add("change " + v));
        wallet.OnMoneySpend.Subscribe(v => raised.Add("spend " + v));
        return (w, wallet, raised);
    }

    /// <summary>
    /// A price equal to the balance is accepted, and a price of 0 still raises both signals, change
    /// before spend. A refused price (15 - 20) raises nothing and leaves the stored 15 from the
    /// setup as it was.
    /// </summary>
    [Theory]
    [InlineData(20, 20, true, 0, "change 0|spend 0")]
    [InlineData(20, 0, true, 20, "change 20|spend 20")]
    [InlineData(20, 5, true, 15, "change 15|spend 15")]
    [InlineData(15, 20, false, 15, "")]
    public void SpentMoney(int balance, int price, bool ok, int after, string signals)
    {
        var (w, wallet, raised) = Make(balance);
        Assert.Equal(ok, wallet.SpentMoney(price));
        Assert.Equal(after, wallet.Value);
        Assert.Equal(signals, string.Join("|", raised));
        Assert.Equal(after, w.Store.GetInt("Money_value"));
        // Only a refusal writes this line, and the match includes its double spaces.
        Assert.Equal(ok ? 0 : 1, w.Log.Count($"FALSE:  {balance}  -  {price}"));
    }

    [Fact]
    public void AddMoneyStoresBeforeReturningAndAllowsNegativeBalances()
    {
        var (w, wallet, raised) = Make(20);
        // The signal comes first and the save after it, so a listener still sees the old stored value.
        var storedDuringSignal = new List<int>();
        wallet.OnMoneyChange.Subscribe(_ => storedDuringSignal.Add(w.Store.GetInt("Money_value")));
        wallet.AddMoney(5);
        Assert.Equal(25, w.Store.GetInt("Money_value"));
        // Adding has no floor at zero, unlike spending: 25 - 40 gives -15.
        wallet.AddMoney(-40);
        Assert.Equal(-15, wallet.Value);
        Assert.Equal("change 25|change -15", string.Join("|", raised));
        Assert.Equal(new[] { 20, 25 }, storedDuringSignal);
    }

    [Fact]
    public void SetMoneyTellsTheListenersOfTheNewBalanceOnceItIsStored()
    {
        // "Start over" sets the wallet to 0: the counter on screen must follow it.
        var (w, wallet, raised) = Make(70);
        var storedDuringSignal = new List<int>();
        wallet.OnMoneyChange.Subscribe(_ => storedDuringSignal.Add(w.Store.GetInt("Money_value")));
        // The order is the reverse of AddMoney's: the listener already reads 0 from the store, not
        // the earlier 70.
        wallet.SetMoney(0);
        Assert.Equal("change 0", string.Join("|", raised));
        Assert.Equal(new[] { 0 }, storedDuringSignal);
    }

    [Fact]
    public void KeysAreCappedAtThreeWithTheErrorLineEachTime()
    {
        var (w, wallet, _) = Make(0);
        var keyChanges = new List<int>();
        wallet.OnKeyChange.Subscribe(keyChanges.Add);
        wallet.AddKey(5);
        Assert.Equal(3, wallet.KeyValue);
        // Already at the cap, the add still raises OnKeyChange, hence the second 3 in the list,
        // and logs the error again.
        wallet.AddKey(1);
        Assert.Equal(3, wallet.KeyValue);
        Assert.Equal(2, w.Log.Count("PLAYER CAN NOT HAVE MPRE THAN 3 KEYS"));
        Assert.Equal(new[] { 3, 3 }, keyChanges);
        Assert.Equal(3, w.Store.GetInt("Key_Value"));
        wallet.SpendKeys();
        wallet.SpendKeys();
        wallet.SpendKeys();
        // The fourth spend finds no keys: the count stays at 0 and no further change is raised.
        wallet.SpendKeys();
        Assert.Equal(0, wallet.KeyValue);
        Assert.Equal(new[] { 3, 3, 2, 1, 0 }, keyChanges);
    }

    [Fact]
    public void ReachingThreeKeysIsAllowedAndEveryAddAndSpendIsSignalledAndSaved()
    {
        var (w, wallet, _) = Make(0);
        var journal = new List<string>();
        wallet.OnKeyAdd.Subscribe(k => journal.Add($"add {k}, saved {w.Store.GetInt("Key_Value")}"));
        wallet.OnKeyRemove.Subscribe(k => journal.Add($"remove {k}, saved {w.Store.GetInt("Key_Value")}"));
        wallet.AddKey(2);
        // 2 + 1 lands exactly on the cap, which is not an error; only going past it is logged.
        wallet.AddKey(1);
        wallet.SpendKeys();
        Assert.Equal(2, w.Store.GetInt("Key_Value"));
        wallet.SpendKeys();
        Assert.Equal(1, w.Store.GetInt("Key_Value"));
        // The signal comes before the save, as for money.
        Assert.Equal(["add 2, saved 0", "add 3, saved 2", "remove 2, saved 3", "remove 1, saved 2"], journal);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void LoadOfAnEmptyStoreRaisesZeroOnce()
    {
        var (_, wallet, raised) = Make(0);
        raised.Clear();
        // Loading announces the balance even though it was 0 before and after, so listeners can
        // show it from the start.
        wallet.Load();
        Assert.Equal(0, wallet.Value);
        Assert.Equal(0, wallet.KeyValue);
        Assert.Equal("change 0", string.Join("|", raised));
    }

    [Fact]
    public void ViewShowsEachChangeSetMoneyAmongThemAndNAddsFourHundred()
    {
        var w = new TestWorld();
        // Bound before Begin, because injection happens during the scene's start.
        w.Scene.Container.BindInstance(new DevTools(true));
        var text = w.Add("Money").AddComponent<UiText>();
        TestWorld.Set(w.Add("View").AddComponent<WalletView>(), "_money_T", text);
        w.Begin();
        w.Wallet.AddMoney(300);
        Assert.Equal("300", text.Text);
        w.Wallet.SetMoney(0);
        Assert.Equal("0", text.Text);
        w.Wallet.AddMoney(-7);
        Assert.Equal("-7", text.Text);
        w.Scene.Input.PressKey("N");
        // The key acts within one frame: -7 + 400 = 393.
        w.Step(0.02f);
        Assert.Equal("393", text.Text);
        Assert.Equal(393, w.Store.GetInt("Money_value"));
    }

    /// <summary>
    /// The first two rows pass the 32-bit range and must stay exact. The others would overflow 64
    /// bits and stop at the limit instead: long.MaxValue - 100 + 400 gives long.MaxValue. One
    /// signal is raised even when the balance is already at the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100L, 400L, int.MaxValue + 300L)]
    [InlineData(int.MaxValue, 400L, int.MaxValue + 400L)]
    [InlineData(long.MaxValue - 100, 400L, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(long.MinValue + 5, -400L, long.MinValue)]
    public void MoneyNeverWrapsRoundAndIsSavedAsItIs(long balance, long added, long expected)
    {
        var w = new TestWorld().Begin();
        w.Wallet.SetMoney(balance);
        var raised = new List<long>();
        w.Wallet.OnMoneyChange.Subscribe(raised.Add);

        w.Wallet.AddMoney(added);

        Assert.Equal(expected, w.Wallet.Value);
        Assert.Equal([expected], raised);
        Assert.Equal(expected, w.Store.GetLong("Money_value"));
    }

    [Fact]
    public void ABalancePast32BitsStillPaysAndRefusesByItsWholeAmount()
    {
        var w = new TestWorld().Begin();
        w.Wallet.SetMoney(int.MaxValue + 400L);

        Assert.False(w.Wallet.SpentMoney(int.MaxValue + 401L));
        Assert.Equal(int.MaxValue + 400L, w.Wallet.Value);
        // Cut to 32 bits, the balance would be negative and this affordable price refused.
        Assert.True(w.Wallet.SpentMoney(int.MaxValue));
        Assert.Equal(400, w.Wallet.Value);
        Assert.Equal(400, w.Store.GetLong("Money_value"));
    }
}
