namespace Shopkeeper.Game.Items;

/// <summary>A storage that is not endless: what it holds is made by something else (an oven's loaves). The storage
/// hands out only what the stock holds and takes each one from it.</summary>
public interface IGoodsStock
{
    /// <summary>Goods ready to be taken.</summary>
    int Count { get; }

    /// <summary>Takes one of the goods out; false when there is none.</summary>
    bool TakeOne();
}
