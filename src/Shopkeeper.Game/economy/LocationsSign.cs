using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>A sign in the shop that opens the screen of every location of the chain (the level calls
/// <see cref="Open"/> when the player steps on its mark). Without a chain there is nothing to show.</summary>
public sealed class LocationsSign : Component
{
    [Inject] private ILocationChain? _chain;

    public void Open() => _chain?.AskLocations();
}
