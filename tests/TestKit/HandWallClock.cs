using Shopkeeper.Engine.Timing;

namespace Shopkeeper.TestKit;

/// <summary>A wall clock the test moves by hand.</summary>
public sealed class HandWallClock : IWallClock
{
    public double Milliseconds { get; set; }
}
