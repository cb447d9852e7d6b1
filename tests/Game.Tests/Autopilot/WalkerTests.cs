using Shopkeeper.Engine.Input;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Game.Tests;

public class WalkerTests
{
    /// <summary>Steers with the walker each frame, the sticks it gave kept in order; <paramref name="obeyed"/> false
    /// leaves the stick unused, so the shopkeeper stands where it is as if caught on a corner.</summary>
    private static (GameHost Host, Walker Walker, List<StickInput?> Sticks, Place Place) Walk(PlaceKind kind, bool obeyed, float seconds)
    {
        var host = ShippedLevel.Start();
        var place = ShopView.Of(host.Scene).Shown(kind).First();
        var walker = new Walker();
        var sticks = new List<StickInput?>();
        host.Devices = new TestInput
        {
            OnSample = scene =>
            {
                var stick = walker.Steer(scene, scene.Find("/Player")!, place);
                sticks.Add(stick);
                scene.Input.Stick = obeyed ? stick : null;
            },
        };
        host.Frames((int)Math.Round(seconds * 60));
        return (host, walker, sticks, place);
    }

    [Fact]
    public void It_walks_the_shopkeeper_into_the_place_and_lets_the_stick_go_there()
    {
        var (host, walker, sticks, place) = Walk(PlaceKind.Marker, obeyed: true, seconds: 8f);

        Assert.True(place.Holds(host.Scene.Find("/Player")!.Position, Walker.Inside));
        Assert.Null(sticks[^1]);
        Assert.NotNull(sticks[0]);
        Assert.All(sticks.OfType<StickInput>(), s => Assert.Equal(1f, s.Axes.Length(), 3));
        // Once at the start and again every two seconds on the way: no fresh way while it gets somewhere.
        Assert.InRange(walker.Plans, 1, 5);
    }

    [Fact]
    public void A_shopkeeper_that_gets_nowhere_looks_for_the_way_again_after_its_grace()
    {
        // Standing still for 3 s: planned at the start, then again each time 0.6 s pass without progress.
        var (_, walker, sticks, _) = Walk(PlaceKind.Marker, obeyed: false, seconds: 3f);

        Assert.Equal(5, walker.Plans);
        Assert.All(sticks, s => Assert.NotNull(s));
    }
}
