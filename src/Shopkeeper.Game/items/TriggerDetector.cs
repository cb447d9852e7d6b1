using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Game.Items;

/// <summary>Turns the player's trigger contacts into one channel per kind of interaction, so each ability listens
/// to the kind it acts on and never looks at colliders. What a volume offers is said by its owner
/// (<see cref="IInteraction"/>); the detector knows no owner. It remembers nothing: every enter and exit stands
/// alone.</summary>
public sealed class TriggerDetector : Component
{
    [SceneField] private ItemCharger _itemCharger = null!;
    // One channel per kind, made when first asked for, so subscribers may attach in whatever order the engine
    // enables them, and a kind nobody listens to swallows its contacts.
    private readonly Dictionary<Type, object> _connections = new();

    /// <summary>The channel of the owners of kind <typeparamref name="T"/>.</summary>
    public IConected<T> Connection<T>() where T : class, IInteraction => Of<T>();

    protected override void OnTriggerEnter(Collider other) => Route(other, entering: true);

    protected override void OnTriggerExit(Collider other) => Route(other, entering: false);

    /// <summary>Raised by the owner of a touched volume on its own kind's channel.</summary>
    internal void Raise<T>(T owner, SceneObject volume, bool entering) where T : class, IInteraction =>
        Of<T>().Raise(new Interaction<T>(owner, volume), entering);

    private WhenConnect<T> Of<T>() where T : class, IInteraction
    {
        if (!_connections.TryGetValue(typeof(T), out var channel))
        {
            channel = new WhenConnect<T>();
            _connections.Add(typeof(T), channel);
        }
        return (WhenConnect<T>)channel;
    }

    private void Route(Collider other, bool entering)
    {
        // Plain null checks rather than patterns, so every branch here can be mutated and tested.
        var volume = Volume(other);
        if (volume == null)
        {
            return;
        }
        var offer = Offered(volume.MainParentItem);
        if (offer == null)
        {
            return;
        }
        // The owner hears first (storage effects, charger display, a marker's highlight), then the ability.
        if (entering)
        {
            volume.OnTriggerEnterEvent(_itemCharger.SceneObject);
        }
        else
        {
            volume.OnTriggerExitEvent(_itemCharger.SceneObject);
        }
        offer.Offer(this, other.SceneObject, entering);
    }

    /// <summary>The marker of an interactive volume; solid colliders and unmarked volumes are not interactions.</summary>
    private static StaticItemCollider? Volume(Collider other)
    {
        if (!other.IsTrigger)
        {
            return null;
        }
        var volume = other.SceneObject.GetComponent<StaticItemCollider>();
        return volume?.MainParentItem == null ? null : volume;
    }

    /// <summary>Exactly one interaction per volume: the owner's of the lowest rank.</summary>
    private static IInteraction? Offered(SceneObject owner)
    {
        IInteraction? offered = null;
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var offer = components[i] as IInteraction;
            if (offer != null && (offered == null || offer.Rank < offered.Rank))
            {
                offered = offer;
            }
        }
        return offered;
    }
}
