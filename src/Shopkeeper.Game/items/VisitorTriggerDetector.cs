using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Items;

/// <summary>Marks a visitor's trigger collider, so doors and volumes can tell visitors from other walkers.</summary>
public sealed class VisitorTriggerDetector : Component
{
}
