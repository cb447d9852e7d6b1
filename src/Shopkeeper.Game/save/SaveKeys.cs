using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Parts of saved keys built from scene objects. Once chosen, these forms are part of every store written,
/// so they never change.</summary>
public static class SaveKeys
{
    /// <summary>The text form of an object that names it and its kind, such as "Dropper (SceneObject)"; nothing for
    /// an absent object.</summary>
    public static string Tagged(SceneObject? o) => o == null ? "" : o.Name + " (SceneObject)";

    /// <summary>The key of a money holder's coin count: the holder tagged, its grandparent's name, "MoneyLaying".</summary>
    public static string MoneyLaying(SceneObject holder) => Tagged(holder) + (holder.Parent?.Parent?.Name ?? "") + "MoneyLaying";
}
