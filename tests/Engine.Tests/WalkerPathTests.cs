/*
 * Checks NavWorld.FindPath, called directly with a start, a goal and a list for the corners, and
 * the ground rectangle from BoxCollider.GroundBounds. The first two path tests place a solid with
 * Box and then call Start, which adds the walkable surface and begins the scene that World looks
 * up. The agent test builds two scenes of its own and compares where the agents end up with and
 * without extra lookups.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Tests;

/// <summary>A way looked up at once for a walker that is not an agent (the player steered by code), and the ground
/// extent of a collider.</summary>
public sealed class WalkerPathTests
{
    private const float Radius = 0.35f;

    private readonly Scene _scene = CoreTestKit.NewScene();

    private NavWorld World => NavWorld.Of(_scene);

    /// <summary>
    /// The centre is at y = 1 and the height is 2, so the box stands on the ground at 0. The yaw is
    /// in degrees about the vertical axis.
    /// </summary>
    private SceneObject Box(float x, float z, float sizeX, float sizeZ, float yaw = 0f)
    {
        var obj = new SceneObject("Solid");
        obj.AddComponent(new BoxCollider { Size = new Vector3(sizeX, 2f, sizeZ) });
        obj.Position = new Vector3(x, 1f, z);
        obj.EulerAngles = new Vector3(0f, yaw, 0f);
        _scene.Add(obj);
        return obj;
    }

    /// <summary>
    /// Called after the boxes are added, so that the solids are in the scene when it begins.
    /// </summary>
    private void Start()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent(new NavSurface { Size = new Vector2(20f, 20f), AgentRadius = Radius });
        _scene.Add(ground);
        _scene.Begin();
    }

    /// <summary>
    /// Sums the legs, using the from parameter as the running point; an empty list gives 0.
    /// </summary>
    private static float Length(Vector3 from, List<Vector3> corners)
    {
        var length = 0f;
        foreach (var c in corners)
        {
            length += Vector3.Distance(from, c);
            from = c;
        }
        return length;
    }

    [Fact]
    public void The_way_goes_round_a_wall_on_clear_legs_and_ends_on_the_goal()
    {
        // A wall across the straight line, from z = −3 to 3 at x = 0.
        Box(0f, 0f, 0.4f, 6f);
        Start();
        var from = new Vector3(-4f, 0f, 0f);
        // The leftover corner shows that FindPath replaces what the list held instead of adding to
        // it.
        var corners = new List<Vector3> { new(99f, 0f, 99f) };

        var reached = World.FindPath(from, new Vector3(4f, 0f, 0f), corners);

        Assert.True(reached);
        Assert.Equal(new Vector3(4f, 0f, 0f), corners[^1]);
        Assert.DoesNotContain(new Vector3(99f, 0f, 99f), corners);
        // Round the end of the wall: longer than the straight 8, shorter than a detour.
        Assert.InRange(Length(from, corners), 8.5f, 13f);
        var at = from;
        foreach (var c in corners)
        {
            // Samples 41 points a leg, both ends included. The test radius of 0.33 is a little
            // under the walker's 0.35, so a leg that just brushes its clearance does not count as
            // a crossing.
            for (var s = 0; s <= 40; s++)
            {
                var p = Vector3.Lerp(at, c, s / 40f);
                Assert.False(_scene.Physics.OverlapsSolid(p, Radius - 0.02f, 1.8f), $"the way crosses the wall at {p}");
            }
            at = c;
        }
    }

    [Fact]
    public void A_goal_inside_a_solid_gives_the_nearest_point_the_walker_can_stand_on()
    {
        Box(4f, 0f, 2f, 2f);
        Start();
        var corners = new List<Vector3>();

        var reached = World.FindPath(new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f), corners);

        Assert.False(reached);
        var end = corners[^1];
        Assert.True(World.IsStandable(end));
        // The box's near face is 1 from its centre and the walker needs 0.35 more, so a point
        // straight in front lies at about 1.35.
        Assert.InRange(Vector3.Distance(end, new Vector3(4f, 0f, 0f)), 1f, 1.6f);
    }

    [Fact]
    public void Looking_up_ways_leaves_the_agents_walking_exactly_as_without()
    {
        Vector3[] Walk(bool lookUp)
        {
            var scene = CoreTestKit.NewScene();
            var wall = new SceneObject("Solid");
            wall.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 2f, 6f) });
            wall.Position = new Vector3(0f, 1f, 0f);
            scene.Add(wall);
            var ground = new SceneObject("Ground");
            ground.AddComponent(new NavSurface { Size = new Vector2(20f, 20f), AgentRadius = Radius, GoalFields = 2 });
            scene.Add(ground);
            var agents = new List<NavAgent>();
            for (var i = 0; i < 3; i++)
            {
                var o = new SceneObject("Agent" + i) { Position = new Vector3(-4f, 0f, i - 1f) };
                agents.Add(o.AddComponent<NavAgent>());
                scene.Add(o);
            }
            scene.Begin();
            var corners = new List<Vector3>();
            for (var i = 0; i < 3; i++)
            {
                // The goals lie at z = −2, 0 and 2: three of them, against the two of GoalFields.
                agents[i].SetDestination(new Vector3(4f, 0f, 2f * i - 2f));
            }
            for (var f = 0; f < 120; f++)
            {
                if (lookUp)
                {
                    // Goals of its own, more of them than the agents' two fields hold.
                    NavWorld.Of(scene).FindPath(new Vector3(-3f, 0f, 4f), new Vector3(3f + f % 5, 0f, -4f), corners);
                }
                scene.Frame(1f / 60f);
            }
            return agents.Select(a => a.Position).ToArray();
        }

        // The end positions are compared without a tolerance, so even a tiny influence of the 120
        // lookups fails the test.
        Assert.Equal(Walk(lookUp: false), Walk(lookUp: true));
    }

    /// <summary>
    /// Unturned, the box reaches 2 each way in x and 1 in z: x 1 to 5, z −3 to −1. A quarter turn
    /// swaps the sides: x 2 to 4, z −4 to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -3f, 5f, -1f)]
    [InlineData(90f, 2f, -4f, 4f, 0f)]
    public void A_box_covers_the_ground_its_size_and_turn_give(float yaw, float minX, float minZ, float maxX, float maxZ)
    {
        // A 4 × 2 box (x by z) standing at (3, −2).
        var box = Box(3f, -2f, 4f, 2f, yaw).GetComponent<BoxCollider>()!;

        var (min, max) = box.GroundBounds();

        // The bounds are flat, so their Y holds the world's z. Three decimals leave room for the
        // rounding of the turn.
        Assert.Equal(minX, min.X, 3);
        Assert.Equal(minZ, min.Y, 3);
        Assert.Equal(maxX, max.X, 3);
        Assert.Equal(maxZ, max.Y, 3);
    }
}
