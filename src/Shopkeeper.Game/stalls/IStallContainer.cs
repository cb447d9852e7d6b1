namespace Shopkeeper.Game.Stalls;

/// <summary>The registry of opened stalls and the choices it makes for characters.</summary>
public interface IStallContainer
{
    /// <summary>Registered stalls.</summary>
    int Count { get; }

    /// <summary>Registers a stall that has opened; stalls are never removed.</summary>
    void OnStallBuy(Stall stall);

    /// <summary>The best-stocked stall whose queue is short, first registered on a tie; null if none.</summary>
    Stall? GetStallWithMaxOfItemsOrNull();

    /// <summary>The stall with the fewest reserved items (or the least of <paramref name="count"/>) among those that
    /// <paramref name="suits"/> (all, without it), first registered on a tie; null if none.</summary>
    Stall? GetStallWithMinOfItemsOrNull(Func<Stall, bool>? suits = null, Func<Stall, int>? count = null);

    /// <summary>A stall whose queue has room, searched from a random start; null if every queue is full.</summary>
    Stall? GetRandomStallOrNull();
}
