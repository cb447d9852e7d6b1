/*
 * Checks how a rack limits what a storage hands out, and how a guide arrow follows a set of racks.
 * Make builds a shop with one storage, attaches a rack to it and starts the world, so a test can
 * walk the player over and compare the rack's count, its text and its empty mark. The last two
 * tests build their own scenes: a storage with no rack, and two racks watched by a guide.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

public class RackTests
{
    private static readonly Vector3 RackAt = new(5f, 0f, 0f);
    /// <summary>
    /// Lies 25 units from the rack, so the player takes nothing until a test walks it over.
    /// </summary>
    private static readonly Vector3 Away = new(-20f, 0f, 0f);

    private sealed record Rig(ItemsTestShop Shop, Storage Storage, Rack Rack, WorldText Text, SceneObject EmptyMark);

    /// <summary>
    /// The field names are strings the compiler can't check, so they must match Rack's own
    /// spelling, "_capasity" included. They are set before Begin so that the text already reads
    /// "2/10" in the first test before any time has run.
    /// </summary>
    private static Rig Make(int capacity, int start, int carry = 5)
    {
        var shop = new ItemsTestShop(new TestWorld()).WithPlayer(carry, chargeSpeed: 10f, pickupFlySpeed: 1000f);
        shop.Player.Position = Away;
        var storage = shop.AddStorage(RackAt, "Rack");
        var rack = storage.SceneObject.AddComponent<Rack>();
        var text = shop.World.Add("Count", parent: storage.SceneObject).AddComponent<WorldText>();
        var empty = shop.World.Add("Empty", parent: storage.SceneObject);
        TestWorld.Set(rack, "_capasity", capacity);
        TestWorld.Set(rack, "_startCount", start);
        TestWorld.Set(rack, "_countText", text);
        TestWorld.Set(rack, "_emptyMark", empty);
        shop.World.Begin();
        return new Rig(shop, storage, rack, text, empty);
    }

    [Fact]
    public void TheShopkeeperTakesOnlyWhatTheRackHoldsAndGoesOnOnceItIsFilled()
    {
        var r = Make(capacity: 10, start: 2);
        Assert.Equal("2/10", r.Text.Text);
        Assert.False(r.EmptyMark.ActiveSelf);
        r.Shop.WalkTo(RackAt);
        // 0 ──0.1 box── 0.2 box── then an empty rack: nothing more however long the shopkeeper stands there
        r.Shop.World.Seconds(2f);
        Assert.Equal(2, r.Shop.Stack.CountInStack);
        Assert.Equal(0, r.Rack.Count);
        Assert.Equal("0/10", r.Text.Text);
        Assert.True(r.EmptyMark.ActiveSelf);
        Assert.Null(r.Storage.GetItem());
        // Filled past its room, it keeps only its capacity; the waiting charger hands out again.
        Assert.Equal(10, r.Rack.Fill(15));
        Assert.Equal("10/10", r.Text.Text);
        // The player already carries 2 of 5, so one second is ample for the 3 boxes that still
        // fit, which leaves 10 - 3 = 7 on the rack.
        r.Shop.World.Seconds(1f);
        Assert.Equal(5, r.Shop.Stack.CountInStack);
        Assert.Equal(7, r.Rack.Count);
        Assert.False(r.EmptyMark.ActiveSelf);
    }

    [Theory]
    // capacity, start, take tries, fills: count after, takes that gave
    [InlineData(40, 12, 3, 0, 9, 3)]
    [InlineData(40, 1, 3, 0, 0, 1)]
    [InlineData(5, 9, 0, 0, 5, 0)]
    [InlineData(5, 0, 2, 4, 4, 0)]
    [InlineData(5, 3, 1, 10, 5, 1)]
    public void ACountGoesDownByTakesUpByFillsAndStaysWithinNoughtAndItsCapacity(int capacity, int start, int takes, int fill, int after, int given)
    {
        var r = Make(capacity, start);
        // Count runs the takes at once, before the fill, and the order matters: with capacity 5
        // and start 3, one take leaves 2, and filling 10 then stops at 5.
        var gave = Enumerable.Range(0, takes).Count(_ => r.Rack.Take());
        r.Rack.Fill(fill);
        Assert.Equal(given, gave);
        Assert.Equal(after, r.Rack.Count);
    }

    [Fact]
    public void AStorageWithoutARackIsEndless()
    {
        var shop = new ItemsTestShop(new TestWorld()).WithPlayer(3, chargeSpeed: 10f, pickupFlySpeed: 1000f);
        var storage = shop.AddStorage(RackAt);
        shop.World.Begin();
        Assert.True(storage.HasItems());
        // Asks the storage directly, so the carry limit of 3 plays no part.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.NotNull(storage.GetItem()));
    }

    [Fact]
    public void TheDocksArrowShowsWhileEveryRackIsEmptyAndGoesWithTheFirstCrate()
    {
        var world = new TestWorld();
        Rack AddRack(string name, int start)
        {
            var rack = world.Add(name).AddComponent<Rack>();
            TestWorld.Set(rack, "_startCount", start);
            return rack;
        }
        var a = AddRack("RackA", 0);
        var b = AddRack("RackB", 1);
        var arrow = world.Add("Arrow");
        arrow.LocalScale = Vector3.Zero;
        var guide = world.Add("Guide").AddComponent<RackGuide>();
        TestWorld.Set(guide, "_racks", new List<Rack> { a, b });
        TestWorld.Set(guide, "_arrow", arrow.AddComponent<TutorialArrow>());
        world.Begin();
        world.Seconds(0.5f);
        Assert.False(guide.IsShowing);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
        // Takes B's only crate, so both racks stand at nought and the guide has half a second to
        // bring the arrow to full scale.
        b.Take();
        world.Seconds(0.5f);
        Assert.True(guide.IsShowing);
        Assert.Equal(Vector3.One, arrow.LocalScale);
        a.Fill(1);
        world.Seconds(0.5f);
        Assert.False(guide.IsShowing);
        Assert.Equal(Vector3.Zero, arrow.LocalScale);
    }
}
