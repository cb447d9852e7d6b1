/*
 * Floods outward from the storage corner's floor mark over a 0.1 grid, the shopkeeper's controller
 * deciding which steps succeed, then checks the view at each place reached. Reachable supplies the
 * places; the test adds the camera's and body parts' offsets to each and fails at the first where
 * a drawn box blocks the torso or head. Those offsets are read before the flood, which moves the
 * player about.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

/// <summary>The storage corner of the shipped level, walked over by the shopkeeper's own controller.</summary>
public class ShippedLevelStorageCornerTests
{
    private const float Step = 0.1f;

    [Fact]
    public void EveryPlaceTheShopkeeperCanWalkToInTheCornerIsInViewOfTheCamera()
    {
        var host = ShippedLevel.Start();
        ShippedLevel.RevealStorage(host);
        host.Run(1f);
        var scene = host.Scene;
        var player = scene.Find("/Player")!;
        var controller = player.GetComponent<CharacterController>()!;
        var spring = scene.FindComponent<CameraFollow>()!.Spring;
        var boxes = DrawnBoxes.Under(scene.Find("/Hall/StorageCorner")!).ToList();
        var torso = player.Find("Body/Rig/Torso")!.Position - player.Position;
        var head = player.Find("Body/Rig/Head")!.Position - player.Position;
        var reached = Reachable(player, controller, scene.Find("/Hall/StorageCorner/FloorMark")!.Position with { Y = 0 },
            new Vector2(-12f, 3f), new Vector2(-5f, 9f));
        // Keeps the loop below from passing on a flood that got stuck; the 7 by 6 rectangle holds
        // about 4,300 grid points.
        Assert.True(reached.Count > 1000, $"only {reached.Count} places reached");
        foreach (var at in reached)
        {
            var eye = at + spring;
            foreach (var part in new[] { torso, head })
            {
                var blocker = boxes.FirstOrDefault(b => DrawnBoxes.Blocks(b, eye, at + part));
                Assert.True(blocker == null, $"standing at {at}, {part} is hidden behind {blocker?.SceneObject.Path}");
            }
        }
    }

    /// <summary>The grid points inside the rectangle that the controller walks to from <paramref name="start"/> in
    /// steps of one grid cell, each step ending exactly on the next point.</summary>
    private static List<Vector3> Reachable(SceneObject player, CharacterController controller, Vector3 start, Vector2 min, Vector2 max)
    {
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int X, int Z)>();
        // Whole-number cells compare exactly in the set, with no rounding drift: an X of -8.53
        // becomes cell -85, at -8.5.
        var origin = (X: (int)MathF.Round(start.X / Step), Z: (int)MathF.Round(start.Z / Step));
        seen.Add(origin);
        queue.Enqueue(origin);
        var reached = new List<Vector3>();
        while (queue.TryDequeue(out var cell))
        {
            var at = new Vector3(cell.X * Step, 0, cell.Z * Step);
            reached.Add(at);
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var next = (X: cell.X + dx, Z: cell.Z + dz);
                var to = new Vector3(next.X * Step, 0, next.Z * Step);
                // The bounds' Y is the world's Z.
                if (to.X < min.X || to.X > max.X || to.Z < min.Y || to.Z > max.Y || seen.Contains(next))
                {
                    continue;
                }
                // The previous try left the player wherever it ended, so each one starts again
                // from the cell.
                player.Position = at;
                controller.Move(to - at);
                // A step stopped short or pushed aside leaves the cell unseen, so it can still be
                // entered from another neighbour.
                if (Vector3.Distance(player.Position, to) < 1e-3f)
                {
                    seen.Add(next);
                    queue.Enqueue(next);
                }
            }
        }
        return reached;
    }
}
