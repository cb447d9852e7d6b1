using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

public class VisitorQueueTests
{
    [Theory]
    [InlineData(0, 0.96f)]
    [InlineData(1, 2.16f)]
    [InlineData(2, 3.36f)]
    public void StraightPlacesRunAwayFromTheCounter(int index, float distance)
    {
        var place = VisitorQueue.StraightPlace(new Vector3(1f, 0f, 2f), -Vector3.UnitZ, index);
        Assert.Equal(1f, place.X, 4);
        Assert.Equal(2f - distance, place.Z, 4);
    }

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, -1)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 2, -1)]
    [InlineData(6, 3, 1)]
    public void GridPlacesFillRowsOfThree(int index, int alongRight, int alongForward)
    {
        // Right is +x, forward +z: the place's offset reads off directly in (right, forward) units.
        var place = VisitorQueue.GridPlace(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, index);
        Assert.Equal(new Vector3(alongRight, 0f, alongForward), place);
    }

    [Fact]
    public void AGridQueueLaysItsPlacesOutAlongItsOwnObjectsAxes()
    {
        var w = new TestWorld();
        var stall = w.Add("Stall", new Vector3(3f, 0f, 4f));
        stall.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var queue = stall.AddComponent<VisitorQueue>();
        TestWorld.Set(queue, "_queueDirection", w.Add("Direction", parent: stall));
        TestWorld.Set(queue, "_isMatrixQueueView", true);
        w.Begin();
        var place = queue.GetVisitorPosition(4);
        // Place 4 is (2, 0) in (right, forward) units: two along the stall's right, which a quarter turn points to −z.
        Assert.Equal(3f, place.X, 3);
        Assert.Equal(2f, place.Z, 3);
    }

    [Fact]
    public void TheHeadIsServedOnceWithinReachAndTheRestMoveUp()
    {
        var w = new TestWorld();
        var shop = new VisitorShop(w);
        w.Begin();
        shop.Stall.Open();
        // 0 ──1 first out── 5 second── 10 third; all walk to the only stall.
        w.Seconds(12f);
        Assert.Equal(3, shop.Visitors.Count);
        Assert.All(shop.Visitors, v => Assert.True(v.SceneObject.ActiveSelf));
        // The stall opened full, so the first has taken its item and left the stall's queue for the cash box's.
        Assert.True(shop.StallQueue.Count < 3);
        Assert.True(shop.CashQueue.Count >= 1);
        // Those behind moved up along the line the straight way, without a path planned for each.
        Assert.True(NavWorld.Of(w.Scene).StraightCount > 0);
    }
}
