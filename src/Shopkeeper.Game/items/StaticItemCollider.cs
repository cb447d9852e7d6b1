using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Items;

/// <summary>Marks the trigger volume of an interactive object and names the object that owns it. The owner (and
/// its displays) hear through the two signals when the player's charger comes near and leaves.</summary>
public sealed class StaticItemCollider : Component
{
    [SceneField] private SceneObject _mainParentItem = null!;

    /// <summary>The object carrying Storage, Stall and the like.</summary>
    public SceneObject MainParentItem => _mainParentItem;

    public Signal<SceneObject> OnTrigerEnter { get; } = new();

    public Signal<SceneObject> OnTrigerExit { get; } = new();

    public void OnTriggerEnterEvent(SceneObject itemInteract) => OnTrigerEnter.Raise(itemInteract);

    public void OnTriggerExitEvent(SceneObject itemInteract) => OnTrigerExit.Raise(itemInteract);
}
