using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>What the camera shows of the shipped level in the 1280×720 window.</summary>
public class ShippedLevelViewTests
{
    // Wider than any glyph of the label font: an upper bound on a label's width.
    private const float GlyphWidth = 0.7f;

    [Fact]
    public void TheStartShowsTheStorageCornerAndTheFirstStallsAroundAReadablePlayer()
    {
        var host = ShippedLevel.Start();
        // As a returning player sees it: a first start keeps the storage hidden until the guide shows it.
        ShippedLevel.RevealStorage(host);
        host.Run(1f);
        var scene = host.Scene;
        var camera = scene.FindComponent<Camera>()!;
        // The storage with the upgrade spot beside it, and the places and price markers of the row of stalls
        // nearest the entrance, which a first start can buy one of.
        var shown = new[] { "/Hall/StorageCorner", "/UpgradeSpot", "/Hall/StallPlaces/Place1", "/Hall/StallPlaces/Place2",
                "/Hall/Stalls/Stall1/Marker", "/Hall/Stalls/Stall2/Marker" }
            .SelectMany(path => DrawnBoxes.Under(scene.Find(path)!));
        foreach (var box in shown)
        {
            var (min, max) = DrawnBoxes.OnScreen(camera, DrawnBoxes.Corners(box));
            Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= DrawnBoxes.Screen.X && max.Y <= DrawnBoxes.Screen.Y,
                $"{box.SceneObject.Path} spans {min}..{max}");
        }
        var player = scene.Find("/Player")!;
        var (top, bottom) = DrawnBoxes.OnScreen(camera, player.SelfAndDescendants()
            .Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().SelectMany(DrawnBoxes.Corners));
        // Readable: a ninth of the picture's height at least.
        Assert.True(bottom.Y - top.Y >= DrawnBoxes.Screen.Y / 9f, $"the player is {bottom.Y - top.Y} px tall");
    }

    [Fact]
    public void The_money_counters_backing_is_opaque_so_nothing_of_the_world_shows_through_it()
    {
        var host = ShippedLevel.Start();
        var backing = host.Scene.Find("/UI/Wallet/Panel")!.GetComponent<UiImage>()!;
        Assert.Equal(1f, backing.Color.A * backing.Alpha);
    }

    [Theory]
    // where the shopkeeper waits while the storage appears: at the till, at the first stall
    [InlineData("/CashBox/ServeMark")]
    [InlineData("/Hall/Stalls/Stall1/Marker")]
    public void During_the_storage_reveal_the_shopkeeper_and_the_storage_are_both_in_view(string at)
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var scene = host.Scene;
        var player = scene.Find("/Player")!;
        ShippedLevel.Play(host, 0.5f, $"{{\"t\": {host.Clock.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"teleport\": \"{at}\"}}");
        scene.FindComponent<TutorialProvider>()!.ShowTutorialByIndex(2);
        // The glide there takes a second; the storage has grown in by 1.7 s.
        host.Run(1.8f);
        var camera = scene.FindComponent<Camera>()!;
        Assert.False(scene.FindComponent<CameraFollow>()!.IsFollowing);
        foreach (var (what, point) in new[] { ("the shopkeeper's feet", player.Position), ("the shopkeeper's head", player.Position + new Vector3(0, 1.8f, 0)),
                     ("the storage", scene.Find("/Hall/StorageCorner/Storage")!.Position) })
        {
            var p = camera.WorldToScreen(point, DrawnBoxes.Screen);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= DrawnBoxes.Screen.X && p.Y >= 0 && p.Y <= DrawnBoxes.Screen.Y, $"{what} at {p}");
        }
    }

    [Theory]
    // by each wall of Hall A, and at the till by the east one
    [InlineData("/CashBox/ServeMark")]
    [InlineData("/Hall/WallWest")]
    [InlineData("/Hall/WallNorth")]
    [InlineData("/Hall/WallSouthWest")]
    [InlineData("/Hall/StorageCorner/FloorMark")]
    public void By_a_wall_the_view_keeps_to_the_halls_floor(string near)
    {
        var host = ShippedLevel.Start();
        ShippedLevel.RevealStorage(host);
        var scene = host.Scene;
        var player = scene.Find("/Player")!;
        var to = scene.Find(near)!.Position;
        // A step in from the wall's middle, on the floor.
        player.GetComponent<CharacterController>()!.Move(new Vector3(to.X * 0.92f, 0f, to.Z * 0.92f) - player.Position);
        host.Run(0.5f);
        var camera = scene.FindComponent<Camera>()!;
        Vector3 Floor(float x, float y)
        {
            var tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
            var dir = Vector3.Transform(new Vector3(x * tan * DrawnBoxes.Screen.X / DrawnBoxes.Screen.Y, y * tan, 1f), camera.SceneObject.Rotation);
            var eye = camera.SceneObject.Position;
            return eye + dir * (-eye.Y / dir.Y);
        }
        var (left, right, bottom, middle) = (Floor(-1f, 0f).X, Floor(1f, 0f).X, Floor(0f, -1f).Z, Floor(0f, 0f).Z);
        // The south side keeps a strip past the wall under the guide's line at the bottom of the screen.
        const float HalfWidth = 12.3f, North = 9.3f, South = -10.3f, Near = 0.05f;
        var where = $"near {near}: the frame spans x {left:0.0}..{right:0.0}, z {bottom:0.0} (bottom) .. {middle:0.0} (middle)";
        // Wider than the hall: as much of it past either side wall; else inside them.
        if (right - left > 2f * HalfWidth)
        {
            Assert.True(MathF.Abs(left + right) < Near, where);
        }
        else
        {
            Assert.True(left >= -HalfWidth - Near && right <= HalfWidth + Near, where);
        }
        Assert.True(bottom >= South - Near && middle <= North + Near, where);
    }

    [Theory]
    // where the player stands, from the storage's origin: the floor mark's middle, and pressed against the shelves
    // at the middle and towards either end of them
    [InlineData(0f, -0.4f)]
    [InlineData(0f, 1f)]
    [InlineData(-1.3f, 1f)]
    [InlineData(1.3f, 1f)]
    public void TheStorageLabelsStayClearOfTheShopkeepersHead(float x, float z)
    {
        var host = ShippedLevel.Start();
        ShippedLevel.RevealStorage(host);
        var scene = host.Scene;
        var storage = scene.Find("/Hall/StorageCorner/Storage")!;
        var player = scene.Find("/Player")!;
        ShippedLevel.Play(host, 0.1f, "{\"t\": 0, \"teleport\": \"/Hall/StorageCorner/FloorMark\"}");
        // Walked up to the spot: the controller keeps the player out of the shelves.
        player.GetComponent<CharacterController>()!.Move(storage.TransformPoint(new Vector3(x, 0, z)) - player.Position);
        host.Run(2.5f);
        var caption = storage.Find("Display/Caption")!;
        Assert.Equal(1f, caption.LossyScale.Y, 3);
        var camera = scene.FindComponent<Camera>()!;
        var head = DrawnBoxes.OnScreen(camera, player.Find("Body/Rig/Head")!.SelfAndDescendants()
            .Select(o => o.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().SelectMany(DrawnBoxes.Corners));
        var text = caption.GetComponent<WorldText>()!;
        var label = LabelOnScreen(camera, caption, text.Height, text.Text.Length * GlyphWidth, 0.3f);
        Assert.False(Overlap(head, label), $"caption {label} over the head {head}");
        // The filling ring above it, wherever it is while it shows.
        var timer = storage.Find("Display/Timer")!;
        var ring = timer.FindChild("Fill")!.GetComponent<WorldImage>()!;
        var ringOnScreen = LabelOnScreen(camera, timer, ring.Size, 1f, 0f);
        Assert.False(Overlap(head, ringOnScreen), $"ring {ringOnScreen} over the head {head}");
    }

    /// <summary>A world label's screen rectangle as the window draws it: <paramref name="height"/> world units tall,
    /// <paramref name="widthShare"/> of that wide, padded by <paramref name="pad"/> of its height on the sides and
    /// half that above and below.</summary>
    private static (Vector2 Min, Vector2 Max) LabelOnScreen(Camera camera, SceneObject at, float height, float widthShare, float pad)
    {
        var p = camera.WorldToScreen(at.Position, DrawnBoxes.Screen);
        var size = height * camera.PixelsPerUnit(p.Z, DrawnBoxes.Screen);
        var half = new Vector2(size * (widthShare * 0.5f + pad), size * (0.5f + pad * 0.5f));
        var centre = new Vector2(p.X, p.Y);
        return (centre - half, centre + half);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
