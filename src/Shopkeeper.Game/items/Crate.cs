using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Marks an item as a crate from the dock: it goes into a rack, never onto a stall, and a carried pile
/// holds crates or boxes, not both.</summary>
public sealed class Crate : Component
{
    /// <summary>Whether <paramref name="item"/> is a crate.</summary>
    public static bool Is(SceneObject? item) => item?.GetComponent<Crate>() != null;
}
