using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

/// <summary>The shopkeeper is never hidden: what stands between the camera and them fades, and comes back after.</summary>
public class SeeThroughTests
{
    private static float[] Fades(GameHost host, string path) =>
        host.Scene.Find(path)!.SelfAndDescendants().SelectMany(o => o.Components.OfType<MeshRenderer>()).Select(m => m.Fade).Distinct().ToArray();

    [Fact]
    public void A_stall_between_the_camera_and_the_shopkeeper_fades_and_comes_back_once_they_step_out()
    {
        var host = ShippedLevel.Start();
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall3");
        host.Run(1.5f);
        var player = host.Scene.Find("/Player")!;

        // Behind the drinks stall, where it is stocked from: the camera looks north over the stall at them.
        player.Position = new Vector3(-4f, 0f, 5.4f);
        host.Run(0.5f);

        Assert.Equal([0.3f], Fades(host, "/Hall/Stalls/Stall3/Mesh"));
        Assert.Equal([1f], Fades(host, "/Hall/Stalls/Stall1/Mesh"));

        // In front of it, in the aisle: nothing in the way.
        player.Position = new Vector3(-4f, 0f, 0.5f);
        host.Run(0.5f);

        Assert.Equal([1f], Fades(host, "/Hall/Stalls/Stall3/Mesh"));
    }

    [Fact]
    public void A_stall_moved_away_while_the_camera_and_the_shopkeeper_stand_still_comes_back()
    {
        var host = ShippedLevel.Start();
        ShippedLevel.Open(host, "/Hall/Stalls/Stall3");
        host.Run(1.5f);
        host.Scene.Find("/Player")!.Position = new Vector3(-4f, 0f, 5.4f);
        host.Run(0.5f);
        Assert.Equal([0.3f], Fades(host, "/Hall/Stalls/Stall3/Mesh"));

        // Nobody moves for a while: the answer stands.
        host.Run(0.5f);
        Assert.Equal([0.3f], Fades(host, "/Hall/Stalls/Stall3/Mesh"));

        host.Scene.Find("/Hall/Stalls/Stall3")!.Position += new Vector3(30f, 0f, 0f);
        host.Run(0.5f);
        Assert.Equal([1f], Fades(host, "/Hall/Stalls/Stall3/Mesh"));
    }

    [Fact]
    public void An_occluder_moved_or_turned_after_it_was_tested_is_tested_where_it_stands_now()
    {
        var world = new TestWorld();
        var wall = world.Add("Wall", new Vector3(0f, 0f, 5f));
        var occluder = wall.AddComponent<Occluder>();
        TestWorld.Set(occluder, "_size", new Vector3(4f, 2f, 0.5f));
        world.Begin();
        var eye = new Vector3(0f, 1f, 0f);
        var far = new Vector3(0f, 1f, 10f);
        Assert.True(occluder.Blocks(eye, far));

        wall.Position = new Vector3(10f, 0f, 5f);
        Assert.False(occluder.Blocks(eye, far));
        Assert.True(occluder.Blocks(new Vector3(10f, 1f, 0f), new Vector3(10f, 1f, 10f)));
        // Turned a quarter, the thin wall lies along the line and still stands across it only where it is wide.
        wall.Position = new Vector3(0f, 0f, 5f);
        wall.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        Assert.False(occluder.Blocks(new Vector3(1f, 1f, 0f), new Vector3(1f, 1f, 10f)));
        Assert.True(occluder.Blocks(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f)));
        // A parent's move reaches it too.
        var root = world.Add("Root");
        wall.SetParent(root);
        root.Position = new Vector3(0f, 0f, 20f);
        Assert.False(occluder.Blocks(eye, far));
        Assert.True(occluder.Blocks(new Vector3(0f, 1f, 20f), new Vector3(0f, 1f, 30f)));
    }

    [Theory]
    // a segment through a unit box round the origin, one passing beside it, one ending short of it, one inside it
    [InlineData(-2f, 0f, 0f, 2f, 0f, 0f, true)]
    [InlineData(-2f, 0.6f, 0f, 2f, 0.6f, 0f, false)]
    [InlineData(-2f, 0f, 0f, -0.6f, 0f, 0f, false)]
    [InlineData(0.1f, 0.1f, 0.1f, 0.2f, 0.2f, 0.2f, true)]
    [InlineData(-2f, -2f, 0f, 2f, 2f, 0f, true)]
    [InlineData(-2f, -0.5f, 0f, 0f, 1.5f, 0f, false)]
    public void The_line_of_sight_meets_a_box_only_where_it_passes_through(float ax, float ay, float az, float bx, float by, float bz, bool hits) =>
        Assert.Equal(hits, Occluder.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), new Vector3(0.5f)));
}
