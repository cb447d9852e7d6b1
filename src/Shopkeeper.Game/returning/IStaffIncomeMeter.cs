using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Game.Returning;

/// <summary>Measures what a shop earns with only its staff working: the host plays a copy of the saved shop without
/// the player for a while and counts what its tills take. Bound only in a scene that may measure; the copy it plays
/// has none, so a measurement never starts another.</summary>
public interface IStaffIncomeMeter
{
    /// <summary>Starts measuring the money a minute of game time that the shop saved in <paramref name="saved"/>
    /// takes at its tills between <paramref name="warmUpSeconds"/> and <paramref name="warmUpSeconds"/> +
    /// <paramref name="measureSeconds"/> of play without the player. The store is copied at once, never written.
    /// The result may be ready at once (a run that must replay exactly) or some frames later (a played window,
    /// where the copy plays beside the game so that no frame waits for it).</summary>
    StaffIncome Measure(IKeyValueStore saved, float warmUpSeconds, float measureSeconds);
}

/// <summary>A measurement under way: <see cref="PerMinute"/> once <see cref="IsDone"/>.</summary>
public sealed class StaffIncome
{
    private volatile bool _done;
    private double _perMinute;

    public bool IsDone => _done;

    /// <summary>Money a minute; 0 until done, and 0 when the copy could not be played.</summary>
    public double PerMinute => _done ? _perMinute : 0;

    /// <summary>The copy has been played: its result is final.</summary>
    public void Finish(double perMinute)
    {
        _perMinute = perMinute;
        _done = true;
    }
}
