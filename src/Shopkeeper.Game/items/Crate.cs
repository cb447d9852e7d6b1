using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Services;

namespace Shopkeeper.Game.Items;

/// <summary>Marks an item as a crate from the dock: it goes into a rack, never onto a stall, and a carried pile
/// holds crates or boxes, not both. It remembers the pool it came from, so any rack can give it back.</summary>
public sealed class Crate : Component
{
    private ItemPool? _pool;

    /// <summary>Whether <paramref name="item"/> is a crate.</summary>
    public static bool Is(SceneObject? item) => item?.GetComponent<Crate>() != null;

    /// <summary>Gives a crate back to the pool it came from; anything else is only hidden.</summary>
    public static void Return(SceneObject item)
    {
        if (item.GetComponent<Crate>()?._pool is { } pool)
        {
            pool.SetToPool(item);
            return;
        }
        item.SetParent(null);
        item.SetActive(false);
    }

    internal void CameFrom(ItemPool pool) => _pool = pool;
}
