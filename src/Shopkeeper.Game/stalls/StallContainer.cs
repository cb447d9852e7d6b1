using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;

namespace Shopkeeper.Game.Stalls;

/// <summary>The opened stalls, in the order they opened, and which of them a character goes to: visitors to a
/// random stall whose queue still has room, employees to the least-stocked one.</summary>
public sealed class StallContainer : IStallContainer
{
    /// <summary>A queue this long makes a stall too crowded for the best-stocked choice.</summary>
    public const int MaxVisitorsForStall = 3;

    /// <summary>Never chosen as least stocked at or beyond this many reserved items.</summary>
    private const int MinSearchStart = 200;

    [Inject] private IRandom _random = null!;
    private List<Stall>? _activeStalls;

    /// <summary>How many visitors a stall's queue holds, those on their way included; a stall without a queue
    /// reads as empty. Tests stand queues in here.</summary>
    internal Func<Stall, int> QueueLength { get; set; } = static stall => stall.GetComponent<IStallQueue>()?.Count ?? 0;

    public int Count => _activeStalls?.Count ?? 0;

    private List<Stall> ActiveStalls => _activeStalls ??= new List<Stall>();

    public void OnStallBuy(Stall stall) => ActiveStalls.Add(stall);

    public Stall? GetRandomStallOrNull()
    {
        var n = Count;
        if (n == 0)
        {
            return null;
        }
        var i = _random.Range(0, n);
        for (var tried = 0; tried < n; tried++)
        {
            var stall = ActiveStalls[i];
            // Room in the queue, whatever is on display: a visitor may wait there for goods.
            if (!stall.IsStationInput && QueueLength(stall) < stall.ItemsCount)
            {
                return stall;
            }
            i = (i + 1) % n;
        }
        return null;
    }

    public Stall? GetStallWithMinOfItemsOrNull(Func<Stall, bool>? suits = null, Func<Stall, int>? count = null)
    {
        Stall? best = null;
        var bestCount = MinSearchStart;
        for (var i = 0; i < Count; i++)
        {
            var stall = ActiveStalls[i];
            var n = count?.Invoke(stall) ?? stall.ItemCount;
            if (n < bestCount && (suits == null || suits(stall)))
            {
                best = stall;
                bestCount = n;
            }
        }
        return best;
    }

    public Stall? GetStallWithMaxOfItemsOrNull()
    {
        Stall? best = null;
        var bestCount = -1;
        for (var i = 0; i < Count; i++)
        {
            var stall = ActiveStalls[i];
            if (!stall.IsStationInput && stall.ItemCount > bestCount && QueueLength(stall) < MaxVisitorsForStall)
            {
                best = stall;
                bestCount = stall.ItemCount;
            }
        }
        return best;
    }
}
