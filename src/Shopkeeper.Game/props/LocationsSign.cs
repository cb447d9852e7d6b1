using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Props;

/// <summary>A sign in the shop whose mark opens the screen of every location of the chain when the shopkeeper steps
/// on it, as its volume tells it. Without a chain there is nothing to show.</summary>
public sealed class LocationsSign : Component, IInteraction<LocationsSign>
{
    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [Inject] private ILocationChain? _chain;
    private Action<SceneObject>? _enter;

    int IInteraction.Rank => 40;

    protected override void OnEnable()
    {
        _enter ??= _ => Open();
        _staticItemCollider.OnTrigerEnter.Subscribe(_enter);
    }

    protected override void OnDisable() => _staticItemCollider.OnTrigerEnter.Unsubscribe(_enter);

    public void Open() => _chain?.AskLocations();
}
