namespace Shopkeeper.Game.Items;

/// <summary>The places goods can be taken from that stand open now (every enabled <see cref="Storage"/>, an oven's
/// output among them), in the order they opened: where a helper looks for the kind its stall needs.</summary>
public sealed class GoodsSources
{
    private readonly List<Storage> _open = new();

    public IReadOnlyList<Storage> Open => _open;

    public void Add(Storage storage)
    {
        if (!_open.Contains(storage))
        {
            _open.Add(storage);
        }
    }

    public void Remove(Storage storage) => _open.Remove(storage);

    /// <summary>The first open source of <paramref name="kind"/> that has goods now; null if none has.</summary>
    public Storage? WithGoods(string kind)
    {
        foreach (var s in _open)
        {
            if (s.Kind == kind && s.HasItems())
            {
                return s;
            }
        }
        return null;
    }
}
