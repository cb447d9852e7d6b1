using Shopkeeper.Game;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Bench;

/// <summary>The level the game ships, and the top-up that stands in for deliveries in benchmarks of a trading shop.</summary>
internal static class ShippedLevel
{
    public static string Path => ShippedLevelFile.FromBuildOutput;

    private static readonly string[] HallStalls = { "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2", "/Hall/Stalls/Stall3", "/Hall/Stalls/Stall4" };

    /// <summary>Hall A trading: after the first frame, its four stalls opened as a paid purchase opens them and the
    /// shopkeeper standing at the till.</summary>
    public static Stall[] OpenHall(GameHost host)
    {
        var scene = host.Scene;
        var stalls = HallStalls.Select(p => scene.Find(p)!.GetComponent<Stall>()!).ToArray();
        host.Frame(1f / 60f);
        foreach (var stall in stalls)
        {
            stall.BuyingComponent!.Unlock();
        }
        scene.Find("/Player")!.Position = scene.Find("/CashBox/ServeMark")!.Position;
        return stalls;
    }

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
