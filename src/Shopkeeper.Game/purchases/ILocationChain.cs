namespace Shopkeeper.Game.Purchases;

/// <summary>The chain of shops a level is one location of, as a shop sees it: what buying the location's last area
/// does, and the way to the screen of every location. The host binds it; a level run without one reloads itself
/// when its last area is bought.</summary>
public interface ILocationChain
{
    /// <summary>The level plays the chain's last location: its last area expands the chain rather than leading on.</summary>
    bool IsLastLocation { get; }

    /// <summary>The last area <paramref name="area"/> was opened: true when that ends the location now (the chain then
    /// shows the moment and moves on by itself), false when it was only brought back (the location was finished
    /// before, and a finished location stays where it is).</summary>
    bool EndLocation(ShopBuySpot area);

    /// <summary>The player asks for the screen of every location (at a sign in the shop).</summary>
    void AskLocations();
}
