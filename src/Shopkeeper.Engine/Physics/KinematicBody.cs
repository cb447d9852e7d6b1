using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Physics;

/// <summary>Marks an object that code moves by other means than a <see cref="CharacterController"/> (a walking
/// visitor, a carried item). Colliders on it and below it belong to a moving body, so they make trigger contacts;
/// colliders that belong to no moving body are static and never touch each other.</summary>
public sealed class KinematicBody : Component
{
    // Colliders registered before this marker arrived must learn that they now move.
    protected internal override void OnEnable() => Scene.Physics.MarkBodiesDirty();
}
