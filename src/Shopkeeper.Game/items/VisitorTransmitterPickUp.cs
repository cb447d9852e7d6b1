using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Items;

/// <summary>The visitors' pickup: the plain transmitter, fed through <see cref="ItemPickupTransmitter.PickUpAI"/>,
/// with the visitor's trigger marker beside it.</summary>
public sealed class VisitorTransmitterPickUp : ItemPickupTransmitter
{
    [SceneField] private VisitorTriggerDetector? _visitorTriggerDetector;

    public VisitorTriggerDetector? VisitorTriggerDetector => _visitorTriggerDetector;
}
