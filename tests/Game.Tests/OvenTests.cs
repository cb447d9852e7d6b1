/*
 * Runs an oven from hopper to output: sacks leave the hopper one by one, bake for a set time and
 * become loaves counted on a shelf, from which a storage hands them out. Make wires hopper, oven,
 * shelf and storage, starts the world, then opens and loads the hopper. Tests step time and
 * compare the hopper's count, the oven's Ready and Progress and the shelf's own count. The save
 * test builds a second bakery on the first one's store.
 */
using System.Numerics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>An oven: sacks of flour thrown onto its hopper bake one at a time into loaves that its output hands out.</summary>
public class OvenTests
{
    private static readonly Vector3 HopperAt = new(5f, 0f, 0f);
    private static readonly Vector3 OutputAt = new(5f, 0f, 6f);

    /// <summary>
    /// Holds the parts of one bakery. Hopper and Oven sit on the same object, as do Shelf and
    /// Output.
    /// </summary>
    private sealed record Bakery(ItemsTestShop Shop, Stall Hopper, Oven Oven, OvenShelf Shelf, Storage Output)
    {
        public TestWorld World => Shop.World;
    }

    /// <summary>An oven baking a sack in 5 s and holding 4 loaves, its hopper of 4 places holding
    /// <paramref name="sacks"/> sacks; the player away.</summary>
    private static Bakery Make(int sacks, MemoryKeyValueStore? store = null)
    {
        // A store handed in is there from construction, so a second bakery starts from what the
        // first one saved.
        var world = store == null ? new TestWorld() : new TestWorld(store: store);
        var shop = new ItemsTestShop(world).WithPlayer(capacity: 4);
        // Kept far from hopper and output, so loaves stay on the shelf until a test walks the
        // player over.
        shop.Player.Position = new Vector3(-20f, 0f, 0f);
        var hopper = shop.AddStall(HopperAt, slots: 4, name: "Oven", saleValue: 0);
        TestWorld.Set(hopper, "_kind", "flour");
        TestWorld.Set(hopper, "_isStationInput", true);
        var output = shop.AddStorage(OutputAt, "Loaves");
        // The hopper holds flour and the output bread, so the kind in the player's stack shows
        // which end an item came from.
        TestWorld.Set(output, "_kind", "bread");
        var shelf = output.SceneObject.AddComponent<OvenShelf>();
        TestWorld.Set(shelf, "_capacity", 4);
        TestWorld.Set(output, "_stock", shelf);
        var oven = hopper.SceneObject.AddComponent<Oven>();
        TestWorld.Set(oven, "_input", hopper);
        TestWorld.Set(oven, "_shelves", new List<OvenShelf> { shelf });
        TestWorld.Set(oven, "_bakeSeconds", 5f);
        world.Begin();
        world.Store.SetInt(hopper.FirstBoughtKey, 1);
        hopper.Open();
        hopper.Load(sacks);
        return new Bakery(shop, hopper, oven, shelf, output);
    }

    [Fact]
    public void SacksGoInOneAtATimeAndComeOutAsLoavesAtTheLevelsRate()
    {
        var b = Make(sacks: 3);
        // 0 ──first sack in── 5 loaf, second in── 10 loaf, third in── 15 loaf, hopper empty
        b.World.Step(0.02f);
        Assert.True(b.Oven.IsBaking);
        // The first sack leaves the hopper when its bake starts, not when it ends, so two of three
        // are left after one frame.
        Assert.Equal(2, b.Hopper.ItemCount);
        b.World.Seconds(4.9f);
        Assert.Equal(0, b.Oven.Ready);
        // 5.12 s have passed, just over one bake: the first loaf is out and the second sack has
        // already gone in.
        b.World.Seconds(0.2f);
        Assert.Equal(1, b.Oven.Ready);
        Assert.Equal(1, b.Hopper.ItemCount);
        b.World.Seconds(10f);
        Assert.Equal(3, b.Oven.Ready);
        Assert.False(b.Oven.IsBaking);
        Assert.Equal(0, b.Hopper.ItemCount);
        // The output hands the loaves out, as bread, and no more than are ready.
        b.Shop.WalkTo(OutputAt);
        b.World.Seconds(4f);
        Assert.Equal("bread", b.Shop.Stack.Kind);
        Assert.Equal(3, b.Shop.Stack.CountInStack);
        Assert.Equal(0, b.Oven.Ready);
        // An empty shelf refuses and its count stays at 0 instead of going below.
        Assert.False(b.Shelf.TakeOne());
        Assert.Equal(0, b.Shelf.Count);
    }

    [Fact]
    public void AFullOvenWaitsForRoomAndAFasterOneBakesSooner()
    {
        var b = Make(sacks: 4);
        TestWorld.Set(b.Shelf, "_capacity", 2);
        TestWorld.Set(b.Oven, "_speedPerLevel", 0.25f);
        // Long enough for two bakes of 5 s. The shelf then has no room, so the third sack stays in
        // the hopper rather than waiting inside the oven.
        b.World.Seconds(11f);
        Assert.Equal(2, b.Oven.Ready);
        Assert.False(b.Oven.IsBaking);
        Assert.Equal(2, b.Hopper.ItemCount);
        b.Oven.UpgradeSpeed();
        // One level at 0.25 divides the time by 1.25, so 5 s becomes 4 s.
        Assert.Equal(4f, b.Oven.BakeSeconds, 3);
        // Taking one loaf makes room, and the next frame starts a bake.
        b.Output.GetItem();
        b.World.Step(0.02f);
        Assert.True(b.Oven.IsBaking);
        b.World.Seconds(4.1f);
        Assert.Equal(2, b.Oven.Ready);
    }

    [Fact]
    public void EachSackComesOutOnTheShelfThatHoldsTheFewest()
    {
        var b = Make(sacks: 4);
        var rolls = b.Shop.AddStorage(new Vector3(-5f, 0f, 6f), "Rolls");
        // Built after the start: the oven's list is given again with the second shelf.
        var shelf = rolls.SceneObject.AddComponent<OvenShelf>();
        TestWorld.Set(shelf, "_capacity", 4);
        TestWorld.Set(b.Oven, "_shelves", new List<OvenShelf> { b.Shelf, shelf });
        b.World.Seconds(15.1f);
        // A tie goes to the shelf listed first. Loaf one goes to the first shelf (1, 0), loaf two
        // to the second (1, 1), and loaf three meets a tie again, giving (2, 1).
        Assert.Equal((2, 1), (b.Shelf.Count, shelf.Count));
        // What the oven has ready is all its shelves hold.
        Assert.Equal(3, b.Oven.Ready);
    }

    [Fact]
    public void AShelfShowsWhatIsReadyAndItsRoomAsGoodsAndAsReadyOverRoom()
    {
        var b = Make(sacks: 3);
        var label = b.World.Add("Label");
        var text = label.AddComponent<Shopkeeper.Engine.UI.WorldText>();
        var goods = b.World.Add("Goods");
        // Six goods stand for the room after one upgrade, 4 + 2, so none are missing when the
        // shelf grows.
        for (var i = 0; i < 6; i++)
        {
            b.World.Add("Good" + i).SetParent(goods, keepWorld: false);
        }
        TestWorld.Set(b.Shelf, "_countText", text);
        TestWorld.Set(b.Shelf, "_goodsParent", goods);
        TestWorld.Set(b.Shelf, "_capacityPerLevel", 2);
        int Shown() => Enumerable.Range(0, goods.ChildCount).Count(i => goods.GetChild(i).ActiveSelf);

        b.World.Seconds(10.1f);
        Assert.Equal(("2/4", 2), (text.Text, Shown()));
        b.Shelf.TakeOne();
        // No frame was stepped after TakeOne, so the shelf redraws its label and goods within the
        // call.
        Assert.Equal(("1/4", 1), (text.Text, Shown()));
        // More room shows at once, before anything more is baked.
        b.Shelf.UpgradeCapacity();
        Assert.Equal(("1/6", 1), (text.Text, Shown()));
        b.World.Seconds(5f);
        // The third loaf is done at about 15 s, which lifts 1/6 to 2/6.
        Assert.Equal(("2/6", 2), (text.Text, Shown()));
    }

    [Fact]
    public void AnOvenWithoutAShelfOrFedByAStallForVisitorsIsRefusedByTheLevelCheck()
    {
        var b = Make(sacks: 0);
        Assert.Null(b.Oven.CheckSceneData());
        TestWorld.Set(b.Hopper, "_isStationInput", false);
        Assert.Equal("_input", b.Oven.CheckSceneData()?.Field);
        // Put right again, so the next answer can name the shelves and not the input.
        TestWorld.Set(b.Hopper, "_isStationInput", true);
        TestWorld.Set(b.Oven, "_shelves", new List<OvenShelf>());
        Assert.Equal("_shelves", b.Oven.CheckSceneData()?.Field);
    }

    [Fact]
    public void AnOvenSavedMidBakeGoesOnFromWhereItWasAtTheNextStart()
    {
        var b = Make(sacks: 2);
        b.World.Seconds(7.5f);
        Assert.Equal(1, b.Oven.Ready);
        // One loaf took 5 s and the second has had 2.5 of its 5 s, so progress is near 0.5.
        Assert.InRange(b.Oven.Progress, 0.48f, 0.52f);

        // Loads no sacks, and the first bakery's hopper was already empty, so the half-baked sack
        // can come only from the store.
        var again = Make(sacks: 0, store: b.World.Store);
        again.World.Step(0.02f);
        Assert.Equal(1, again.Oven.Ready);
        Assert.True(again.Oven.IsBaking);
        Assert.InRange(again.Oven.Progress, 0.48f, 0.53f);
        // About 2.5 s of the bake remain. After 2.42 s the loaf is not out yet, and 0.2 s more
        // carries it over.
        again.World.Seconds(2.4f);
        Assert.Equal(1, again.Oven.Ready);
        again.World.Seconds(0.2f);
        Assert.Equal(2, again.Oven.Ready);
    }
}
