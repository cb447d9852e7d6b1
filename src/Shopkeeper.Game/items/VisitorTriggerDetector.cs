using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Marks a visitor's trigger collider, so doors and volumes can tell visitors from other walkers.</summary>
public sealed class VisitorTriggerDetector : Component
{
}
