using System.Globalization;

namespace Shopkeeper.Game.Returning;

/// <summary>The rules of time away: how much of it earns, what it earns, and how it reads on screen.</summary>
public static class AwayTime
{
    /// <summary>Seconds between the last moment saved and now that count: none before a first save, none when the
    /// clock was set back, and at most <paramref name="capSeconds"/>.</summary>
    public static long Counted(long lastSeen, long now, long capSeconds)
    {
        if (lastSeen <= 0 || now <= lastSeen)
        {
            return 0;
        }
        // now - lastSeen cannot overflow: both are positive.
        return Math.Min(now - lastSeen, Math.Max(capSeconds, 0));
    }

    /// <summary>What <paramref name="seconds"/> away earn at <paramref name="perMinute"/> with the level's
    /// <paramref name="share"/>, in whole money, never below 0.</summary>
    public static long Earned(double perMinute, long seconds, double share)
    {
        var amount = perMinute * (seconds / 60.0) * share;
        return double.IsFinite(amount) && amount > 0 ? (long)Math.Min(Math.Floor(amount), long.MaxValue / 2) : 0;
    }

    /// <summary>A length of time as the panel says it: "45 s", "12 min", "1 h 05 min".</summary>
    public static string Text(long seconds)
    {
        if (seconds < 60)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{Math.Max(seconds, 0)} s");
        }
        var minutes = seconds / 60;
        return minutes < 60
            ? string.Create(CultureInfo.InvariantCulture, $"{minutes} min")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes / 60} h {minutes % 60:00} min");
    }
}
