using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

/// <summary>The arrow at the window's edge: where the line from the player to the target leaves the view, which
/// edge it is on and how it is turned, and when it hides.</summary>
public class PointerTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>A camera 10 up and 10 back from the origin, looking down at 45 degrees, 40 degrees high.</summary>
    private static Camera TiltedCamera()
    {
        var o = new SceneObject("Camera") { LocalPosition = new Vector3(0f, 10f, -10f), LocalRotation = MathUtil.Euler(45f, 0f, 0f) };
        return (Camera)o.AddComponent(new Camera { FieldOfView = 40f });
    }

    [Theory]
    // target, shown, plane, turn in degrees, the screen side it sits on (x 0 or 1280, y 0 or 720; -1 for none)
    [InlineData(1f, 0f, 1f, false, 0, 0f, -1f, -1f)]
    [InlineData(100f, 0f, 0f, true, 1, -90f, 1280f, -1f)]
    [InlineData(-100f, 0f, 0f, true, 0, 90f, 0f, -1f)]
    [InlineData(0f, 0f, 100f, true, 3, 0f, -1f, 0f)]
    // Behind the camera: the line runs back under it and leaves through the bottom edge.
    [InlineData(0f, 0f, -100f, true, 2, 180f, -1f, 720f)]
    public void TheArrowSitsOnTheEdgeTheLineLeavesByTurnedToFaceOutOfIt(float x, float y, float z, bool shown, int plane, float turn, float edgeX, float edgeY)
    {
        var p = PointerManager.Place(TiltedCamera(), Screen, Vector3.Zero, new Vector3(x, y, z));

        Assert.Equal(shown, p.Shown);
        if (!shown)
        {
            return;
        }
        Assert.Equal(plane, p.PlaneIndex);
        Assert.Equal(turn, p.Rotation);
        if (edgeX >= 0f)
        {
            Assert.Equal(edgeX, p.Screen.X, 0.5f);
            Assert.InRange(p.Screen.Y, 0f, 720f);
        }
        if (edgeY >= 0f)
        {
            Assert.Equal(edgeY, p.Screen.Y, 0.5f);
            // Straight ahead or behind: the middle of the edge.
            Assert.Equal(640f, p.Screen.X, 0.5f);
        }
    }

    /// <summary>Where the ground line z = <paramref name="z"/> crosses the right edge of the view: solved in the
    /// camera's own space, where that edge is x = z × tan(half width).</summary>
    private static float RightEdgeCrossing(Camera camera, float z)
    {
        var tanX = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * Screen.X / Screen.Y;
        var c0 = camera.ToCameraSpace(new Vector3(0f, 0f, z));
        var e = camera.ToCameraSpace(new Vector3(1f, 0f, z)) - c0;
        return (tanX * c0.Z - c0.X) / (e.X - tanX * e.Z);
    }

    [Theory]
    // how far past (+) or short of (-) the right edge the target stands
    [InlineData(0.5f, true)]
    [InlineData(-0.5f, false)]
    [InlineData(40f, true)]
    public void FromAPlayerAwayFromTheOriginTheArrowMarksWhereTheLineCrossesTheEdge(float past, bool shown)
    {
        var camera = TiltedCamera();
        var player = new Vector3(-2f, 0f, 3f);
        var edge = RightEdgeCrossing(camera, 3f);
        var p = PointerManager.Place(camera, Screen, player, new Vector3(edge + past, 0f, 3f));

        Assert.Equal(shown, p.Shown);
        if (shown)
        {
            var expected = camera.WorldToScreen(new Vector3(edge, 0f, 3f), Screen);
            Assert.Equal(1, p.PlaneIndex);
            Assert.Equal(expected.X, p.Screen.X, 0.5f);
            Assert.Equal(expected.Y, p.Screen.Y, 0.5f);
        }
    }

    [Fact]
    public void ATargetExactlyBehindACornerGoesToTheSideEdgeTheEarlierPlaneKeepsATie()
    {
        // Looking straight ahead on a square screen: the right and top planes are met at the same distance.
        var camera = (Camera)new SceneObject("Camera").AddComponent(new Camera { FieldOfView = 40f });
        var square = new Vector2(720, 720);
        var p = PointerManager.Place(camera, square, new Vector3(0f, 0f, 10f), new Vector3(100f, 100f, 10f));
        Assert.True(p.Shown);
        Assert.Equal(1, p.PlaneIndex);
        Assert.Equal(-90f, p.Rotation);
        Assert.Equal(720f, p.Screen.X, 0.5f);
        Assert.Equal(0f, p.Screen.Y, 0.5f);
    }

    [Fact]
    public void APlayerStandingOnTheTargetShowsNoArrow() =>
        Assert.False(PointerManager.Place(TiltedCamera(), Screen, new Vector3(3f, 0f, 40f), new Vector3(3f, 0f, 40f)).Shown);

    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, -90f)]
    [InlineData(2, 180f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0f)]
    public void EachEdgeHasItsTurn(int plane, float turn) => Assert.Equal(turn, PointerManager.GetIconRotation(plane));

    [Fact]
    public void TheArrowFollowsWhileTargetingAndKeepsItsLastPlaceAfterDisableTarget()
    {
        var (world, camera, player, target, arrow, pointer) = ArrowWorld();
        world.Begin();
        world.Step(0.02f);
        // Hidden from the start, and untouched until a target is set.
        Assert.False(arrow.SceneObject.ActiveSelf);

        pointer.SetTarget(target);
        world.Step(0.02f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        var expected = PointerManager.Place(camera.GetComponent<Camera>()!, world.Scene.Input.ScreenSize, player.Position, target.Position);
        Assert.Equal(1f, arrow.Anchor.X, 0.001f);
        Assert.Equal(expected.Screen.Y / world.Scene.Input.ScreenSize.Y, arrow.Anchor.Y, 0.001f);
        Assert.InRange(arrow.Anchor.Y, 0.05f, 0.95f);
        Assert.Equal(-90f, arrow.Rotation);

        pointer.DisableTarget();
        target.Position = new Vector3(1f, 0f, 1f);
        world.Step(0.02f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Equal(1f, arrow.Anchor.X, 0.001f);

        // Targeting again: the target is in view now, so the arrow hides.
        pointer.SetTarget(target);
        world.Step(0.02f);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void UnseenTheArrowIsPlacedOnlyWhenReadAndThenWhereTheLastFrameWouldHavePutIt()
    {
        var (world, camera, player, target, arrow, pointer) = ArrowWorld(unseen: true);
        world.Begin();
        pointer.SetTarget(target);
        world.Step(0.02f);
        var expected = PointerManager.Place(camera.GetComponent<Camera>()!, world.Scene.Input.ScreenSize, player.Position, target.Position);
        // Nobody looked: the arrow is as it was.
        Assert.False(arrow.SceneObject.ActiveSelf);

        // Moved after the frame, then read: the place is the frame's, not the new one's.
        target.Position = new Vector3(1f, 0f, 1f);
        pointer.CatchUp();
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.Equal(expected.Screen.X / world.Scene.Input.ScreenSize.X, arrow.Anchor.X);
        Assert.Equal(expected.Screen.Y / world.Scene.Input.ScreenSize.Y, arrow.Anchor.Y);
        Assert.Equal(expected.Rotation, arrow.Rotation);

        // A frame with the target in view, then targeting stops: the arrow keeps that frame's state.
        world.Step(0.02f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        pointer.DisableTarget();
        Assert.False(arrow.SceneObject.ActiveSelf);
        target.Position = new Vector3(100f, 0f, 0f);
        world.Step(0.02f);
        pointer.CatchUp();
        Assert.False(arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AStillViewLeavesTheArrowAsPlacedButAnArrowHiddenByAnotherHandIsShownAgain()
    {
        var (world, camera, player, target, arrow, pointer) = ArrowWorld();
        world.Begin();
        pointer.SetTarget(target);
        world.Step(0.02f);
        var placed = (arrow.Anchor, arrow.Rotation);

        // Nothing moved, but the arrow was hidden, moved or turned meanwhile: it is put back as the view places it.
        arrow.SceneObject.SetActive(false);
        world.Step(0.02f);
        Assert.True(arrow.SceneObject.ActiveSelf);
        arrow.Anchor = new Vector2(0.5f, 0.5f);
        world.Step(0.02f);
        Assert.Equal(placed, (arrow.Anchor, arrow.Rotation));
        arrow.Rotation = 33f;
        world.Step(0.02f);
        Assert.Equal(placed, (arrow.Anchor, arrow.Rotation));

        // The player walks on: the arrow moves with the view.
        player.Position = new Vector3(0f, 0f, 30f);
        world.Step(0.02f);
        Assert.NotEqual(placed.Anchor, arrow.Anchor);
    }

    /// <summary>A camera looking down on the player, a target far off to the side, and the off-screen arrow
    /// pointing from one to the other; not yet begun.</summary>
    private static (TestWorld World, SceneObject Camera, SceneObject Player, SceneObject Target, UiImage Arrow, PointerManager Pointer) ArrowWorld(bool unseen = false)
    {
        var world = new TestWorld();
        world.Scene.Unseen = unseen;
        var camera = world.Add("Camera", new Vector3(0f, 10f, -10f));
        camera.LocalRotation = MathUtil.Euler(45f, 0f, 0f);
        camera.AddComponent(new Camera { FieldOfView = 40f });
        var player = world.Add("Player");
        var target = world.Add("Target", new Vector3(100f, 0f, 0f));
        var ui = world.Add("Pointer");
        var arrow = world.Add("Arrow", parent: ui).AddComponent<UiImage>();
        var pointer = ui.AddComponent<PointerManager>();
        TestWorld.Set(pointer, "_playerTransform", player);
        TestWorld.Set(pointer, "_arowOnScreen", arrow);
        TestWorld.Set(pointer, "_camera", camera.GetComponent<Camera>());
        return (world, camera, player, target, arrow, pointer);
    }
}
