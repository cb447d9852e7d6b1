using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Items;

/// <summary>The player's pickup: while the player stands in a storage, every full charge of the charger starts one
/// flight of a fresh box from the storage's volume. Leaving stops new flights; those under way still land.</summary>
public sealed class PlayerTransmitterPickUp : ItemPickupTransmitter
{
    [SceneField] private TriggerDetector _triggerDetector = null!;
    [SceneField] private ItemCharger _itemCharger = null!;
    [SceneField] private SpringBones _springBones = null!;

    protected override void OnEnable() => _triggerDetector.Connection<Storage>().SubscribeOnTriger(OnStorageEnter, OnStorageExit);

    protected override void OnDisable()
    {
        _triggerDetector.Connection<Storage>().UnsubscribeOnTriger(OnStorageEnter, OnStorageExit);
        // Disabled inside a storage, the charger must not go on feeding a transmitter that no longer listens.
        _itemCharger.OnChargeFinish.Unsubscribe(PickUp);
    }

    private void OnStorageEnter(Interaction<Storage> at)
    {
        SetPlaceFrom(at.Volume);
        SetSource(at.Owner);
        // Once, however many neighbouring volumes the player stands in.
        _itemCharger.OnChargeFinish.Unsubscribe(PickUp);
        _itemCharger.OnChargeFinish.Subscribe(PickUp);
        _springBones.Enabled = false;
    }

    private void OnStorageExit(Interaction<Storage> at)
    {
        // Leaving a neighbour's volume while still standing in the storage boxes come from changes nothing.
        if (Source is { } current && current != at.Owner)
        {
            return;
        }
        _itemCharger.OnChargeFinish.Unsubscribe(PickUp);
        _springBones.Enabled = true;
    }
}
