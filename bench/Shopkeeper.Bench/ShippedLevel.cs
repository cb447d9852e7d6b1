using Shopkeeper.Game;

namespace Shopkeeper.Bench;

/// <summary>The level the game ships, and the top-up that stands in for deliveries in benchmarks of a trading shop.</summary>
internal static class ShippedLevel
{
    public static string Path => ShippedLevelFile.FromBuildOutput;

    /// <summary>A low stall gets one item back, as a landed box would give it.</summary>
    public static void TopUp(IReadOnlyList<Stall> stalls)
    {
        for (var i = 0; i < stalls.Count; i++)
        {
            var stall = stalls[i];
            if (stall.ItemCount < 3)
            {
                stall.MarkLikeFilling();
                stall.ActivateNextItem();
            }
        }
    }
}
