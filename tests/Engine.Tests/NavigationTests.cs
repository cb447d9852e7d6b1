/*
 * Walks agents through scenes of simple solids and checks where they go, how far they walk and
 * what is planned and logged on the way. A test lays the ground with Surface and Box, adds agents
 * with Agent, gives them a goal and steps frames with Run, which checks every listed agent after
 * each frame. A path is there only after a frame has run, so tests that look at one step the scene
 * first. Others work directly on the grid, GoalField and SegmentNear and compare them with slow
 * but plain reference calculations.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Tests;

public sealed class NavigationTests
{
    /// <summary>
    /// The agent's size as the checks in this class use it; Surface hands the same radius to the
    /// ground, so planning and checking agree.
    /// </summary>
    private const float Radius = 0.35f;
    private const float Height = 1.8f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene and the list of
    /// agents start empty every time.
    /// </summary>
    private readonly Scene _scene = CoreTestKit.NewScene();
    /// <summary>
    /// Run checks only the agents in this list and returns their distances in its order. An agent
    /// made without the Agent helper has to be added by hand.
    /// </summary>
    private readonly List<NavAgent> _agents = new();

    /// <summary>
    /// The cast holds as long as the test kit gives its scenes a MemoryLog.
    /// </summary>
    private MemoryLog Log => (MemoryLog)_scene.Log;

    private NavWorld World => NavWorld.Of(_scene);

    /// <summary>
    /// The box is 2 high with its middle at y = 1, so it stands on the ground and is taller than an
    /// agent. The yaw is in degrees.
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
    /// The ground object stays at the origin, so a size of 20 reaches from −10 to 10. searchBudget
    /// and plansPerFrame limit the planning done in one frame; tests lower them to spread it out.
    /// </summary>
    private void Surface(float sizeX, float sizeZ, int searchBudget = 6000, int plansPerFrame = 24)
    {
        var obj = new SceneObject("Ground");
        obj.AddComponent(new NavSurface
        {
            Size = new Vector2(sizeX, sizeZ),
            AgentRadius = Radius,
            SearchBudget = searchBudget,
            PlansPerFrame = plansPerFrame,
        });
        _scene.Add(obj);
    }

    /// <summary>
    /// The number in the name is the agent's index in the list, which lets a failure message be
    /// matched to it.
    /// </summary>
    private NavAgent Agent(float x, float z, float speed = 3.5f)
    {
        var obj = new SceneObject("Agent" + _agents.Count) { Position = new Vector3(x, 0f, z) };
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        _scene.Add(obj);
        _agents.Add(agent);
        return agent;
    }

    /// <summary>Steps frames, checking every agent after each one: never overlapping a solid, and the distance each
    /// walked added up.</summary>
    private float[] Run(int frames)
    {
        // Sized once at the start: agents added later need a new call. The starting positions are
        // taken here too, so a move made by the test before the call counts neither as walked
        // distance nor as a jump.
        var walked = new float[_agents.Count];
        var last = _agents.Select(a => a.Position).ToArray();
        for (var f = 0; f < frames; f++)
        {
            _scene.Frame(1f / 60f);
            for (var i = 0; i < _agents.Count; i++)
            {
                var at = _agents[i].Position;
                Assert.False(_scene.Physics.OverlapsSolid(at, Radius, Height, _agents[i].SceneObject),
                    $"{_agents[i].SceneObject.Name} stands in a solid at {at} in frame {f}");
                var step = Vector3.Distance(at, last[i]);
                // At a speed of 3.5 a frame allows 3.5 / 60, about 0.058; the small addition is
                // for rounding.
                Assert.True(step <= _agents[i].Speed / 60f + 1e-4f, $"{_agents[i].SceneObject.Name} jumped {step} in frame {f}");
                walked[i] += step;
                last[i] = at;
            }
        }
        return walked;
    }

    /// <summary>The colliders an agent standing at <paramref name="p"/> would overlap, for a failure message.</summary>
    private string Overlapped(Vector2 p)
    {
        var found = new List<Collider>();
        _scene.Physics.OverlapCapsule(new Vector3(p.X, 0f, p.Y), Radius, Height, found);
        return string.Join(", ", found.Select(c => c.SceneObject.Name + " " + c.GetType().Name));
    }

    /// <summary>
    /// Distance over the ground alone, leaving out height.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>Samples the path ahead of <paramref name="agent"/> every 0.05 and checks each spot against the solids.</summary>
    private void AssertPathClear(NavAgent agent)
    {
        // The corners do not include the place where the agent stands, so the first leg starts
        // from its position.
        var from = new Vector2(agent.Position.X, agent.Position.Z);
        var corners = agent.CornersAhead.ToArray();
        Assert.NotEmpty(corners);
        foreach (var to in corners)
        {
            // A leg of 0.12 gets 3 steps of 0.04, so samples are never more than 0.05 apart. A leg
            // of no length still gets one step, which keeps the division below from dividing by
            // zero.
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / 0.05f));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(from, to, s / (float)steps);
                Assert.False(_scene.Physics.OverlapsSolid(new Vector3(p.X, 0f, p.Y), Radius, Height, agent.SceneObject),
                    $"the path from {agent.Position} by {string.Join(" ", corners)} crosses {Overlapped(p)} at {p}");
            }
            from = to;
        }
    }

    /// <summary>
    /// One frame is stepped to have the path planned and checked whole before the walk. That
    /// frame's step is not in walked, which is why the lower bound lies a little under the full
    /// 9.93; the upper one allows 3 percent more, about 10.23.
    /// </summary>
    [Fact]
    public void An_agent_walks_the_short_way_round_an_L_shaped_wall_and_rests_on_its_goal()
    {
        Surface(20f, 20f);
        // An L: one arm along x from x = −3 to 3 at z = 0, the other along z from z = 0 to 4 at x = 3.
        Box(0f, 0f, 6f, 0.2f);
        Box(3f, 2f, 0.2f, 4f);
        var agent = Agent(1f, 1f);
        var goal = new Vector3(5f, 0f, -1f);
        agent.SetDestination(goal);
        _scene.Frame(1f / 60f);
        Assert.True(agent.HasPath);
        AssertPathClear(agent);

        var walked = Run(300)[0];

        Assert.True(Flat(agent.Position, goal) <= 0.05f, $"rests {Flat(agent.Position, goal)} from its goal");
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Over the end of the long arm the shortest walk is 9.93; round the short one it is over 13. A grid path
        // that was not pulled tight, stepping in eighths of a turn, would be longer too.
        Assert.InRange(walked, 9.8f, 9.93f * 1.03f);
        Assert.Equal(0f, agent.RemainingDistance, 3);
    }

    [Fact]
    public void On_open_ground_the_path_is_one_straight_leg_at_any_angle()
    {
        Surface(20f, 20f);
        // The box stands well off the line from start to goal, so there is a solid in the scene
        // but none in the way.
        Box(-6f, 6f, 1f, 1f);
        var agent = Agent(-4f, -3f);
        var goal = new Vector3(5f, 0f, 1.3f);
        agent.SetDestination(goal);
        _scene.Frame(1f / 60f);

        Assert.Equal(1, agent.CornersAhead.Length);
        // Measured after the first frame, from where the agent stands by then, so it can be
        // compared with what Run adds up from the same spot.
        var straight = Flat(agent.Position, goal);
        var walked = Run(240)[0];
        Assert.Equal(straight, walked, 3);
        Assert.True(Flat(agent.Position, goal) <= 0.05f);
    }

    [Theory]
    // a wall between the agent and its goal, or none: with none the straight line is handed without a search
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    public void A_straight_move_is_handed_the_line_when_it_is_clear_and_planned_round_what_blocks_it(bool wall, int straight, int planned)
    {
        Surface(20f, 20f);
        Box(-6f, 6f, 1f, 1f);
        if (wall)
        {
            Box(0f, 0f, 0.4f, 6f);
        }
        var agent = Agent(-2f, 0f);
        var goal = new Vector3(2f, 0f, 0.5f);
        // A frame goes by before the plan count is noted, so that only the move asked for
        // afterwards shows in the difference.
        _scene.Frame(1f / 60f);
        var plans = World.PlanCount;

        agent.MoveStraight(goal);
        _scene.Frame(1f / 60f);

        // Compared outright, not as a difference, since this test asks for only one straight move.
        Assert.Equal(straight, World.StraightCount);
        Assert.Equal(plans + planned, World.PlanCount);
        AssertPathClear(agent);
        Run(300);
        Assert.True(Flat(agent.Position, goal) <= 0.05f, $"rests {Flat(agent.Position, goal)} from its goal");
    }

    /// <summary>
    /// The first agent is sent away and then back to the same closed room, so the goal is asked for
    /// three times in all by two agents. One line in the log must do for all of them.
    /// </summary>
    [Fact]
    public void An_unreachable_goal_sends_the_agent_to_the_nearest_reachable_point_and_logs_once()
    {
        Surface(24f, 24f);
        // A closed room of 4 × 4 round (6, 0).
        Box(6f, 2f, 4.2f, 0.2f);
        Box(6f, -2f, 4.2f, 0.2f);
        Box(4f, 0f, 0.2f, 4.2f);
        Box(8f, 0f, 0.2f, 4.2f);
        var first = Agent(-3f, 0.5f);
        var second = Agent(-3f, -0.5f);
        var goal = new Vector3(5.5f, 0f, 0f);
        first.SetDestination(goal);
        second.SetDestination(goal);

        Run(300);
        first.SetDestination(new Vector3(0f, 0f, 0f));
        Run(5);
        first.SetDestination(goal);
        Run(300);

        foreach (var agent in new[] { first, second })
        {
            Assert.False(agent.IsDestinationReachable);
            Assert.False(agent.HasPath);
            // The outside of the west wall, as near the goal as the radius lets it (to half a grid cell).
            Assert.InRange(agent.Position.X, 4f - 0.1f - Radius - 0.08f, 4f - 0.1f - Radius);
            Assert.InRange(agent.Position.Z, -0.13f, 0.13f);
            // Destination no longer gives the goal that was asked for but the point put in its
            // place, and the agent stands on it.
            Assert.Equal(agent.Destination.X, agent.Position.X, 3);
        }
        Assert.Single(Log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("box", 0f)]
    [InlineData("turned box", 45f)]
    [InlineData("sphere", 0f)]
    public void A_goal_inside_a_solid_is_swapped_for_the_nearest_point_beside_it(string shape, float yaw)
    {
        Surface(20f, 20f);
        var pillar = new SceneObject("Pillar") { Position = new Vector3(4f, 1f, 0f) };
        // Each shape has its nearest side 1 from the centre: the box is 2 wide, turned or not, and
        // the sphere has a radius of 1. One range therefore fits all the cases.
        pillar.AddComponent(shape == "sphere" ? new SphereCollider { Radius = 1f } : new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        pillar.EulerAngles = new Vector3(0f, yaw, 0f);
        _scene.Add(pillar);
        var agent = Agent(-2f, 0.2f);
        var goal = new Vector3(4f, 0f, 0f);
        agent.SetDestination(goal);

        Run(300);

        Assert.False(agent.IsDestinationReachable);
        Assert.False(agent.HasPath);
        // The middle of the pillar's nearest side is 1 from its centre; the agent keeps its radius.
        var near = 1f + Radius;
        // That makes 1.35 to 1.45: no nearer than the radius allows, and at most 0.1 further out.
        Assert.InRange(Flat(agent.Position, goal), near, near + 0.1f);
        Assert.Single(Log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.37f)]
    [InlineData(0.45f)]
    [InlineData(0.6f)]
    public void A_place_just_clear_of_a_counter_is_reached_exactly(float gap)
    {
        Surface(20f, 20f);
        // The counter's south face is at z = −0.5; the place stands gap from it, nearer than a grid cell's margin.
        Box(0f, 0f, 4f, 1f);
        var agent = Agent(3f, -4f);
        // The smallest gap, 0.37, leaves only 0.02 beyond the agent's radius of 0.35. The place is
        // free all the same, so it must be reached itself and not swapped for the middle of a
        // cell.
        var place = new Vector3(0.3f, 0f, -0.5f - gap);
        agent.SetDestination(place);

        Run(200);

        Assert.True(Flat(agent.Position, place) <= 0.05f, $"stopped {Flat(agent.Position, place)} from the place");
        Assert.True(agent.IsDestinationReachable);
        Assert.Empty(Log.Lines);
    }

    /// <summary>
    /// The second and third cases cut the search budget and the plans per frame, so the searches
    /// have to be carried on over many frames. The outcome must be the same as with plenty.
    /// </summary>
    [Theory]
    [InlineData(50, 6000, 24)]
    [InlineData(50, 150, 3)]
    [InlineData(125, 300, 5)]
    public void Agents_by_the_dozen_reach_their_places_of_one_queue_and_stand_on_them(int count, int searchBudget, int plansPerFrame)
    {
        Surface(30f, 30f, searchBudget, plansPerFrame);
        // A counter with a wall behind the crowd; the only way through is a door at the east end.
        Box(0f, 3f, 12f, 1f);
        Box(-2f, -2f, 20f, 0.3f);
        // A fixed seed gives the same crowd on every run. The order of the draws is part of that:
        // adding or moving one changes all the agents after it.
        var random = new SeededRandom(5);
        var places = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            // Rows of 25 places, 0.8 apart, in front of the counter.
            places.Add(new Vector3(-9.6f + (i % 25) * 0.8f, 0f, 1.8f - (i / 25) * 0.8f));
            var agent = Agent(random.Range(-12f, 12f), random.Range(-12f, -3f), random.Range(2.5f, 4f));
            agent.SetDestination(places[i]);
        }
        _scene.Frame(1f / 60f);
        // Planning is spread over frames: no more paths in a frame than it allows.
        Assert.InRange(_agents.Count(a => a.HasPath), 0, plansPerFrame);
        // Each case has more agents than plans per frame, so some must still be waiting after the
        // first one.
        Assert.Contains(_agents, a => a.PathPending);

        // Thirty seconds of play, during which Run also checks that no agent enters a solid.
        // Agents are not checked against each other.
        Run(60 * 30);

        for (var i = 0; i < count; i++)
        {
            Assert.True(Flat(_agents[i].Position, places[i]) <= 0.05f,
                $"agent {i} stopped {Flat(_agents[i].Position, places[i])} from its place");
            Assert.False(_agents[i].HasPath);
            Assert.False(_agents[i].PathPending);
            Assert.True(_agents[i].IsDestinationReachable);
        }
        Assert.DoesNotContain(Log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void Among_boxes_spheres_and_capsules_no_path_and_no_step_comes_into_a_solid()
    {
        Surface(30f, 30f);
        var random = new SeededRandom(11);
        // The three shapes take turns by i % 3, which makes 15 of each. They may overlap one
        // another, giving outlines no single shape has.
        for (var i = 0; i < 45; i++)
        {
            var obj = new SceneObject("Obstacle" + i) { Position = new Vector3(random.Range(-12f, 12f), 1f, random.Range(-12f, 12f)) };
            obj.EulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            obj.AddComponent((i % 3) switch
            {
                0 => new BoxCollider { Size = new Vector3(random.Range(0.3f, 4f), 2f, random.Range(0.2f, 2f)) },
                1 => new SphereCollider { Radius = random.Range(0.3f, 1f) },
                _ => (Collider)new CapsuleCollider { Radius = random.Range(0.2f, 0.8f), Height = 2f },
            });
            _scene.Add(obj);
        }
        _scene.Begin();
        // Draws spots until twelve are free. An agent put down inside a solid would fail Run's
        // check in its first frame.
        while (_agents.Count < 12)
        {
            var at = new Vector3(random.Range(-14f, 14f), 0f, random.Range(-14f, 14f));
            if (World.IsStandable(at))
            {
                Agent(at.X, at.Z);
            }
        }
        // Goals fall anywhere, inside solids too.
        var trips = 0;
        for (var leg = 0; leg < 4; leg++)
        {
            foreach (var agent in _agents)
            {
                agent.SetDestination(new Vector3(random.Range(-14f, 14f), 0f, random.Range(-14f, 14f)));
            }
            // Waits for the planning to finish, but for 30 frames at most, so a plan that never
            // comes cannot hang the test.
            for (var f = 0; f < 30 && _agents.Any(a => a.PathPending); f++)
            {
                _scene.Frame(1f / 60f);
            }
            // An agent that has no path at this point is passed over, as AssertPathClear needs at
            // least one corner.
            foreach (var agent in _agents.Where(a => a.HasPath))
            {
                AssertPathClear(agent);
                trips++;
            }
            Run(60 * 12);
            // Measured to Destination, not to the random point asked for, because a goal inside a
            // solid is swapped for one beside it.
            Assert.All(_agents, a => Assert.True(Flat(a.Position, a.Destination) <= 0.05f));
        }
        // Four legs of twelve agents give 48 paths at most. Asking for 40 keeps the test from
        // passing with hardly any path looked at.
        Assert.True(trips >= 40, $"only {trips} paths were checked");
    }

    [Fact]
    public void A_wall_that_vanishes_opens_the_shorter_way_and_the_agent_takes_it()
    {
        Surface(30f, 30f);
        // A wall from x = −8 to 12 between the agent and its goal: the way is round its west end, about 21.5.
        var wall = Box(2f, 0f, 20f, 0.3f);
        var agent = Agent(2f, -3f);
        var goal = new Vector3(2f, 0f, 3f);
        agent.SetDestination(goal);
        _scene.Frame(1f / 60f);
        // Noted once the first path exists, so the later comparison counts only the rebuild that
        // the missing wall causes.
        var builds = World.BuildCount;
        Assert.InRange(agent.RemainingDistance, 20f, 23f);
        Run(30);

        // The wall goes (an area bought): the straight way opens at the next step.
        wall.SetActive(false);
        _scene.Frame(1f / 60f);

        Assert.Equal(builds + 1, World.BuildCount);
        Assert.True(agent.HasPath);
        // The agent gets its new path without being given the goal again: a single corner, with
        // the remaining distance equal to the straight line.
        Assert.Equal(1, agent.CornersAhead.Length);
        Assert.Equal(Flat(agent.Position, goal), agent.RemainingDistance, 3);
        Run(240);
        Assert.True(Flat(agent.Position, goal) <= 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_agent_stops_its_stopping_distance_short_of_the_goal(float stoppingDistance)
    {
        Surface(20f, 20f);
        var agent = Agent(-5f, 0f);
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(3f, 0f, 0f);
        agent.SetDestination(goal);

        Run(200);

        // With a stopping distance of 1 it rests 1 from the goal, with 0 on it. The 8 units take
        // about 137 frames at the default speed, so 200 are enough.
        Assert.Equal(stoppingDistance, Flat(agent.Position, goal), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void A_disabled_agent_stands_and_goes_on_from_where_it_was_put_once_enabled()
    {
        Surface(20f, 20f);
        Box(0f, 0f, 0.3f, 8f);
        var agent = Agent(-4f, 0f, speed: 2f);
        var goal = new Vector3(4f, 0f, 0f);
        agent.SetDestination(goal);
        Run(20);
        Assert.Equal(2f, agent.Velocity.Length(), 3);

        agent.Enabled = false;
        // Taken after switching off, to show that ten further frames move the agent by nothing at
        // all.
        var held = agent.Position;
        Run(10);
        Assert.Equal(held, agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Something else carries the character to the far side meanwhile.
        agent.Position = new Vector3(2f, 0f, 2f);
        agent.Enabled = true;
        // From (2, 2) to (4, 0) it is about 2.83. A walk of that length shows the way was taken
        // from the new spot, not along the old path round the wall.
        var walked = Run(120)[0];

        Assert.True(Flat(agent.Position, goal) <= 0.05f);
        Assert.InRange(walked, Flat(new Vector3(2f, 0f, 2f), goal) - 0.01f, Flat(new Vector3(2f, 0f, 2f), goal) + 0.01f);
    }

    [Fact]
    public void The_agent_faces_the_way_it_walks_and_warp_puts_it_down_without_a_destination()
    {
        Surface(20f, 20f);
        var agent = Agent(0f, 0f);
        agent.SetDestination(new Vector3(5f, 0f, 0f));
        Run(30);
        // Forward is +z turned by the object's rotation. The agent walks along +x, so after half a
        // second its forward axis has to point there.
        var forward = Vector3.Transform(Vector3.UnitZ, agent.SceneObject.Rotation);
        Assert.Equal(1f, forward.X, 3);

        agent.Warp(new Vector3(-3f, 0f, 4f));
        Run(10);
        // The position is compared exactly ten frames after the warp: the old destination must not
        // draw the agent on.
        Assert.Equal(new Vector3(-3f, 0f, 4f), agent.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Scene_data_places_the_surface_and_the_agent_and_the_agent_finds_the_door()
    {
        // A scene of its own, filled from a file, so the checks in Run do not apply; the frames
        // are stepped directly.
        var scene = CoreTestKit.NewScene();
        SceneLoader.LoadInto(scene, Path.Combine(AppContext.BaseDirectory, "Fixtures", "scenes", "navigation-room.json"), new ComponentTypes());
        var agent = scene.Find("/Visitor")!.GetComponent<NavAgent>()!;
        Assert.Equal(3f, agent.Speed);
        var goal = new Vector3(0f, 0f, 2f);
        agent.SetDestination(goal);
        scene.Frames(1);
        // In through the door at x = 0 in the south wall, round its west post: about 13.2 (straight through the
        // wall it would be 11.4).
        Assert.InRange(agent.RemainingDistance, 13f, 13.8f);

        scene.Frames(60 * 6);

        Assert.True(Flat(agent.Position, goal) <= 0.05f);
        // The loaded surface is 20 wide, which makes 80 cells of 0.25.
        Assert.Equal(20, NavWorld.Of(scene).Grid.Width * 0.25f);
    }

    [Fact]
    public void Plain_copies_of_an_agent_template_walk_on_their_own_paths()
    {
        Surface(20f, 20f);
        Box(0f, 0f, 0.3f, 6f);
        // The template itself is never added to the scene; only its copies walk. Their speed of 4
        // can come only from the template.
        var template = new SceneObject("Visitor");
        template.AddComponent(new NavAgent { Speed = 4f, StoppingDistance = 0f });
        _scene.Begin();
        var goals = new[] { new Vector3(4f, 0f, 1f), new Vector3(4f, 0f, -2f), new Vector3(-4f, 0f, 5f) };
        var copies = new List<NavAgent>();
        foreach (var goal in goals)
        {
            // As a pool makes them: no injection, placed, then sent.
            var copy = _scene.Instantiate(template, inject: false);
            var agent = copy.GetComponent<NavAgent>()!;
            agent.Warp(new Vector3(-4f, 0f, -1f));
            agent.SetDestination(goal);
            copies.Add(agent);
            // The copies do not come from the Agent helper, so they are listed here to have Run
            // check them as well.
            _agents.Add(agent);
        }

        Run(240);

        for (var i = 0; i < goals.Length; i++)
        {
            Assert.True(Flat(copies[i].Position, goals[i]) <= 0.05f, $"copy {i} stopped {Flat(copies[i].Position, goals[i])} from its goal");
        }
    }

    [Fact]
    public void A_walkable_area_of_too_many_cells_is_refused_when_the_scene_loads()
    {
        var scene = CoreTestKit.NewScene();
        var file = Path.Combine(AppContext.BaseDirectory, "Fixtures", "scenes", "navigation-huge-surface.json");

        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadInto(scene, file, new ComponentTypes()));

        Assert.Contains(": /Ground: NavSurface: size:", e.Message);
        // Cells are 0.25 by 0.25, so 16,000,000 of them cover 1,000,000 square units. The message
        // has to name the object, the component and the field as well as both counts.
        Assert.Contains("expected at most 1,000,000 cells of 0.25, found 16,000,000", e.Message);
    }

    [Theory]
    [InlineData(1, 1_000_000)]
    [InlineData(2, 1_000_000)]
    // A small budget stops the search many times on the way; the distances must come out the same.
    [InlineData(3, 7)]
    public void One_goal_search_serves_agent_after_agent_with_shortest_distances(int seed, int budgetPerAsk)
    {
        Surface(16f, 16f);
        var random = new SeededRandom(seed);
        for (var i = 0; i < 14; i++)
        {
            Box(random.Range(-7f, 7f), random.Range(-7f, 7f), random.Range(0.3f, 5f), random.Range(0.3f, 1.5f), random.Range(0f, 180f));
        }
        _scene.Begin();
        // The answer is not used: the call is there to have the grid built before it is read on
        // the next line.
        World.IsStandable(Vector3.Zero);
        var grid = World.Grid;
        // Piece 0 means any connected piece of the ground, so this is the walkable cell nearest to
        // the middle, whichever piece it lies in.
        var goal = grid.NearestWalkable(Vector2.Zero, 0);
        var reference = ShortestFrom(grid, goal);
        var field = new GoalField();
        field.Reset(grid, goal);
        var asked = 0;
        for (var i = 0; i < 40; i++)
        {
            // Start cells are taken from the goal's own piece, so a way exists for each and the
            // search has to end in Found.
            var cell = grid.NearestWalkable(new Vector2(random.Range(-8f, 8f), random.Range(-8f, 8f)), grid.ComponentOf(goal));
            var result = GoalField.Result.Pending;
            // The budget is filled again for each ask, while the field keeps what it has searched.
            // With 7 per ask a far cell comes back as Pending many times before it is found.
            while (result == GoalField.Result.Pending)
            {
                var budget = budgetPerAsk;
                result = field.Search(grid, cell, ref budget);
            }
            Assert.Equal(GoalField.Result.Found, result);
            Assert.Equal(reference[cell], field.Distance(cell), 3);
            // The steps read off lead to the goal and add up to the distance.
            var length = 0f;
            // Follows the field's directions from the cell to the goal. The loop header also adds
            // to asked, which counts the steps read off, not the searches.
            for (var at = cell; at != goal; asked++)
            {
                var dir = field.Toward(at);
                at = grid.Step(at, dir);
                Assert.True(at >= 0);
                // A straight step costs one cell, 0.25, and a diagonal one the square root of 2
                // times that, about 0.354, as in ShortestFrom.
                length += NavGrid.IsDiagonal(dir) ? grid.CellSize * MathF.Sqrt(2f) : grid.CellSize;
            }
            Assert.Equal(reference[cell], length, 3);
        }
        Assert.True(asked > 0);
        // After forty questions some cells must still be unsearched, so the field may not simply
        // flood the whole grid.
        Assert.True(field.ClosedCount < grid.CellCount);
    }

    [Fact]
    public void A_field_started_afresh_forgets_its_old_search_and_holds_only_the_tiles_it_searched()
    {
        Surface(40f, 40f);
        Box(0f, 0f, 12f, 0.5f);
        _scene.Begin();
        World.IsStandable(Vector3.Zero);
        var grid = World.Grid;
        // Both fields below draw from this one pool, so its counts cover them together.
        var pool = new GoalTiles();
        var field = new GoalField(pool);
        var near = grid.NearestWalkable(new Vector2(-15f, -15f), 0);
        var far = grid.NearestWalkable(new Vector2(15f, 15f), 0);
        var mid = grid.NearestWalkable(new Vector2(2f, -3f), 0);
        // A whole-floor search, then a short one from a fresh goal in the same field.
        field.Reset(grid, near);
        // Search takes the budget by reference and uses it up, so it is filled again before the
        // larger searches.
        var budget = int.MaxValue;
        Assert.Equal(GoalField.Result.Found, field.Search(grid, far, ref budget));
        // The number of tiles made by the widest search. Comparing it again later shows whether
        // the field reused them after Reset.
        var wholeFloor = pool.Made;
        field.Reset(grid, mid);
        budget = int.MaxValue;
        Assert.Equal(GoalField.Result.Found, field.Search(grid, grid.NearestWalkable(new Vector2(3f, -3f), 0), ref budget));

        var reference = ShortestFrom(grid, mid);
        // Nothing of the first search is left: the cells it closed are searched again as the new goal's.
        budget = int.MaxValue;
        Assert.Equal(GoalField.Result.Found, field.Search(grid, far, ref budget));
        Assert.Equal(reference[far], field.Distance(far), 3);
        Assert.Equal(reference[near], Distance(field, grid, near, ref budget), 3);
        // The second search took its tiles back from the pool instead of making more.
        Assert.Equal(wholeFloor, pool.Made);
        // Dropped, a field gives every tile back; one of a few dozen cells holds a few tiles, not the floor's 100.
        field.Drop();
        Assert.Equal(0, pool.InUse);
        var small = new GoalField(pool);
        small.Reset(grid, mid);
        var few = 40;
        // The result is ignored: forty cells are too few to reach the far corner, and only the
        // tiles held at that point matter.
        small.Search(grid, far, ref few);
        Assert.InRange(pool.InUse, 1, 4);
    }

    /// <summary>
    /// Searches as far as the cell before reading its distance, since a field knows distances only
    /// for cells it has reached. The budget is the caller's and goes on shrinking.
    /// </summary>
    private static float Distance(GoalField field, NavGrid grid, int cell, ref int budget)
    {
        Assert.Equal(GoalField.Result.Found, field.Search(grid, cell, ref budget));
        return field.Distance(cell);
    }

    /// <summary>Plain Dijkstra over the grid's own steps: the distances an A* search must agree with.</summary>
    private static float[] ShortestFrom(NavGrid grid, int goal)
    {
        // Cells that cannot be reached keep an infinite distance.
        var distance = Enumerable.Repeat(float.PositiveInfinity, grid.CellCount).ToArray();
        var open = new PriorityQueue<int, float>();
        distance[goal] = 0f;
        open.Enqueue(goal, 0f);
        while (open.TryDequeue(out var cell, out var d))
        {
            // The queue cannot lower a priority, so a cell is queued again whenever a shorter way
            // turns up. Older entries come out later with a greater distance and are skipped.
            if (d > distance[cell])
            {
                continue;
            }
            for (var dir = 0; dir < 8; dir++)
            {
                var n = grid.Step(cell, dir);
                var nd = d + (NavGrid.IsDiagonal(dir) ? grid.CellSize * MathF.Sqrt(2f) : grid.CellSize);
                // A negative n means there is no step that way. It is tested first because it
                // would be no valid index.
                if (n >= 0 && nd < distance[n])
                {
                    distance[n] = nd;
                    open.Enqueue(n, nd);
                }
            }
        }
        return distance;
    }

    [Fact]
    public void A_closed_room_that_opens_lets_the_agent_waiting_outside_walk_in_to_its_goal()
    {
        Surface(24f, 24f);
        Box(6f, 2f, 4.2f, 0.2f);
        Box(6f, -2f, 4.2f, 0.2f);
        Box(8f, 0f, 0.2f, 4.2f);
        // The west wall serves as the door: with it the room is closed, without it the room is
        // open to the side where the agent waits.
        var door = Box(4f, 0f, 0.2f, 4.2f);
        var agent = Agent(-3f, 0f);
        var goal = new Vector3(5.5f, 0f, 0.5f);
        agent.SetDestination(goal);
        Run(200);
        Assert.False(agent.IsDestinationReachable);
        // From outside the west wall the goal is about 2 away, so the agent is clearly not in the
        // room yet.
        Assert.True(Flat(agent.Position, goal) > 1.5f);

        door.SetActive(false);
        Run(120);

        // The goal was not set again after the door went: the agent has to take up its first goal
        // by itself once the way is open.
        Assert.True(agent.IsDestinationReachable);
        Assert.True(Flat(agent.Position, goal) <= 0.05f);
    }

    /// <summary>
    /// Each of the four stands across the straight line but must not block it. The slab's top is
    /// level with the ground, the shelf's underside is at 2.3, above a height of 1.8, the volume is
    /// a trigger, and the last is a character.
    /// </summary>
    [Fact]
    public void Triggers_low_slabs_high_shelves_and_other_characters_are_not_in_the_way()
    {
        Surface(20f, 20f);
        var volume = new SceneObject("Volume") { Position = new Vector3(0f, 1f, 0f) };
        volume.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 6f), IsTrigger = true });
        var slab = new SceneObject("Slab") { Position = new Vector3(-2f, -0.1f, 0f) };
        slab.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 6f) });
        var shelf = new SceneObject("Shelf") { Position = new Vector3(2f, 2.5f, 0f) };
        shelf.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.4f, 6f) });
        var other = new SceneObject("Other") { Position = new Vector3(4f, 0f, 0f) };
        other.AddComponent<CharacterController>();
        foreach (var o in new[] { volume, slab, shelf, other })
        {
            _scene.Add(o);
        }
        var agent = Agent(-5f, 0f);
        agent.SetDestination(new Vector3(6f, 0f, 0f));
        _scene.Frame(1f / 60f);

        Assert.Equal(1, agent.CornersAhead.Length);
        // From −5 to 6 it is 11, less the one frame already walked at a speed of 3.5. Any detour
        // would make it longer.
        Assert.Equal(11f - 3.5f / 60f, agent.RemainingDistance, 3);
    }

    /// <summary>
    /// Surface is not called here, so the walkable area has to come from the solids and the agent's
    /// surroundings, including the case with no solid at all.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_surface_the_ground_is_the_solids_and_what_lies_round_them(bool withWall)
    {
        if (withWall)
        {
            Box(0f, 0f, 0.3f, 6f);
        }
        var agent = Agent(-3f, 0f);
        var goal = new Vector3(3f, 0f, 0f);
        agent.SetDestination(goal);
        _scene.Frame(1f / 60f);
        // Round the wall's end at z = ±3 it is about 9.2; with nothing in the way, the 6 straight across.
        Assert.InRange(agent.RemainingDistance, withWall ? 9.1f : 5.9f, withWall ? 9.6f : 6f);

        Run(240);

        Assert.True(Flat(agent.Position, goal) <= 0.05f);
        Assert.True(agent.IsDestinationReachable);
    }

    [Fact]
    public void Sending_the_agent_to_the_same_place_every_frame_plans_once_and_gets_there()
    {
        Surface(20f, 20f);
        Box(0f, 0f, 0.3f, 6f);
        var agent = Agent(-3f, 0f);
        var goal = new Vector3(3f, 0f, 0f);
        // −1 stands for not yet noted. The first frame stores the plan count, and later rounds of
        // the loop leave it alone.
        var planned = -1L;
        for (var f = 0; f < 240; f++)
        {
            agent.SetDestination(goal);
            _scene.Frame(1f / 60f);
            planned = planned < 0 ? World.PlanCount : planned;
        }

        // After 240 requests for the same place the count is still that of the first frame.
        Assert.Equal(planned, World.PlanCount);
        Assert.True(Flat(agent.Position, goal) <= 0.05f);
        // Stopped, then switched off and on again: it stays where it stands.
        agent.Enabled = false;
        agent.Enabled = true;
        Run(5);
        Assert.Equal(planned, World.PlanCount);
    }

    [Fact]
    public void Carried_off_while_walking_the_agent_plans_again_from_where_it_was_put()
    {
        Surface(20f, 20f);
        // A wall across the straight way from the spot it is carried to.
        Box(2f, 0f, 0.3f, 8f);
        var agent = Agent(-6f, 0f);
        var goal = new Vector3(5f, 0f, 0f);
        agent.SetDestination(goal);
        Run(20);
        var plans = World.PlanCount;

        agent.Position = new Vector3(0f, 0f, 0f);
        // Run takes its starting position after the agent was moved, so walked holds only the new
        // way. By (2, 4) that is √20 + √25, about 9.5, and the bounds of about 8.4 and 11 lie on
        // either side.
        var walked = Run(300)[0];

        // Being moved costs exactly one new plan, not one for every frame that follows.
        Assert.Equal(plans + 1, World.PlanCount);
        Assert.True(Flat(agent.Position, goal) <= 0.05f);
        // Round the wall's end at z = 4: the way from the spot it was put, not the straight line through the wall.
        Assert.InRange(walked, 2f * MathF.Sqrt(4f + 16f) - 0.5f, 2f * MathF.Sqrt(9f + 16f) + 1f);
    }

    [Fact]
    public void The_agent_turns_no_faster_than_its_angular_speed()
    {
        Surface(20f, 20f);
        var agent = Agent(0f, 0f);
        agent.AngularSpeed = 90f;
        // Facing +z, sent along +x: a quarter turn, which takes a second.
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        // Thirty frames are half a second, so at 90 degrees a second the agent has turned 45. The
        // 40 after that bring it past a full second, and the turn must have stopped at 90.
        Run(30);
        var half = Vector3.Transform(Vector3.UnitZ, agent.SceneObject.Rotation);
        Run(40);
        var done = Vector3.Transform(Vector3.UnitZ, agent.SceneObject.Rotation);

        // Atan2 of x over z gives the angle from +z towards +x, the sense in which a positive yaw
        // turns.
        Assert.Equal(45f, MathF.Atan2(half.X, half.Z) * 180f / MathF.PI, 0);
        Assert.Equal(90f, MathF.Atan2(done.X, done.Z) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void A_goal_beyond_the_surface_is_swapped_for_the_nearest_point_on_its_edge()
    {
        Surface(10f, 10f);
        var agent = Agent(0f, 0f);
        agent.SetDestination(new Vector3(9f, 0f, 1f));

        Run(200);

        Assert.False(agent.IsDestinationReachable);
        // A surface 10 wide ends at x = 5, and the goal at x = 9 is brought back to there. Its z
        // of 1 lies within the surface and stays.
        Assert.Equal(5f, agent.Position.X, 1);
        Assert.Equal(1f, agent.Position.Z, 1);
        Assert.Single(Log.Lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void Segment_clearance_agrees_with_sampling_the_segment_against_each_shape()
    {
        var random = new SeededRandom(9);
        const float clearance = 0.36f;
        var disagreements = 0;
        for (var i = 0; i < 3000; i++)
        {
            var center = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            var angle = random.Range(0f, MathF.Tau);
            // Even rounds test a box at a random angle, odd ones a circle. Both span heights 0 to
            // 2, and the samples are taken at height 0.
            var shape = i % 2 == 0
                ? ColliderShape.Box(center, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), new Vector2(random.Range(0.05f, 1.5f), random.Range(0.05f, 1.5f)), 0f, 2f)
                : ColliderShape.Circle(center, random.Range(0.05f, 1f), 0f, 2f);
            var a = new Vector2(random.Range(-3f, 3f), random.Range(-3f, 3f));
            // Every seventh segment is a single point, the case in which a direction cannot be
            // worked out from its ends.
            var b = i % 7 == 0 ? a : new Vector2(random.Range(-3f, 3f), random.Range(-3f, 3f));
            // The reference: the nearest of 2,000 spots along the segment.
            var nearest = float.MaxValue;
            for (var s = 0; s <= 2000; s++)
            {
                var p = Vector2.Lerp(a, b, s / 2000f);
                // Penetration is negative outside a shape, so its negative is the distance to the
                // shape, or below zero inside.
                nearest = MathF.Min(nearest, -shape.Penetration(p, 0f, out _));
            }
            var near = NavGrid.SegmentNear(shape, a, b, clearance);
            // Results this close to the limit are left out. A segment can be about 8.5 long, so
            // samples lie up to 0.004 apart and cannot settle a near tie.
            if (MathF.Abs(nearest - clearance) < 0.01f)
            {
                continue;
            }
            // The comparison binds tighter than the inequality: near is set against whether
            // nearest is below the clearance.
            if (near != nearest < clearance)
            {
                disagreements++;
            }
        }
        Assert.Equal(0, disagreements);
    }

    [Fact]
    public void The_nearest_walkable_cell_is_the_nearest_of_all_of_them()
    {
        Surface(12f, 12f);
        var random = new SeededRandom(4);
        for (var i = 0; i < 10; i++)
        {
            Box(random.Range(-5f, 5f), random.Range(-5f, 5f), random.Range(0.3f, 4f), random.Range(0.3f, 3f), random.Range(0f, 90f));
        }
        // A closed pen makes a second piece of ground.
        Box(4f, 4.9f, 2.2f, 0.2f);
        Box(4f, 3.1f, 2.2f, 0.2f);
        Box(3f, 4f, 0.2f, 2f);
        Box(5f, 4f, 0.2f, 2f);
        _scene.Begin();
        World.IsStandable(Vector3.Zero);
        var grid = World.Grid;
        // Collects the number of every piece of ground. The closed pen makes sure of at least two,
        // without which asking for one piece would test nothing.
        var pieces = Enumerable.Range(0, grid.CellCount).Where(grid.IsWalkable).Select(grid.ComponentOf).Distinct().ToArray();
        Assert.True(pieces.Length >= 2);
        for (var i = 0; i < 300; i++)
        {
            var p = new Vector2(random.Range(-8f, 8f), random.Range(-8f, 8f));
            // Every third question is for any piece, the others go through the pieces in turn. The
            // points reach to 8 while the floor ends at 6, so some lie outside the grid.
            var piece = i % 3 == 0 ? 0 : pieces[i % pieces.Length];
            var best = Enumerable.Range(0, grid.CellCount)
                .Where(c => grid.IsWalkable(c) && (piece == 0 || grid.ComponentOf(c) == piece))
                .Min(c => Vector2.Distance(grid.Center(c), p));
            var found = grid.NearestWalkable(p, piece);
            Assert.True(found >= 0);
            Assert.True(piece == 0 || grid.ComponentOf(found) == piece);
            // Distances are compared, not cells, because two cells can be equally near.
            Assert.Equal(best, Vector2.Distance(grid.Center(found), p), 4);
        }
    }

    [Fact]
    public void No_more_paths_are_handed_out_in_a_frame_than_the_surface_allows()
    {
        // The search budget is set so high that only the four plans per frame can hold the agents
        // back.
        Surface(20f, 20f, searchBudget: 1_000_000, plansPerFrame: 4);
        for (var i = 0; i < 10; i++)
        {
            Agent(-5f, i - 5f).SetDestination(new Vector3(5f, 0f, i - 5f));
        }

        _scene.Frame(1f / 60f);
        Assert.Equal(4, _agents.Count(a => a.HasPath));
        _scene.Frame(1f / 60f);
        // Four more on top of the first four. With 10 units to walk, no agent has arrived and lost
        // its path by then.
        Assert.Equal(8, _agents.Count(a => a.HasPath));
        // The first asked are the first served.
        Assert.All(_agents.Take(8), a => Assert.True(a.HasPath));
    }

    [Fact]
    public void With_time_stopped_the_agent_stands_still_and_goes_on_when_it_runs_again()
    {
        Surface(20f, 20f);
        var agent = Agent(-3f, 0f);
        var goal = new Vector3(3f, 0f, 0f);
        agent.SetDestination(goal);
        Run(10);
        var held = agent.Position;

        // Run still steps its frames, but no game time passes in them. The velocity has to be zero
        // too, not just the movement.
        _scene.Clock.TimeScale = 0f;
        Run(10);
        Assert.Equal(held, agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        _scene.Clock.TimeScale = 1f;
        Run(120);
        Assert.True(Flat(agent.Position, goal) <= 0.05f);
    }

    [Fact]
    public void An_agent_that_does_not_turn_keeps_its_rotation_for_the_game_to_set()
    {
        Surface(20f, 20f);
        var agent = Agent(0f, 0f);
        agent.UpdateRotation = false;
        var rotation = MathUtil.Euler(0f, 200f, 0f);
        // Set before the walk and compared exactly after it, so the agent may not write the
        // rotation at all.
        agent.SceneObject.Rotation = rotation;
        agent.SetDestination(new Vector3(5f, 0f, 3f));

        Run(30);

        Assert.Equal(rotation, agent.SceneObject.Rotation);
        // The velocity still says where it walks, for the game to turn it by.
        var along = Vector3.Normalize(new Vector3(5f, 0f, 3f)) * agent.Speed;
        Assert.True(Vector3.Distance(along, agent.Velocity) < 1e-3f, $"velocity {agent.Velocity}, not {along}");
    }
}
