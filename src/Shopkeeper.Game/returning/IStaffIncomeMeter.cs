using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Measures what a shop earns with only its staff working: the host plays a copy of the saved shop without
/// the player for a while and counts what its tills take. Bound only in a scene that may measure; the copy it plays
/// has none, so a measurement never starts another.</summary>
public interface IStaffIncomeMeter
{
    /// <summary>Money a minute of game time that the shop saved in <paramref name="saved"/> takes at its tills
    /// between <paramref name="warmUpSeconds"/> and <paramref name="warmUpSeconds"/> + <paramref name="measureSeconds"/>
    /// of play without the player. The store is copied, never written.</summary>
    double PerMinute(IKeyValueStore saved, float warmUpSeconds, float measureSeconds);
}
