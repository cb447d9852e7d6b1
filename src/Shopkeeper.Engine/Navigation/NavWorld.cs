using System.Globalization;
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Navigation;

/// <summary>The navigation of one scene: the grid built from the physics world's static solids, the agents that walk
/// it and the queue of those waiting for a path; the search itself (the goal fields shared by every agent, the ways
/// pulled tight) is the <see cref="PathSearch"/>'s.
/// <para>Built at the first agent step after the scene starts, and again at the first agent step after a static
/// solid joins or leaves (a wall switched off when an area is bought). Agents that were walking then ask for a new
/// path and keep walking the old one until it comes. A solid that only moves is seen at the next build
/// (<see cref="Rebuild"/>).</para>
/// <para>Paths are planned in the agents' own per-frame step: the first agent to step in a frame plans for the
/// queue, oldest request first, until the frame's budget (cells closed, paths handed out) is spent; the rest wait
/// for the next frame. So many agents asking at once spread their cost over frames instead of stalling one.</para></summary>
public sealed class NavWorld
{
    /// <summary>Without a <see cref="NavSurface"/>, the grid covers the solids and this much ground around them.</summary>
    private const float MarginWithoutSurface = 5f;

    private readonly Scene _scene;
    private readonly NavGrid _grid = new();
    private readonly List<NavAgent> _agents = new();
    private readonly HashSet<int> _loggedGoals = new();
    private NavAgent?[] _queue = new NavAgent?[64];
    // Beside each waiting agent: whether the straight line answers it when clear (a queue moving up).
    private bool[] _straight = new bool[64];
    private int _queueHead;
    private int _queueCount;
    private readonly PathSearch _search;
    private NavSurface? _surface;
    private int _builtVersion;
    private bool _dirty = true;
    private long _frame = -1;
    private int _budgetLeft;
    private int _plansLeft;

    private NavWorld(Scene scene)
    {
        _scene = scene;
        _search = new PathSearch(_grid);
    }

    /// <summary>How many times the grid was built.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Paths handed out to agents so far.</summary>
    public long PlanCount { get; private set; }

    /// <summary>Straight moves handed without a search (<see cref="NavAgent.MoveStraight"/>).</summary>
    public long StraightCount { get; private set; }

    /// <summary>Agents waiting for a path.</summary>
    public int WaitingCount => _queueCount;

    internal NavGrid Grid => _grid;

    private float CellSize => MathF.Max(_surface?.CellSize ?? 0.25f, 0.05f);
    private float AgentRadius => MathF.Max(_surface?.AgentRadius ?? 0.35f, 0f);
    private float AgentHeight => MathF.Max(_surface?.AgentHeight ?? 1.8f, 0.1f);
    private int SearchBudget => Math.Max(_surface?.SearchBudget ?? 3000, 1);
    private int PlansPerFrame => Math.Max(_surface?.PlansPerFrame ?? 24, 1);
    private int GoalFieldCount => Math.Max(_surface?.GoalFields ?? 32, 1);

    /// <summary>The scene's navigation, made on first use and kept in its container.</summary>
    public static NavWorld Of(Scene scene)
    {
        if (scene.Container.TryResolve(typeof(NavWorld), out var found) && found is NavWorld world)
        {
            return world;
        }
        world = new NavWorld(scene);
        scene.Container.BindInstance(world);
        return world;
    }

    /// <summary>Builds the grid again at the next agent step.</summary>
    public void Rebuild() => _dirty = true;

    /// <summary>Whether an agent may stand at <paramref name="position"/> (on the ground, clear of every solid).</summary>
    public bool IsStandable(Vector3 position)
    {
        EnsureBuilt();
        var p = new Vector2(position.X, position.Z);
        return _grid.IsEmpty || (_grid.Contains(p) && _grid.PointClear(p));
    }

    /// <summary>Whether an agent standing at <paramref name="from"/> can walk all the way to <paramref name="to"/>:
    /// a goal it would be given the nearest reachable point for instead is not reachable.</summary>
    public bool CanReach(Vector3 from, Vector3 to)
    {
        EnsureBuilt();
        if (_grid.IsEmpty)
        {
            return true;
        }
        var start = new Vector2(from.X, from.Z);
        var goal = new Vector2(to.X, to.Z);
        var startCell = _grid.Contains(start) && _grid.IsWalkable(_grid.ClampedCell(start))
            ? _grid.ClampedCell(start)
            : _grid.NearestWalkable(start, 0);
        if (startCell < 0 || !_grid.Contains(goal) || !_grid.PointClear(goal))
        {
            return false;
        }
        var goalCell = _grid.ClampedCell(goal);
        var component = _grid.ComponentOf(startCell);
        if (_grid.IsWalkable(goalCell))
        {
            return _grid.ComponentOf(goalCell) == component;
        }
        // A clear point in a cell too near a solid: reachable when the walk from the nearest open cell gets there.
        var near = _grid.NearestWalkable(goal, component);
        return near >= 0 && Vector2.DistanceSquared(_search.Reachable(near, goal), goal) < 1e-6f;
    }

    /// <summary>Whether an agent can walk straight from <paramref name="a"/> to <paramref name="b"/> without coming
    /// near a solid.</summary>
    public bool IsLineClear(Vector3 a, Vector3 b)
    {
        EnsureBuilt();
        return _grid.IsEmpty || _grid.SegmentClear(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
    }

    internal void Use(NavSurface surface)
    {
        _surface = surface;
        _dirty = true;
    }

    internal void Leave(NavSurface surface)
    {
        if (_surface == surface)
        {
            _surface = null;
            _dirty = true;
        }
    }

    internal void Add(NavAgent agent) => _agents.Add(agent);

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    internal void Request(NavAgent agent, bool straight = false)
    {
        if (agent.Queued)
        {
            return;
        }
        if (_queueCount == _queue.Length)
        {
            var grown = new NavAgent?[_queue.Length * 2];
            var grownStraight = new bool[grown.Length];
            for (var i = 0; i < _queueCount; i++)
            {
                grown[i] = _queue[(_queueHead + i) % _queue.Length];
                grownStraight[i] = _straight[(_queueHead + i) % _queue.Length];
            }
            _queue = grown;
            _straight = grownStraight;
            _queueHead = 0;
        }
        _queue[(_queueHead + _queueCount) % _queue.Length] = agent;
        _straight[(_queueHead + _queueCount) % _queue.Length] = straight;
        _queueCount++;
        agent.Queued = true;
    }

    /// <summary>Called by every agent step; the first in a frame builds if needed and plans for the queue.</summary>
    internal void Tick()
    {
        var frame = _scene.Clock.FrameCount;
        if (frame == _frame)
        {
            return;
        }
        _frame = frame;
        EnsureBuilt();
        _budgetLeft = SearchBudget;
        _plansLeft = PlansPerFrame;
        while (_queueCount > 0 && _plansLeft > 0)
        {
            var agent = _queue[_queueHead]!;
            if (agent.WantsPlan && !(_straight[_queueHead] && Straight(agent)) && !Plan(agent))
            {
                // Out of search budget: this agent stays first in line for the next frame.
                return;
            }
            _queue[_queueHead] = null;
            _queueHead = (_queueHead + 1) % _queue.Length;
            _queueCount--;
            agent.Queued = false;
        }
    }

    private void EnsureBuilt()
    {
        var physics = _scene.Physics;
        if (!_dirty && physics.SolidsVersion == _builtVersion)
        {
            return;
        }
        _dirty = false;
        _builtVersion = physics.SolidsVersion;
        physics.SyncTransforms();
        Vector2 min;
        Vector2 size;
        var floorY = 0f;
        if (_surface != null)
        {
            var at = _surface.SceneObject.Position;
            floorY = at.Y;
            size = Vector2.Max(_surface.Size, Vector2.Zero);
            min = new Vector2(at.X, at.Z) - size * 0.5f;
        }
        else if (SolidsExtent(physics, out min, out var max))
        {
            min -= new Vector2(MarginWithoutSurface);
            size = max - min + new Vector2(MarginWithoutSurface);
        }
        else
        {
            // No solids: nothing to walk around, and an empty grid lets agents walk straight.
            size = Vector2.Zero;
        }
        _grid.Build(min, size, CellSize, AgentRadius, floorY, AgentHeight, physics.Colliders);
        _search.Restart(GoalFieldCount);
        _loggedGoals.Clear();
        BuildCount++;
        foreach (var a in _agents)
        {
            if (a.NeedsPlanAfterBuild())
            {
                Request(a);
            }
        }
    }

    private static bool SolidsExtent(PhysicsWorld physics, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var c in physics.Colliders)
        {
            if (!c.IsTrigger && c.Body == null)
            {
                min = Vector2.Min(min, c.Shape.Min);
                max = Vector2.Max(max, c.Shape.Max);
            }
        }
        return min.X <= max.X;
    }

    /// <summary>Finds and hands a path to <paramref name="agent"/>; false when the frame's search budget ran out first.</summary>
    private bool Plan(NavAgent agent)
    {
        var from = agent.Ground;
        var to = agent.Requested;
        var route = _search.Route(from, to, _search.AgentFields, ref _budgetLeft, out var count, out var end);
        switch (route)
        {
            case RouteResult.Pending:
                return false;
            case RouteResult.Nowhere:
                // Nowhere to walk at all (or no way to the goal's own piece, which a grid labelled right never
                // gives): the agent stays where it is.
                Hand(agent, 0, from, false);
                return true;
        }
        var reachable = route == RouteResult.Reached;
        if (!reachable && _loggedGoals.Add(_grid.ClampedCell(to)))
        {
            _scene.Log.Write(string.Format(CultureInfo.InvariantCulture,
                "navigation: ({0:0.##}, {1:0.##}) cannot be reached; walking to the nearest reachable point ({2:0.##}, {3:0.##})",
                to.X, to.Y, end.X, end.Y));
        }
        Hand(agent, count, end, reachable);
        return true;
    }

    /// <summary>A walker's way from <paramref name="from"/> to <paramref name="to"/> (or to the nearest point it can
    /// reach) on the agents' grid, planned at once and outside every agent's budget, as its corners after the start,
    /// the end last; empty when nothing around <paramref name="from"/> is walkable. For a walker that is not an agent,
    /// such as a player steered by code; it keeps goal fields of its own, so the agents' shared searches stay as they
    /// would be without it. Returns whether the end is <paramref name="to"/> itself.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        EnsureBuilt();
        corners.Clear();
        var budget = int.MaxValue;
        var route = _search.Route(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), _search.WalkerFields, ref budget, out var count, out _);
        for (var i = 0; i < count; i++)
        {
            corners.Add(new Vector3(_search.Points[i].X, 0f, _search.Points[i].Y));
        }
        return route == RouteResult.Reached;
    }

    /// <summary>Hands the agent the straight line to its goal when the line is clear and the goal stands where a
    /// plan would end it, without a search: what a plan gives for such a move anyway, at a fraction of the cost.</summary>
    private bool Straight(NavAgent agent)
    {
        var to = agent.Requested;
        if (!_search.StraightLine(agent.Ground, to))
        {
            return false;
        }
        agent.TakePath(_search.Points, 1, to, true);
        StraightCount++;
        return true;
    }

    private void Hand(NavAgent agent, int count, Vector2 end, bool reachable)
    {
        agent.TakePath(_search.Points, count, end, reachable);
        _plansLeft--;
        PlanCount++;
    }
}
