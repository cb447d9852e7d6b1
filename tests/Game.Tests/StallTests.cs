/*
 * Checks a single stall: its reserved and shown item counts, its signals, the saved stock, the
 * first opening, and the label, marker and bounce animations. Make builds an 8-slot stall in a
 * test world and returns a Rig that holds the world, the stall and a log of its signals. Tests
 * then call the stall directly and step the world's time to let tweens run. The rule behind most
 * cases is that a reservation counts at once, while a slot lights up only when its item is shown.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

public class StallTests
{
    private sealed record Rig(TestWorld World, Stall Stall, List<string> Events)
    {
        public SceneObject Items => Stall.SceneObject.FindChild("Items")!;
        public SceneObject Marker => Stall.SceneObject.FindChild("Empty")!;
        public SceneObject Label => Stall.SceneObject.FindChild("Label")!;

        /// <summary>
        /// Slots in child order, so the result can be compared directly with Prefix.
        /// </summary>
        public bool[] Shown() => Items.Children.Select(s => s.ActiveSelf).ToArray();
    }

    /// <summary>A stall of 8 hidden slots under a hall, its signals written down as they are raised.</summary>
    private static Rig Make(TestWorld? world = null, float bounceSpeed = 2f, bool withCamera = false)
    {
        // A test may pass its own world in order to fill the save store before the stall begins.
        var w = world ?? new TestWorld();
        var shop = new ItemsTestShop(w);
        if (withCamera)
        {
            w.Add("Camera", new Vector3(5f, 4f, -8f)).AddComponent<Camera>();
        }
        var stall = shop.AddStall(new Vector3(5f, 0f, 0f), bounceSpeed: bounceSpeed, parent: w.Add("Hall"));
        w.Begin();
        // Subscribing after Begin keeps anything raised during start-up out of the log.
        var events = new List<string>();
        stall.OnItemsAdd.Subscribe(() => events.Add("add"));
        // Each entry captures the stall's state at the moment of the signal, so the log also fixes
        // whether a slot changed before or after it.
        stall.OnItemCountChanged.Subscribe(() => events.Add($"count {stall.ItemCount}, last shown {stall.GetNextFilledItem()?.Name}"));
        stall.OnVisitorGo.Subscribe(() => events.Add($"go, last shown {stall.GetNextFilledItem()?.Name}"));
        return new Rig(w, stall, events);
    }

    /// <summary>
    /// Prefix(3) is three true values followed by five false ones: slots fill from the first and
    /// empty from the last.
    /// </summary>
    private static bool[] Prefix(int shown) => Enumerable.Range(0, 8).Select(i => i < shown).ToArray();

    [Fact]
    public void ReservedAndShownCountsStayApartWhileBoxesAreInFlight()
    {
        var r = Make();
        for (var i = 0; i < 3; i++)
        {
            r.Stall.MarkLikeFilling();
        }
        r.Stall.ActivateNextItem();
        r.Stall.ActivateNextItem();
        // Three of eight are reserved, so 5 remain to fill although only two are shown. The next
        // slot to fill is likewise index 3, past the reserved ones, while the next to light up is
        // index 2.
        Assert.Equal(5, r.Stall.ItemsToFill);
        Assert.False(r.Stall.IsFilled);
        Assert.False(r.Stall.IsEmpty);
        Assert.Same(r.Items.GetChild(3), r.Stall.GetNextToFill());
        r.Stall.ActivateNextItem();
        Assert.Equal(Prefix(3), r.Shown());
    }

    [Theory]
    // reservations before, reserve (true) or release (false), marker scale after the tweens ran
    [InlineData(0, true, 0f)]
    [InlineData(1, true, 0.5f)]
    [InlineData(1, false, 1f)]
    [InlineData(2, false, 0.5f)]
    public void TheEmptyMarkerHidesOnTheFirstReservationAndShowsWhenTheLastIsReleased(int before, bool reserve, float scale)
    {
        var r = Make();
        for (var i = 0; i < before; i++)
        {
            r.Stall.MarkLikeFilling();
        }
        r.World.Seconds(1f);
        // Half size is a value neither tween ends at. If it is still 0.5 a second later, the call
        // started no tween; 0 means hidden and 1 means shown.
        r.Marker.LocalScale = new Vector3(0.5f);
        if (reserve)
        {
            r.Stall.MarkLikeFilling();
        }
        else
        {
            r.Stall.UnMarkLikeFilling();
        }
        r.World.Seconds(1f);
        Assert.Equal(new Vector3(scale), r.Marker.LocalScale);
    }

    [Fact]
    public void ATakenItemReleasesItsReservationWhileStillShownThenGoesDark()
    {
        var r = Make();
        r.Stall.Load(2);
        // Drops the two "add" entries from loading, leaving only what the removal raises.
        r.Events.Clear();
        r.Stall.DisableNextItem();
        // The order matters: the count falls to 1 while Slot1 is still lit, then the slot goes
        // dark, and only then is the visitor sent off, with Slot0 as the last one shown.
        Assert.Equal(["count 1, last shown Slot1", "go, last shown Slot0"], r.Events);
        Assert.Equal(Prefix(1), r.Shown());
    }

    [Theory]
    // saved count, slots it stands for, marker scale once the tweens ran
    [InlineData(0, 0, 1f)]
    [InlineData(3, 3, 0f)]
    [InlineData(12, 8, 0f)]
    [InlineData(-2, 0, 1f)]
    public void LoadShowsTheSavedPrefixClampedToTheRowAndTheMarkerWithoutCountingAChange(int count, int slots, float marker)
    {
        var r = Make();
        r.Marker.LocalScale = new Vector3(0.5f);
        r.Stall.Load(count);
        // Comparing the whole log proves that no count signal came with the load: a saved 12 gives
        // exactly eight "add" entries, and -2 gives none.
        Assert.Equal(Enumerable.Repeat("add", slots), r.Events);
        Assert.Equal(Prefix(slots), r.Shown());
        Assert.Equal(slots, r.Stall.ItemCount);
        Assert.Equal($"{slots}/8", r.Label.GetComponent<WorldText>()!.Text);
        r.World.Seconds(1f);
        Assert.Equal(new Vector3(marker), r.Marker.LocalScale);
    }

    [Theory]
    // first-opening flag already saved, slots shown after opening
    [InlineData(false, 8)]
    [InlineData(true, 0)]
    public void OnlyTheVeryFirstOpeningComesFullyStocked(bool flagSaved, int shown)
    {
        var w = new TestWorld();
        if (flagSaved)
        {
            w.Store.SetInt("StallHall_isFirstBought", 1);
        }
        var r = Make(w);
        r.Stall.Open();
        Assert.Equal(Prefix(shown), r.Shown());
        Assert.Equal(shown, r.Stall.ItemCount);
        // The flag reads 1 after opening in both cases, so a later start would take the unstocked
        // path.
        Assert.Equal(1, w.Store.GetInt("StallHall_isFirstBought"));
        Assert.True(r.Stall.SceneObject.FindChild("Dressing")!.ActiveSelf);
    }

    [Fact]
    public void OpeningTheSameStallAgainDoesNotRestockIt()
    {
        var r = Make();
        r.Stall.Open();
        for (var i = 0; i < 3; i++)
        {
            r.Stall.DisableNextItem();
        }
        // Eight items less three taken leaves five, and the second opening must keep that number.
        r.Stall.Open();
        Assert.Equal(Prefix(5), r.Shown());
        Assert.Equal(5, r.Stall.ItemCount);
    }

    [Fact]
    public void ItemsFinishingTheirBounceInOneFrameAllComeToRest()
    {
        // One frame of 0.1 s at speed 20 takes every bounce past its end at once.
        var r = Make(bounceSpeed: 20f);
        r.Stall.Load(3);
        // Progress is 0.1 × 20 = 2, past the end at 1, for all three items in the same step.
        // Dropping one finished bounce must not make the update skip its neighbour, which would
        // then rest above zero.
        r.World.Step(0.1f);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, r.Items.GetChild(i).GetChild(0).LocalPosition.Y));
    }

    [Fact]
    public void TheLabelCountsReservationsAndFacesAwayFromTheCameraOnceShown()
    {
        var r = Make(withCamera: true);
        for (var i = 0; i < 3; i++)
        {
            r.Stall.MarkLikeFilling();
        }
        Assert.Equal("3/8", r.Label.GetComponent<WorldText>()!.Text);
        r.Stall.OnInfoShow();
        r.World.Seconds(0.3f);
        Assert.Equal(Vector3.One, r.Label.LocalScale);
        var camera = r.World.Scene.Find("Camera")!.Position;
        var away = Vector3.Normalize(r.Label.Position - camera);
        // For unit vectors a dot product above 0.999 means the directions differ by less than
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(away, r.Label.Forward) > 0.999f);
        r.Stall.OnInfoHide();
        r.World.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, r.Label.LocalScale);
        // The empty marker, shown again, looks at the camera.
        for (var i = 0; i < 3; i++)
        {
            // Only the third release, which brings the reservations to zero, makes the marker
            // appear again.
            r.Stall.UnMarkLikeFilling();
        }
        r.World.Seconds(0.5f);
        var towards = Vector3.Normalize(camera - r.Marker.Position);
        Assert.True(Vector3.Dot(towards, r.Marker.Forward) > 0.999f);
    }

    [Fact]
    public void AFullStallShowsNothingMoreAndRaisesNoAdd()
    {
        var r = Make();
        r.Stall.Load(8);
        r.Events.Clear();
        r.Stall.ActivateNextItem();
        Assert.Empty(r.Events);
        Assert.Equal(Prefix(8), r.Shown());
        Assert.True(r.Stall.IsFilled);
        // With no free slot left the answer is null, so callers have to check it before aiming an
        // item.
        Assert.Null(r.Stall.GetNextToFill());
    }

    [Fact]
    public void EachReservationAndReleaseRaisesTheCountAndRewritesTheLabel()
    {
        var r = Make();
        var label = r.Label.GetComponent<WorldText>()!;
        r.Stall.MarkLikeFilling();
        Assert.Equal("1/8", label.Text);
        r.Stall.MarkLikeFilling();
        Assert.Equal("2/8", label.Text);
        r.Stall.UnMarkLikeFilling();
        Assert.Equal("1/8", label.Text);
        // Nothing is shown in this test, so the last filled item is null and its name prints as
        // nothing; that is why the entries end in a space.
        Assert.Equal(["count 1, last shown ", "count 2, last shown ", "count 1, last shown "], r.Events);
    }

    [Fact]
    public void AShownItemDropsInWithABounceAndComesToRest()
    {
        // Speed 2: a half-second bounce from one unit above its place.
        var r = Make(bounceSpeed: 2f);
        r.Stall.ActivateNextItem();
        var model = r.Items.GetChild(0).GetChild(0);
        // Five steps make 0.1 s, which at speed 2 is progress 0.2. Ten more reach 0.6, and the
        // last fifteen reach 1.2, past the end, where the height must be exactly 0 and not merely
        // close.
        r.World.Step(0.02f, 5);
        Assert.Equal(1f - Easing.OutBounce(0.2f), model.LocalPosition.Y, 4);
        r.World.Step(0.02f, 10);
        Assert.Equal(1f - Easing.OutBounce(0.6f), model.LocalPosition.Y, 4);
        r.World.Step(0.02f, 15);
        Assert.Equal(0f, model.LocalPosition.Y);
    }
}
