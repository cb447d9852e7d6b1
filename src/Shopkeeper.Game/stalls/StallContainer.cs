using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The opened stalls in the order they opened (never removed during a run), and the choice of a stall:
/// a random one with room in its queue for visitors, the least stocked for staff.</summary>
public sealed class StallContainer : IStallContainer
{
    /// <summary>A queue this long makes a stall too crowded for the best-stocked choice.</summary>
    public const int MaxVisitorsForStall = 3;
    private const int NoStallHolds = 200;

    private readonly List<Stall> _activeStalls = new();
    [Inject] private IRandom _random = null!;

    public int Count => _activeStalls.Count;

    public void OnStallBuy(Stall stall) => _activeStalls.Add(stall);

    /// <summary>Starting at a random stall and wrapping round: the first whose queue is shorter than its slot count.</summary>
    public Stall? GetRandomStallOrNull()
    {
        var n = _activeStalls.Count;
        if (n == 0)
        {
            return null;
        }
        var i = _random.Range(0, n);
        for (var k = 0; k < n; k++)
        {
            var stall = _activeStalls[i];
            if (QueueLength(stall) < stall.ItemsCount)
            {
                return stall;
            }
            i = (i + 1) % n;
        }
        return null;
    }

    /// <summary>The stall with the fewest reserved items; ties go to the one opened first.</summary>
    public Stall? GetStallWithMinOfItemsOrNull()
    {
        Stall? best = null;
        var bestCount = NoStallHolds;
        foreach (var stall in _activeStalls)
        {
            if (stall.ItemCount < bestCount)
            {
                best = stall;
                bestCount = stall.ItemCount;
            }
        }
        return best;
    }

    /// <summary>The best-stocked stall whose queue is short; ties go to the one opened first.</summary>
    public Stall? GetStallWithMaxOfItemsOrNull()
    {
        Stall? best = null;
        var bestCount = -1;
        foreach (var stall in _activeStalls)
        {
            if (stall.ItemCount > bestCount && QueueLength(stall) < MaxVisitorsForStall)
            {
                best = stall;
                bestCount = stall.ItemCount;
            }
        }
        return best;
    }

    private static int QueueLength(Stall stall) => stall.GetComponent<VisitorQueue>()?.Count ?? 0;
}
