using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The machine's date and time, moved on by <paramref name="offsetSeconds"/> (<c>--away</c>: a window run
/// that starts as if the player had been away so long).</summary>
internal sealed class SystemCalendar(long offsetSeconds) : ICalendar
{
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + offsetSeconds;
}
