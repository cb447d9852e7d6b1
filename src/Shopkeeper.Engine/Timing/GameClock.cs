namespace Shopkeeper.Engine.Timing;

/// <summary>The scene's clocks. Scaled time follows <see cref="TimeScale"/>; unscaled time does not; neither moves
/// while the game is paused. Interface time counts every frame, paused or not: menus and replayed input run on it.
/// Only the host advances them, so a test steps frames of an exact length.</summary>
public sealed class GameClock
{
    /// <summary>Length of the fixed physics step: 50 steps per second of scaled time.</summary>
    public const float FixedStep = 0.02f;

    private double _time;
    private double _unscaledTime;
    private double _interfaceTime;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the scene started.</summary>
    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public double UnscaledTimeAsDouble => _unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime => FixedStep;
    public long FrameCount { get; private set; }

    /// <summary>Seconds of every frame since the host began, paused frames included.</summary>
    public double InterfaceTime => _interfaceTime;
    public float InterfaceDeltaTime { get; private set; }

    /// <summary>Wall-clock time for the routines that must not follow game time (the guide's waits): the time scale
    /// does not touch it, and it stands still while the game is paused, as every other clock of the game does. With
    /// the host's clock (a window's), that is the host's time less the time spent paused; without one, the unscaled
    /// time the frames add up to, so a windowless run replays exactly.</summary>
    public IWallClock Wall { get; }

    private readonly IWallClock? _hostWall;
    // The host's time at the last frame, and how much of it passed in paused frames.
    private double _lastWall = double.NaN;
    private double _pausedWall;
    private bool _paused;

    public GameClock(IWallClock? wall = null)
    {
        _hostWall = wall;
        Wall = wall == null ? new FrameWallClock(this) : new HeldWallClock(this, wall);
    }

    private sealed class FrameWallClock(GameClock clock) : IWallClock
    {
        public double Milliseconds => clock._unscaledTime * 1000.0;
    }

    private sealed class HeldWallClock(GameClock clock, IWallClock host) : IWallClock
    {
        public double Milliseconds => (clock._paused || double.IsNaN(clock._lastWall) ? clock.HeldAt : host.Milliseconds) - clock._pausedWall;
    }

    // Before the first frame, the host's time now; while paused, where it stood at the last frame.
    private double HeldAt => double.IsNaN(_lastWall) ? _hostWall!.Milliseconds : _lastWall;

    /// <summary>A frame of <paramref name="unscaledDelta"/> seconds; a paused one moves only interface time.</summary>
    internal void Advance(float unscaledDelta, bool paused = false)
    {
        if (_hostWall != null)
        {
            var now = _hostWall.Milliseconds;
            if (paused && !double.IsNaN(_lastWall))
            {
                _pausedWall += now - _lastWall;
            }
            _lastWall = now;
        }
        _paused = paused;
        InterfaceDeltaTime = unscaledDelta;
        _interfaceTime += unscaledDelta;
        if (paused)
        {
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        _unscaledTime += unscaledDelta;
        _time += DeltaTime;
        FrameCount++;
    }
}
