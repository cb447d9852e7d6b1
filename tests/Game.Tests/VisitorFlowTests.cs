using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Bodies;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Props;

namespace Shopkeeper.Game.Tests;

public class VisitorFlowTests
{
    private static (TestWorld World, VisitorShop Shop) Open(int slots = 8, float patience = 10f, bool emptyStall = false, int saleValue = 2)
    {
        var w = new TestWorld();
        var shop = new VisitorShop(w, stallSlots: slots, patience: patience);
        TestWorld.Set(shop.Stall, "_saleValue", saleValue);
        w.Begin();
        if (emptyStall)
        {
            // Not the first opening: the stall opens with nothing on it.
            w.Store.SetInt(shop.Stall.FirstBoughtKey, 1);
        }
        shop.Stall.Open();
        return (w, shop);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 1)]
    [InlineData(20, 1)]
    public void EachOpenedStallBringsVisitorsBySchedule(int stallNumber, int visitors) =>
        Assert.Equal(visitors, ShippedLevel.Start().Scene.FindComponent<VisitorManager>()!.NewVisitorsFor(stallNumber));

    [Fact]
    public void LaterOpeningsBringFewerVisitors()
    {
        var (w, shop) = Open();
        // The registry keeps no duplicate check, so one stall can stand for the second, third and seventh openings.
        shop.Manager.OnStallBuy(shop.Stall);
        Assert.Equal(6, shop.Visitors.Count);
        shop.Manager.OnStallBuy(shop.Stall);
        Assert.Equal(8, shop.Visitors.Count);
        for (var i = 0; i < 4; i++)
        {
            shop.Manager.OnStallBuy(shop.Stall);
        }
        Assert.Equal(15, shop.Visitors.Count);
        Assert.Equal(7, shop.Manager.StallBuyCount);
    }

    [Fact]
    public void AVisitorAnotherFlowSpawnedIsSentOutAgainRatherThanFailing()
    {
        var (w, shop) = Open();
        var stray = w.Scene.Instantiate(shop.Template)!;
        var visitor = stray.GetComponent<Visitor>()!;
        visitor.CharacterInit(shop.CashBox.SceneObject, shop.Exit);
        stray.SetActive(false);
        shop.Manager.WhenVisitorExitFromShop(visitor);
        w.Seconds(2.1f);
        Assert.Equal(0, w.Scene.FaultCount);
        Assert.True(stray.ActiveSelf);
        Assert.Equal(0, visitor.TaskIndex);
    }

    [Fact]
    public void TheFirstStallBringsThreeVisitorsAtOneFiveAndTenSeconds()
    {
        var (w, shop) = Open();
        Assert.Equal(3, shop.Visitors.Count);
        Assert.Equal(1, shop.Registry.Count);
        int Out() => shop.Visitors.Count(v => v.SceneObject.ActiveSelf);
        // 0 ──1 first── 5 second── 10 third
        w.Seconds(0.96f);
        Assert.Equal(0, Out());
        w.Seconds(0.1f);
        Assert.Equal(1, Out());
        w.Seconds(4f);
        Assert.Equal(2, Out());
        w.Seconds(5f);
        Assert.Equal(3, Out());
    }

    [Fact]
    public void AVisitorAtAStockedStallTakesExactlyOneItemAfterTheTakingTime()
    {
        var (w, shop) = Open();
        var first = shop.Visitors[0];
        var before = shop.Stall.ItemCount;
        // Sent at 1 s, walks 15 units at 4/s, the queue notices within 0.2 s, turns 0.2 s, takes 1 s: about 6.4 s.
        w.Seconds(7f);
        Assert.Equal(before - 1, shop.Stall.ItemCount);
        Assert.Equal(2, first.TaskIndex); // queueing at the cash box with the item
        w.Seconds(2f);
        Assert.False(first.ItemStack.IsEmpty);
        Assert.Equal(before - 1, shop.Stall.ItemCount);
    }

    [Fact]
    public void PatienceRunningOutAtAnEmptyStallSendsTheVisitorOutWithoutAnItem()
    {
        var (w, shop) = Open(patience: 4f, emptyStall: true);
        var first = shop.Visitors[0];
        w.Seconds(5f);
        Assert.Equal(1, first.TaskIndex);
        Assert.True(first.GetComponent<Emoji>()!.IsShown);
        Assert.Equal("face-mad", first.GetComponent<Emoji>()!.Picture);
        w.Seconds(3f);
        Assert.Equal("face-angry", first.GetComponent<Emoji>()!.Picture);
        w.Seconds(2f);
        // Gave up: straight to the way out, the stall's queue without it, nothing carried.
        Assert.Equal(4, first.TaskIndex);
        Assert.True(first.ItemStack.IsEmpty);
        Assert.DoesNotContain(first, shop.Visitors.Where(v => v.TaskIndex == 1));
    }

    [Fact]
    public void AWalkingVisitorsBodyKeepsPaceAndStopsWithIt()
    {
        var (w, shop) = Open();
        var first = shop.Visitors[0];
        var body = first.GetComponent<VisitorCharacterSelector>()!.Animator!;
        w.Seconds(2f);
        Assert.InRange(body.GetFloat("Blend"), 0.9f, 1f);
        // At the head of the queue, taking its item: standing still.
        w.Until(() => first.TaskIndex == 1, "the first visitor at its second task");
        w.Seconds(0.4f);
        Assert.Equal(1, first.TaskIndex);
        Assert.Equal(0f, body.GetFloat("Blend"));
    }

    [Fact]
    public void PatienceShowsAsARingThatEmptiesAndTheFaceTurnsAngryInTheLastThirtyPercent()
    {
        var (w, shop) = Open(patience: 10f, emptyStall: true);
        var first = shop.Visitors[0];
        var timer = first.GetComponent<WaitingTimer>()!;
        var ring = new WorldImage();
        var ringObject = w.Add("Ring", parent: first.SceneObject);
        ringObject.SetActive(false);
        ringObject.AddComponent(ring);
        TestWorld.Set(timer, "_timerImage", ring);
        var emoji = first.GetComponent<Emoji>()!;
        var angry = 0;
        w.Scene.Container.Resolve<IGameCues>().OnVisitorAngry.Subscribe(_ => angry++);
        Assert.False(ring.SceneObject.ActiveSelf || timer.IsRunning);
        w.Until(() => timer.IsRunning, "the patience timer running");
        Assert.True(ring.SceneObject.ActiveSelf);
        // 0 ──6.9 s: 31% left, still put out── 7.1 s: 29% left, angry── 10 s: gone without an item
        w.Seconds(6.9f);
        Assert.InRange(ring.FillAmount, 0.30f, 0.32f);
        Assert.Equal("face-mad", emoji.Picture);
        w.Seconds(0.2f);
        Assert.Equal("face-angry", emoji.Picture);
        w.Seconds(3f);
        // The turn is heard once, though the face is asked to be angry every frame of the last stretch.
        Assert.Equal(1, angry);
        Assert.False(timer.IsRunning);
        // The ring goes with the visitor who gave up: nothing of it is left over the next one in line.
        Assert.False(ring.SceneObject.ActiveSelf);
        Assert.Equal(4, first.TaskIndex);
    }

    [Fact]
    public void A_visitor_served_after_waiting_takes_its_patience_ring_away_with_its_item()
    {
        var (w, shop) = Open(patience: 10f, emptyStall: true);
        var first = shop.Visitors[0];
        var timer = first.GetComponent<WaitingTimer>()!;
        var ringObject = w.Add("Ring", parent: first.SceneObject);
        ringObject.SetActive(false);
        var ring = new WorldImage();
        ringObject.AddComponent(ring);
        TestWorld.Set(timer, "_timerImage", ring);
        w.Until(() => timer.IsRunning, "the patience timer running");
        w.Seconds(2f);
        Assert.True(ringObject.ActiveSelf);

        // The stall is stocked while the visitor waits: it takes its item and the ring goes at once.
        shop.Stall.MarkLikeFilling();
        shop.Stall.ActivateNextItem();
        w.Until(() => first.TaskIndex >= 2, "the waiting visitor served");
        Assert.False(timer.IsRunning);
        Assert.False(ringObject.ActiveSelf);
    }

    [Theory]
    // served at once from a stocked stall, or gave up on an empty one
    [InlineData(false)]
    [InlineData(true)]
    public void A_visitor_done_at_the_stall_takes_nothing_from_a_later_restock(bool gaveUp)
    {
        var (w, shop) = Open(patience: 1f, emptyStall: gaveUp);
        var first = shop.Visitors[0];
        w.Until(() => first.TaskIndex >= 2, "the first visitor done at the stall");
        // The item it took lands in its hands.
        w.Seconds(1f);
        var held = first.ItemStack.CountInStack;
        Assert.Equal(gaveUp ? 0 : 1, held);
        while (!shop.Stall.IsEmpty)
        {
            shop.Stall.DisableNextItem();
        }

        shop.Stall.MarkLikeFilling();
        shop.Stall.ActivateNextItem();
        w.Seconds(1.5f);

        // Nobody else has reached the stall yet: the item stays for the next visitor.
        Assert.Equal(1, shop.Stall.ItemCount);
        Assert.Equal(held, first.ItemStack.CountInStack);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_visitor_who_gives_up_leaves_the_stalls_queue_and_the_next_one_heads_it()
    {
        var (w, shop) = Open(patience: 1f, emptyStall: true);
        var first = shop.Visitors[0];
        w.Until(() => shop.Visitors.Count(v => v.SceneObject.ActiveSelf) == 2, "the second visitor out");
        Assert.Equal(2, shop.StallQueue.Count);
        w.Until(() => first.TaskIndex == 4, "the first visitor giving up");
        Assert.Equal(1, shop.StallQueue.Count);
        // The second one now waits at the head, and gives up there in its turn.
        var second = shop.Visitors[1];
        w.Until(() => second.TaskIndex == 4, "the second visitor giving up");
        Assert.Equal(shop.Visitors.Count(v => v.SceneObject.ActiveSelf && v.TaskIndex is 0 or 1), shop.StallQueue.Count);
    }

    [Fact]
    public void Patience_runs_in_real_seconds_when_the_game_is_slowed()
    {
        var (w, shop) = Open(patience: 10f, emptyStall: true);
        var timer = shop.Visitors[0].GetComponent<WaitingTimer>()!;
        w.Until(() => timer.IsRunning, "the patience timer running");
        w.Scene.Clock.TimeScale = 0.25f;
        // 0 ──9.9 s waiting── 10.1 s gone, whatever the scale
        w.Seconds(9.9f);
        Assert.True(timer.IsRunning);
        w.Seconds(0.2f);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void AVisitorTakesOnlyTheFirstDeliveryItWaitedFor()
    {
        var (w, shop) = Open(patience: 30f, emptyStall: true);
        w.Seconds(5f);
        for (var i = 0; i < 3; i++)
        {
            shop.Stall.MarkLikeFilling();
            shop.Stall.ActivateNextItem();
        }
        w.Seconds(1.5f);
        // The head took one; the two left wait for the visitors behind it.
        Assert.Equal(2, shop.Stall.ItemCount);
    }

    [Fact]
    public void AVisitorAtTheShootingRangeHoldsAndAimsTheGunWhileTakingAndGivesItBack()
    {
        var w = new TestWorld();
        var shop = new VisitorShop(w, timeToPickUp: 2f, animationName: "IsShooting");
        var gun = w.Add("Gun", parent: shop.Stall.SceneObject);
        gun.SetActive(false);
        TestWorld.Set(shop.Stall.SceneObject.AddComponent<ShootingRange>(), "_usedGun", gun);
        w.Begin();
        shop.Stall.Open();
        var first = shop.Visitors[0];
        var selector = first.GetComponent<VisitorCharacterSelector>()!;
        w.Until(() => first.TaskIndex == 1, "the first visitor at its second task");
        w.Seconds(1f);
        Assert.True(selector.Animator!.GetBool("IsShooting"));
        Assert.True(gun.ActiveSelf);
        Assert.Same(selector.HandSocket, gun.Parent);
        w.Seconds(1.5f);
        Assert.False(selector.Animator.GetBool("IsShooting"));
        Assert.False(gun.ActiveSelf);
        Assert.Null(gun.Parent);
    }

    [Fact]
    public void AFinishedTripLeavesTheVisitorHiddenWithItsBoxBackInThePool()
    {
        var (w, shop) = Open();
        var first = shop.Visitors[0];
        shop.CashBox.OnPlayerTriggerEnter();
        w.Until(() => !first.ItemStack.IsEmpty, "the first visitor holding an item");
        var box = first.ItemStack.SceneObject.GetChild(1);
        w.Until(() => !first.SceneObject.ActiveSelf, "the first visitor gone");
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.True(first.ItemStack.IsEmpty);
        Assert.Equal(-1, first.TaskIndex);
        Assert.False(first.GetComponent<Emoji>()!.IsShown);
        // The box it carried went back to the pool: hidden, at the top of the scene.
        Assert.False(box.ActiveSelf);
        Assert.Null(box.Parent);
        // Two seconds later it sets out again.
        w.Seconds(2.1f);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(0, first.TaskIndex);
    }

    [Fact]
    public void QueueMembersFaceTheCounterWhenTheyReachTheirPlaceAndOnlyAStallsQueueShowsThePutOutFace()
    {
        var (w, shop) = Open(patience: 60f, emptyStall: true);
        w.Seconds(14f);
        var second = shop.Visitors[1];
        // Second in line, standing on its place facing north, towards the stall, put out.
        Assert.Equal(0, second.TaskIndex);
        Assert.True(second.GetComponent<Emoji>()!.IsShown);
        Assert.True(Vector3.Dot(second.SceneObject.Forward, Vector3.UnitZ) > 0.95f);
    }

    [Fact]
    public void ABoxLandingBeforePatienceEndsIsTaken()
    {
        var (w, shop) = Open(patience: 6f, emptyStall: true);
        var first = shop.Visitors[0];
        w.Seconds(5f);
        var timer = first.GetComponent<WaitingTimer>()!;
        Assert.True(timer.IsRunning);
        shop.Stall.MarkLikeFilling();
        shop.Stall.ActivateNextItem();
        Assert.False(timer.IsRunning);
        w.Seconds(1.1f);
        Assert.Equal(0, shop.Stall.ItemCount);
        Assert.Equal(2, first.TaskIndex);
    }

    [Fact]
    public void AVisitorDueWhileEveryQueueIsFullIsParkedForGood()
    {
        // One slot: the first visitor fills the only queue; the second, due at 5 s, finds no room.
        var (w, shop) = Open(slots: 1, emptyStall: true, patience: 100f);
        w.Seconds(6f);
        var second = shop.Visitors[1];
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(-1, second.TaskIndex);
        w.Seconds(60f);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(2, shop.Manager.VisitorCreator.FreeCount);
    }

    [Fact]
    public void AVisitorReachingTheTillWithNothingInHandsLeavesWithoutPaying()
    {
        var (w, shop) = Open();
        var first = shop.Visitors[0];
        w.Seconds(7f);
        Assert.Equal(2, first.TaskIndex);
        // Its item is taken away before it reaches the desk, as if still in flight.
        first.ItemStack.ResetData();
        shop.CashBox.OnPlayerTriggerEnter();
        w.Until(() => first.TaskIndex == 4, "the first visitor on its way out");
        // Straight on to the way out, having left the desk's queue; the desk's queue moved up without it.
        Assert.Equal(4, first.TaskIndex);
        Assert.True(first.ItemStack.IsEmpty);
        Assert.Equal(0, shop.CashQueue.Count);
        // Nothing is paid on the way out either, though the desk is served.
        w.Seconds(1f);
        Assert.Equal(0, shop.CoinsOnPile);
        Assert.Equal(0, w.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
        Assert.Equal(4, first.TaskIndex);
    }

    [Theory]
    // the coins the stall's good sells for; the visitor leaves the desk's queue 0.6 s after the first coin, a
    // tenth of a second later for every coin beyond two
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    public void AServedVisitorPaysWhatItsGoodSellsForOnThePileAndLeavesTheQueue(int saleValue)
    {
        var (w, shop) = Open(saleValue: saleValue);
        var first = shop.Visitors[0];
        w.Seconds(9f);
        // Waiting at the head of the desk's queue: nobody serves, so nothing is paid however long it waits.
        Assert.Equal(3, first.TaskIndex);
        w.Seconds(20f);
        Assert.Equal(3, first.TaskIndex);
        Assert.Equal(0, shop.CoinsOnPile);
        shop.CashBox.OnPlayerTriggerEnter();
        // 0 ──first coin── 0.1 second coin── … ── 0.6 + 0.1 × (coins − 2) leaves the queue; each coin flies 0.5 s.
        w.Seconds(0.5f);
        Assert.Equal(3, first.TaskIndex);
        Assert.Equal(1, shop.CoinsOnPile);
        var leaves = 0.6f + 0.1f * (saleValue - 2);
        w.Seconds(MathF.Round(leaves - 0.5f - 0.04f, 2));
        Assert.Equal(3, first.TaskIndex);
        w.Seconds(0.1f);
        Assert.Equal(4, first.TaskIndex);
        w.Seconds(0.5f);
        Assert.Equal(saleValue, shop.CoinsOnPile);
        Assert.Equal(saleValue, w.Store.GetInt(SaveKeys.MoneyInCashBox(SaveLocation.First)));
    }

    [Fact]
    public void A_visitor_out_of_patience_goes_to_its_exit_task_wherever_the_list_has_it()
    {
        var w = new TestWorld();
        var shop = new VisitorShop(w, patience: 1f);
        // The way out third, before the till: giving up skips the till, the list's end is not the way out.
        TestWorld.Set(shop.Template.GetComponent<Visitor>()!, "_tasks", new List<CharacterTask>
        {
            TestWorld.Task(StatesEnum.QueueWaiting, TaskRoles.Stall), TestWorld.Task(StatesEnum.GetItem, TaskRoles.Stall),
            TestWorld.Task(StatesEnum.Moving, TaskRoles.Exit), TestWorld.Task(StatesEnum.QueueWaiting, TaskRoles.CashBox),
            TestWorld.Task(StatesEnum.BuyItem, TaskRoles.CashBox),
        });
        w.Begin();
        w.Store.SetInt(shop.Stall.FirstBoughtKey, 1);
        shop.Stall.Open();
        var first = shop.Visitors[0];
        w.Until(() => first.TaskIndex == 1, "the first visitor waiting at the stall");

        w.Until(() => first.TaskIndex != 1, "the first visitor giving up", seconds: 5f);

        Assert.Equal(2, first.TaskIndex);
        Assert.Same(shop.Exit, first.RoleTarget(TaskRoles.Exit));
    }

    [Fact]
    public void AnUnknownTaskKindIsReportedOnceWhenTheCharacterIsMade()
    {
        var w = new TestWorld();
        var shop = new VisitorShop(w);
        var visitor = shop.Template.GetComponent<Visitor>()!;
        TestWorld.Set(visitor, "_tasks", new List<CharacterTask>
        {
            TestWorld.Task(StatesEnum.QueueWaiting, TaskRoles.Stall), TestWorld.Task((StatesEnum)9, TaskRoles.Stall), TestWorld.Task(StatesEnum.Moving, TaskRoles.Exit),
        });
        w.Begin();
        shop.Stall.Open();
        Assert.Equal(3, w.Log.Lines.Count(l => l.Contains("UNKNOWN STATE")));
    }
}
