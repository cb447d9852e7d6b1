namespace Shopkeeper.Engine.Timing;

/// <summary>Wall-clock time as the host measures it, for the waits that must run on while game time is paused or
/// scaled. Only a host gives a real one; tests give theirs.</summary>
public interface IWallClock
{
    /// <summary>Milliseconds from a fixed moment of the host's choosing; never goes back.</summary>
    double Milliseconds { get; }
}
