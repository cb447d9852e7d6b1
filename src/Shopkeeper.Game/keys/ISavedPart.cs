namespace Shopkeeper.Game.Keys;

/// <summary>One part of a location's saved game (its areas, its stalls, its money holders, its staff and own
/// upgrades, its supply...): how it comes back and how it is forgotten. The save manager holds them in one list and
/// walks it for the restore and for both resets, so a new saved thing is one entry in that list.</summary>
public interface ISavedPart
{
    /// <summary>Brings the part back from the store; the parts are restored in the list's order, 0.2 s after start
    /// (a stall's purchase, say, before the upgrades that count its staff).</summary>
    void Restore();

    /// <summary>Forgets the part for a new game of the whole chain ("Start over").</summary>
    void ResetAll();

    /// <summary>Forgets what the location itself holds, on the way to its next start ("Reset this shop", or the
    /// shop opening again after the chain expanded); what carries over the chain (the shopkeeper's own upgrades)
    /// is kept.</summary>
    void ResetLocation();
}
