using System.Diagnostics;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The machine's monotonic clock, from the moment this clock was made: the wall time of a window run.</summary>
internal sealed class StopwatchWallClock : IWallClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Milliseconds => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
