namespace Shopkeeper.Engine.Timing;

/// <summary>The date and time of day as the machine tells it, for what happens between two runs of the game (the
/// shop earning while the player is away). Only the program gives a real one; every other run gets a
/// <see cref="SteppedCalendar"/>, so replays stay exact.</summary>
public interface ICalendar
{
    /// <summary>Whole seconds since 1970-01-01 UTC. A machine's clock may be set back: readers must not assume it
    /// only goes forward between runs.</summary>
    long UnixSeconds { get; }
}

/// <summary>A calendar that starts at a given moment and moves with the game's unscaled time: two runs from the same
/// start and the same frames read the same dates.</summary>
public sealed class SteppedCalendar(long start, GameClock clock) : ICalendar
{
    public long UnixSeconds => start + (long)Math.Floor(clock.UnscaledTimeAsDouble);
}
