namespace Shopkeeper.Game.Stalls;

/// <summary>Who brings visitors to a stall once it opens: the visitor flow. The stall knows only this much of it.</summary>
public interface IStallVisitors
{
    void OnStallBuy(Stall stall);
}

/// <summary>The line of visitors waiting at a stall, as the stall registry counts it.</summary>
public interface IStallQueue
{
    int Count { get; }
}
