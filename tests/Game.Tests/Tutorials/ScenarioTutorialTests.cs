/*
 * Drives guide steps on a small saved shop and checks when each tested step ends. A test lets the
 * shop run some frames, jumps TutorialProvider to a step by index, then does what the player would
 * do: pay, earn money or land a box. The result is read from the step's IsEnded, the provider's
 * current number and, for some steps, the saved keys. Provider indexes count from 0 while the
 * scene's step objects count from 1, so index 2 is /Tutorials/Step3.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>The first-play steps on the small saved shop: each one's start and what ends it.</summary>
public class ScenarioTutorialTests
{
    /// <summary>
    /// Runs 20 frames before the jump, so the step begins in a shop that is already going. Tests
    /// that must change the stall or the wallet before the step begins build the shop themselves
    /// instead.
    /// </summary>
    private static SavedShop Shop(int jumpTo)
    {
        var shop = new SavedShop();
        shop.Frames(20);
        shop.Provider.ShowTutorialByIndex(jumpTo);
        return shop;
    }

    private static PointerManager Pointer(SavedShop shop) => shop.Get<PointerManager>("/Pointer");

    [Fact]
    public void The_first_stall_step_ends_when_the_stall_is_bought_and_leaves_it_with_three_items_stored()
    {
        var shop = Shop(0);
        var point = shop.Stall1.BuyingComponent!;
        // Ten is short of the stall's price, so the step has to stay current; the second ten
        // reaches the price and opens the stall.
        SavedShop.Pay(point, 10);
        Assert.Equal(0, shop.Provider.CurrentTutorialNumber);

        SavedShop.Pay(point, 10);
        Assert.True(shop.Get<FirstStallOpen>("/Tutorials/Step1").IsEnded);
        Assert.Equal(3, shop.Stall1.ItemCount);
        // The count is checked in the store as well as on the stall, because goods added by the
        // step would be lost on the next load if they were not saved.
        Assert.Equal(3, shop.Store.GetInt("SaveStall1StallsItemsCount"));
        Assert.Equal(1, shop.Store.GetInt("IsTutorialShowedBeforeStep1FirstStallOpen90"));
        Assert.Equal(1, shop.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void The_first_stall_step_ends_at_once_when_the_stall_was_bought_before_it_began_and_keeps_its_goods()
    {
        var shop = new SavedShop();
        shop.Frames(20);
        shop.Stall1.BuyingComponent!.Unlock();
        // One item is taken off before the count is read, so a refill by the step would show up as
        // a difference from goods.
        shop.Stall1.DisableNextItem();
        var goods = shop.Stall1.ItemCount;

        // No frame runs after this call, so the step must notice the bought stall while it begins.
        shop.Provider.ShowTutorialByIndex(0);

        Assert.True(shop.Get<FirstStallOpen>("/Tutorials/Step1").IsEnded);
        Assert.Equal(1, shop.Provider.CurrentTutorialNumber);
        Assert.Equal(goods, shop.Stall1.ItemCount);
    }

    [Theory]
    // items on the first stall when the step starts, items after
    [InlineData(1, 3)]
    [InlineData(0, 3)]
    [InlineData(2, 2)]
    public void The_first_money_step_tops_a_nearly_empty_first_stall_up_to_three(int items, int after)
    {
        var shop = new SavedShop();
        shop.Frames(20);
        shop.Stall1.BuyingComponent!.Unlock();
        while (shop.Stall1.ItemCount > items)
        {
            shop.Stall1.DisableNextItem();
        }
        // 99 is a marker value that no top-up writes. With 0 or 1 items the step fills the stall
        // and overwrites it with 3; with 2 items it leaves both the stall and the key alone, so 99
        // is still there.
        shop.Store.SetInt("SaveStall1StallsItemsCount", 99);
        shop.Provider.ShowTutorialByIndex(1);
        Assert.Equal(after, shop.Stall1.ItemCount);
        Assert.Equal(after == items ? 99 : after, shop.Store.GetInt("SaveStall1StallsItemsCount"));
    }

    [Fact]
    public void The_first_money_step_ends_at_the_first_change_that_leaves_the_balance_at_its_amount()
    {
        var shop = Shop(1);
        // 20 at the start; the amount is 40.
        shop.Wallet.AddMoney(10);
        Assert.False(shop.Get<CollectFirstMoney>("/Tutorials/Step2").IsEnded);
        // 30 was short of the amount and this makes exactly 40, so reaching the amount is enough
        // and going above it is not needed.
        shop.Wallet.AddMoney(10);
        Assert.True(shop.Get<CollectFirstMoney>("/Tutorials/Step2").IsEnded);
        Assert.Equal(2, shop.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void The_first_money_step_started_with_enough_waits_for_the_next_change()
    {
        var shop = new SavedShop();
        shop.Frames(20);
        // 20 + 30 gives 50, already above the amount of 40 before the step begins.
        shop.Wallet.AddMoney(30);
        shop.Provider.ShowTutorialByIndex(1);
        shop.Frames(10);
        Assert.False(shop.Get<CollectFirstMoney>("/Tutorials/Step2").IsEnded);
        // Adding zero leaves the balance at 50 but still counts as a change, and it is the change
        // that makes the step look at the balance.
        shop.Wallet.AddMoney(0);
        Assert.True(shop.Get<CollectFirstMoney>("/Tutorials/Step2").IsEnded);
    }

    [Fact]
    public void The_stall_drop_step_points_at_its_arrow_and_ends_when_the_shrink_after_a_landed_box_is_over()
    {
        var shop = Shop(2);
        var arrow = shop.Scene.Find("/Hall/Stalls/Stall1/Arrow")!;
        Assert.Same(arrow, Pointer(shop).Target);
        Assert.True(Pointer(shop).IsTargeting);
        // Gives the arrow time to grow to full size, so the later zero scale can only come from
        // the shrink.
        shop.Frames(30);
        Assert.Equal(Vector3.One, arrow.LocalScale);

        // 0 ──landed── 0.3 shrunk, ended
        shop.Stall1.ActivateNextItem();
        Assert.False(Pointer(shop).IsTargeting);
        // The pointer goes off as the box lands, but the step waits for the arrow: it is still
        // open after 14 frames and over by the 16th.
        shop.Frames(14);
        Assert.False(shop.Get<StallItemDrop>("/Tutorials/Step3").IsEnded);
        shop.Frames(2);
        Assert.True(shop.Get<StallItemDrop>("/Tutorials/Step3").IsEnded);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
    }

    [Fact]
    public void The_bought_item_step_ends_after_the_arrow_shrinks_once_its_point_opens()
    {
        var shop = Shop(3);
        Assert.Same(shop.Scene.Find("/Hall/Stalls/Stall2/Arrow"), Pointer(shop).Target);
        SavedShop.Pay(shop.Stall2.BuyingComponent!, 50);
        // Twenty frames are longer than the shrink takes, so a step that wrongly reacted to the
        // part payment of 50 would have ended by now. The next 10 completes the price of 60.
        shop.Frames(20);
        Assert.False(shop.Get<OnBoughtSceneItem>("/Tutorials/Step4").IsEnded);
        SavedShop.Pay(shop.Stall2.BuyingComponent!, 10);
        Assert.False(Pointer(shop).IsTargeting);
        shop.Frames(16);
        Assert.True(shop.Get<OnBoughtSceneItem>("/Tutorials/Step4").IsEnded);
        Assert.Equal(4, shop.Provider.CurrentTutorialNumber);
    }

    [Fact]
    public void A_step_that_has_ended_no_longer_listens()
    {
        var shop = Shop(2);
        shop.Stall1.ActivateNextItem();
        // Outlasts the shrink, so the stall drop step is over and index 3 is current. If it still
        // listened, the second landing could push the index past 3.
        shop.Frames(20);
        // The next step is current now; boxes landing again change nothing of it.
        shop.Stall1.ActivateNextItem();
        shop.Frames(20);
        Assert.Equal(3, shop.Provider.CurrentTutorialNumber);
        Assert.False(shop.Get<OnBoughtSceneItem>("/Tutorials/Step4").IsEnded);
    }
}
