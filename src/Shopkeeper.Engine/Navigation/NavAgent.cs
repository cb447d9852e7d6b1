using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Navigation;

/// <summary>Walks its own object to a destination on the scene's navigation grid (<see cref="NavWorld"/>), around
/// the static solids, along a path pulled tight so it goes straight between corners.
/// <para>It moves the object in its per-frame step, by scaled time, at <see cref="Speed"/> and without
/// acceleration, and sets the position itself: a character controller on the same object is not asked, because
/// the path already keeps the agent radius away from every solid. Only x and z change; the height stays.</para>
/// <para>Disabling the agent (or its object) stops it where it stands and drops its path but keeps its destination:
/// something else may move the object meanwhile, and once enabled again the agent plans anew from wherever it is.
/// A destination that cannot be reached, or lies inside a solid, is swapped for the nearest reachable point, which
/// <see cref="Destination"/> then gives; the scene log says so once per goal.</para></summary>
public sealed class NavAgent : Component
{
    /// <summary>An object moved further than this from where the agent left it is planned for again.</summary>
    private const float DisplacedDistance = 0.5f;

    private NavWorld? _world;
    private Vector2[] _corners = new Vector2[16];
    private int _cornerCount;
    private int _next;
    private Vector2 _requested;
    private Vector2 _destination;
    private Vector2 _placed;
    private bool _hasDestination;
    private bool _arrived;

    /// <summary>Walking speed in units per second.</summary>
    [SceneField(Min = 0)] public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the object turns to face the way it walks, in degrees per second.</summary>
    [SceneField(Min = 0)] public float AngularSpeed { get; set; } = 720f;

    /// <summary>The agent stops this far before the end of its path; 0 stops on the point itself.</summary>
    [SceneField(Min = 0)] public float StoppingDistance { get; set; }

    /// <summary>Whether the agent turns its object to face the way it walks; off when the game turns it.</summary>
    [SceneField] public bool UpdateRotation { get; set; } = true;

    /// <summary>The displacement of the last step divided by its time; zero while the agent stands.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The agent waits for the navigation to plan its path.</summary>
    public bool PathPending => WantsPlan;

    /// <summary>The agent has a path it is walking.</summary>
    public bool HasPath { get; private set; }

    /// <summary>False when the last destination could not be reached and the agent walks to the nearest reachable point instead.</summary>
    public bool IsDestinationReachable { get; private set; } = true;

    /// <summary>The point the agent is walking to or standing at, at the height of the agent: the destination asked
    /// for, or the nearest reachable point to it. The agent's own position when it never had a destination.</summary>
    public Vector3 Destination
    {
        get
        {
            var y = SceneObject.Position.Y;
            return _hasDestination ? new Vector3(_destination.X, y, _destination.Y) : SceneObject.Position;
        }
    }

    /// <summary>How far the agent still has to walk: along its path when it has one; straight to the point asked
    /// for while the path is being planned; 0 without a destination.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination)
            {
                return 0f;
            }
            var at = Ground;
            if (HasPath)
            {
                return PathLeft(at);
            }
            return Vector2.Distance(at, WantsPlan ? _requested : _destination);
        }
    }

    /// <summary>The corners still ahead, the last one the end of the path.</summary>
    internal ReadOnlySpan<Vector2> CornersAhead => _corners.AsSpan(_next, _cornerCount - _next);

    internal bool Queued { get; set; }
    internal bool WantsPlan { get; private set; }
    internal Vector2 Ground => new(SceneObject.Position.X, SceneObject.Position.Z);
    internal Vector2 Requested => _requested;

    /// <summary>Sends the agent to <paramref name="target"/> (its height is not used). The same destination again
    /// changes nothing; a new one stops the agent until its path is planned, which is at the first agent step of the
    /// scene in this frame or the next, or later when the frame's planning budget is spent (<see cref="PathPending"/>
    /// says so meanwhile).</summary>
    public void SetDestination(Vector3 target) => SetDestination(target, straight: false);

    /// <summary>A short move along a line the level keeps clear, such as a queue moving up one place: as
    /// <see cref="SetDestination(Vector3)"/>, but when the straight line from the agent to the target is clear the
    /// navigation hands it that line without a search (and without counting it against the frame's plans).</summary>
    public void MoveStraight(Vector3 target) => SetDestination(target, straight: true);

    private void SetDestination(Vector3 target, bool straight)
    {
        var t = new Vector2(target.X, target.Z);
        if (_hasDestination && t == _requested && (HasPath || WantsPlan || _arrived))
        {
            return;
        }
        _requested = t;
        _destination = t;
        _hasDestination = true;
        _arrived = false;
        IsDestinationReachable = true;
        StopWalking();
        AskForPath(straight);
    }

    /// <summary>Forgets the destination and stops where the agent stands.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        _arrived = false;
        WantsPlan = false;
        StopWalking();
    }

    /// <summary>Puts the object at <paramref name="position"/> at once, standing, without a destination.</summary>
    public void Warp(Vector3 position)
    {
        ResetPath();
        SceneObject.Position = position;
        _placed = Ground;
    }

    protected internal override void OnEnable()
    {
        _world ??= NavWorld.Of(Scene);
        _world.Add(this);
        _placed = Ground;
        if (_hasDestination && !_arrived)
        {
            AskForPath();
        }
    }

    protected internal override void OnDisable()
    {
        _world?.Remove(this);
        WantsPlan = false;
        StopWalking();
    }

    protected internal override void Update()
    {
        _world!.Tick();
        var dt = Scene.Clock.DeltaTime;
        if (!HasPath || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var start = Ground;
        if (Vector2.DistanceSquared(start, _placed) > DisplacedDistance * DisplacedDistance)
        {
            // Something else carried the object off: the old path may not be clear from here.
            StopWalking();
            AskForPath();
            return;
        }
        var step = Speed * dt;
        var stopShort = false;
        if (StoppingDistance > 0f)
        {
            var left = PathLeft(start) - StoppingDistance;
            if (left <= step)
            {
                step = MathF.Max(left, 0f);
                stopShort = true;
            }
        }
        var at = start;
        while (step > 0f && _next < _cornerCount)
        {
            var toCorner = _corners[_next] - at;
            var d = toCorner.Length();
            if (d <= step)
            {
                at = _corners[_next++];
                step -= d;
            }
            else
            {
                at += toCorner * (step / d);
                step = 0f;
            }
        }
        var y = SceneObject.Position.Y;
        SceneObject.Position = new Vector3(at.X, y, at.Y);
        _placed = at;
        var moved = at - start;
        Velocity = new Vector3(moved.X, 0f, moved.Y) / dt;
        if (stopShort || _next >= _cornerCount)
        {
            HasPath = false;
            _arrived = true;
        }
        if (UpdateRotation && moved.LengthSquared() > 1e-12f)
        {
            Turn(new Vector3(moved.X, 0f, moved.Y), dt);
        }
    }

    /// <summary>Called by the navigation with the corners to walk (the agent's position left out).</summary>
    internal void TakePath(Vector2[] corners, int count, Vector2 end, bool reachable)
    {
        WantsPlan = false;
        if (_corners.Length < count)
        {
            _corners = new Vector2[Math.Max(count, _corners.Length * 2)];
        }
        Array.Copy(corners, _corners, count);
        _cornerCount = count;
        _next = 0;
        _destination = end;
        IsDestinationReachable = reachable;
        _placed = Ground;
        HasPath = count > 0;
        _arrived = count == 0;
    }

    /// <summary>After the grid is built again: an agent on its way plans anew, still walking its old path meanwhile.</summary>
    internal bool NeedsPlanAfterBuild()
    {
        // One that stands on its destination stays; one that stopped short of it may now find a way.
        if (!_hasDestination || WantsPlan || (_arrived && IsDestinationReachable))
        {
            return false;
        }
        WantsPlan = true;
        return true;
    }

    private void AskForPath(bool straight = false)
    {
        WantsPlan = true;
        if (_world != null && IsActiveAndEnabled && IsLive)
        {
            _world.Request(this, straight);
        }
    }

    private void StopWalking()
    {
        HasPath = false;
        _cornerCount = 0;
        _next = 0;
        Velocity = Vector3.Zero;
    }

    private float PathLeft(Vector2 at)
    {
        var total = 0f;
        for (var i = _next; i < _cornerCount; i++)
        {
            total += Vector2.Distance(at, _corners[i]);
            at = _corners[i];
        }
        return total;
    }

    private void Turn(Vector3 direction, float dt)
    {
        var target = MathUtil.LookRotation(direction);
        var current = SceneObject.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = 2f * MathF.Acos(dot);
        var maxTurn = AngularSpeed * (MathF.PI / 180f) * dt;
        SceneObject.Rotation = angle <= maxTurn || angle < 1e-5f ? target : Quaternion.Slerp(current, target, maxTurn / angle);
    }
}
