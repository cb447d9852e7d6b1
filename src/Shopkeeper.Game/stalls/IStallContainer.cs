namespace Shopkeeper.Game;

/// <summary>The registry of opened stalls, and the choice of a stall for a character.</summary>
public interface IStallContainer
{
    int Count { get; }

    void OnStallBuy(Stall stall);

    Stall? GetStallWithMaxOfItemsOrNull();

    Stall? GetStallWithMinOfItemsOrNull();

    Stall? GetRandomStallOrNull();
}
