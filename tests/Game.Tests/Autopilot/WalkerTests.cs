using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Game.Autoplay;

namespace Shopkeeper.Game.Tests;

public class WalkerTests
{
    /// <summary>Steers with the walker each frame; <paramref name="obeyed"/> false leaves the stick unused, so the
    /// shopkeeper stands where it is as if caught on a corner.</summary>
    private sealed class Thumb(Walker walker, Place place, bool obeyed) : IInputSource
    {
        public List<StickInput?> Sticks { get; } = new();

        public void Sample(Scene scene)
        {
            var stick = walker.Steer(scene, scene.Find("/Player")!, place);
            Sticks.Add(stick);
            scene.Input.Stick = obeyed ? stick : null;
        }
    }

    private static (GameHost Host, Walker Walker, Thumb Thumb, Place Place) Walk(PlaceKind kind, bool obeyed, float seconds)
    {
        var host = ShippedLevel.Start();
        var place = ShopView.Of(host.Scene).Shown(kind).First();
        var walker = new Walker();
        var thumb = new Thumb(walker, place, obeyed);
        host.Devices = thumb;
        for (var i = 0; i < seconds * 60; i++)
        {
            host.Frame(1f / 60f);
        }
        return (host, walker, thumb, place);
    }

    [Fact]
    public void It_walks_the_shopkeeper_into_the_place_and_lets_the_stick_go_there()
    {
        var (host, walker, thumb, place) = Walk(PlaceKind.Marker, obeyed: true, seconds: 8f);

        Assert.True(place.Holds(host.Scene.Find("/Player")!.Position, Walker.Inside));
        Assert.Null(thumb.Sticks[^1]);
        Assert.NotNull(thumb.Sticks[0]);
        Assert.All(thumb.Sticks.OfType<StickInput>(), s => Assert.Equal(1f, s.Axes.Length(), 3));
        // Once at the start and again every two seconds on the way: no fresh way while it gets somewhere.
        Assert.InRange(walker.Plans, 1, 5);
    }

    [Fact]
    public void A_shopkeeper_that_gets_nowhere_looks_for_the_way_again_after_its_grace()
    {
        // Standing still for 3 s: planned at the start, then again each time 0.6 s pass without progress.
        var (_, walker, thumb, _) = Walk(PlaceKind.Marker, obeyed: false, seconds: 3f);

        Assert.Equal(5, walker.Plans);
        Assert.All(thumb.Sticks, s => Assert.NotNull(s));
    }
}
