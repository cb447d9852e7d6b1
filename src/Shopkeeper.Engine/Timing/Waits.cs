using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Timing;

/// <summary>What a routine waits on before its next step. A routine that yields null waits one frame.</summary>
public interface IWait
{
    bool IsDone(GameClock clock);
}

/// <summary>Waits a number of seconds of scaled game time, counted from the moment the routine yields it.</summary>
public sealed class WaitSeconds : IWait
{
    private readonly float _seconds;
    private double _until = double.NaN;

    public WaitSeconds(float seconds) => _seconds = seconds;

    public bool IsDone(GameClock clock)
    {
        if (double.IsNaN(_until))
        {
            _until = clock.TimeAsDouble + _seconds;
        }
        return clock.TimeAsDouble + Timers.Epsilon >= _until;
    }
}

/// <summary>Waits milliseconds of the clock's <see cref="GameClock.Wall"/> time: it runs on even while game time is
/// paused or scaled.</summary>
public sealed class WaitRealMilliseconds : IWait
{
    private readonly double _ms;
    private double _until = double.NaN;

    public WaitRealMilliseconds(double ms) => _ms = ms;

    public bool IsDone(GameClock clock)
    {
        var now = clock.Wall.Milliseconds;
        if (double.IsNaN(_until))
        {
            _until = now + _ms;
        }
        return now >= _until;
    }
}

/// <summary>A running routine; stop it through its owner.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<IWait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    internal Component Owner { get; }
    internal IEnumerator<IWait?> Steps { get; }
    internal IWait? Current { get; set; }
    internal long SteppedFrame { get; set; } = -1;
    public bool IsRunning { get; internal set; } = true;
}
