/*
 * Plays the carrying loop on a hall of two storages and one stall to check that a box's kind
 * decides where it can be picked up and put down. Make builds and starts the hall; each test then
 * walks the player onto a trigger volume, lets seconds pass, and compares the boxes in the hands
 * with those on the stall. Refusals are checked by the hint texts, which reach the Notices that
 * Make binds into the scene's container before the world begins.
 */
using System.Numerics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Boxes have kinds: a storage gives its own, the hands hold one at a time, a stall takes only its own.</summary>
public class GoodsKindsTests
{
    private static readonly Vector3 StorageAt = new(-5f, 0f, 0f);
    private static readonly Vector3 OtherStorageAt = new(0f, 0f, 6f);
    private static readonly Vector3 StallAt = new(5f, 0f, 0f);
    private static readonly Color Flour = new(0.9f, 0.85f, 0.7f);

    private sealed record Hall(ItemsTestShop Shop, Storage Storage, Storage Other, Stall Stall, Notices Notices)
    {
        /// <summary>
        /// Advancing by zero seconds fills the list without ageing a notice, so looking does not
        /// change what a later check sees.
        /// </summary>
        public List<string> Shown()
        {
            var shown = new List<Notice>();
            Notices.Advance(0f, shown);
            return shown.Select(n => n.Text).ToList();
        }
    }

    private static Hall Make(string storageKind, string stallKind, string otherKind = "")
    {
        var shop = new ItemsTestShop(new TestWorld()).WithPlayer(capacity: 3);
        // The volumes reach one unit around x = -5, 0 and 5, so at x = -20 the player touches none
        // of them until a test walks there.
        shop.Player.Position = new Vector3(-20f, 0f, 0f);
        var storage = shop.AddStorage(StorageAt);
        // Fields are set by their names as strings, so a field renamed in the component has to be
        // renamed here too.
        TestWorld.Set(storage, "_kind", storageKind);
        TestWorld.Set(storage, "_boxColor", Flour);
        var other = shop.AddStorage(OtherStorageAt, "Other");
        TestWorld.Set(other, "_kind", otherKind);
        var stall = shop.AddStall(StallAt);
        TestWorld.Set(stall, "_kind", stallKind);
        TestWorld.Set(stall, "_wrongKindHint", $"This stall takes {stallKind}");
        TestWorld.Set(shop.Charger, "_mixedKindHint", "One kind at a time");
        TestWorld.Set(shop.Charger, "_hintTimes", 2);
        TestWorld.Set(shop.Throw, "_hintTimes", 2);
        // The renderer goes on the template's model before the world begins, so boxes made from it
        // have a colour to compare with Flour.
        shop.World.BoxTemplate.GetChild(0).AddComponent<MeshRenderer>();
        var notices = new Notices();
        shop.World.Scene.Container.BindInstance(notices);
        shop.World.Begin();
        stall.Load(0);
        return new Hall(shop, storage, other, stall, notices);
    }

    [Theory]
    // the storage's kind, the stall's kind, boxes that land on the stall (of the three carried)
    [InlineData("", "", 3)]
    [InlineData("flour", "flour", 3)]
    [InlineData("flour", "bread", 0)]
    [InlineData("bread", "", 0)]
    [InlineData("", "bread", 0)]
    public void AStallTakesOnlyBoxesOfItsOwnKind(string storageKind, string stallKind, int landed)
    {
        var h = Make(storageKind, stallKind);
        h.Shop.WalkTo(StorageAt);
        h.Shop.World.Seconds(3f);
        Assert.Equal(3, h.Shop.Stack.CountInStack);
        Assert.Equal(storageKind, h.Shop.Stack.Kind);
        // Each box shows the storage's kind.
        Assert.Equal(Flour, h.Shop.Holder.GetChild(1).GetChild(0).GetComponent<MeshRenderer>()!.Color);

        h.Shop.WalkTo(StallAt);
        h.Shop.World.Seconds(2f);
        Assert.Equal(landed, h.Stall.ItemCount);
        Assert.Equal(3 - landed, h.Shop.Stack.CountInStack);
        // The hint has to show when nothing landed and stay away when boxes did, so both
        // directions are checked.
        Assert.Equal(landed == 0, h.Shown().Contains($"This stall takes {stallKind}"));
    }

    [Fact]
    public void HandsHoldingOneKindTakeNothingAtAStorageOfAnotherAndSaySoOnlyTheFirstTimes()
    {
        var h = Make("bread", "bread", otherKind: "flour");
        // With room for five, hands that hold one to four boxes are not full, so a refusal at the
        // other storage can only come from the kind.
        TestWorld.Set(h.Shop.Charger, "_capasity", 5);
        h.Shop.WalkTo(StorageAt);
        h.Shop.World.Seconds(1.3f);
        h.Shop.WalkTo(new Vector3(-20f, 0f, 0f));
        h.Shop.World.Seconds(1f);
        var carried = h.Shop.Stack.CountInStack;
        Assert.InRange(carried, 1, 4);
        for (var visit = 1; visit <= 3; visit++)
        {
            h.Shop.WalkTo(OtherStorageAt);
            h.Shop.World.Seconds(2f);
            Assert.Equal(carried, h.Shop.Stack.CountInStack);
            Assert.Equal("bread", h.Shop.Stack.Kind);
            if (visit == 2)
            {
                Assert.Contains("One kind at a time", h.Shown());
                // Read, it goes; the third visit brings no third showing.
                h.Notices.Advance(Notices.ShowSeconds, []);
            }
            h.Shop.WalkTo(new Vector3(-20f, 0f, 0f));
        }
        Assert.DoesNotContain("One kind at a time", h.Shown());
        // Emptied at its own stall, the hands take the other kind.
        h.Shop.WalkTo(StallAt);
        h.Shop.World.Seconds(2f);
        Assert.True(h.Shop.Stack.IsEmpty);
        h.Shop.WalkTo(OtherStorageAt);
        h.Shop.World.Seconds(3f);
        Assert.Equal("flour", h.Shop.Stack.Kind);
        // Five is the raised capacity: once empty, the hands fill up with the kind they refused
        // before.
        Assert.Equal(5, h.Shop.Stack.CountInStack);
    }
}
