using System.Numerics;

namespace Shopkeeper.Engine;

/// <summary>A collision shape on the XZ plane with a height. A trigger volume reports contacts; a solid one blocks
/// character controllers. Sizes are in the object's local units, scaled by its world scale.</summary>
public abstract class Collider : Component
{
    [SceneField] public bool IsTrigger { get; set; }
    [SceneField] public Vector3 Center { get; set; }

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}

/// <summary>An axis-aligned (in the object's yaw) box.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    [SceneField] public float Radius { get; set; } = 0.5f;
}

/// <summary>An upright capsule.</summary>
public sealed class CapsuleCollider : Collider
{
    [SceneField] public float Radius { get; set; } = 0.5f;
    [SceneField] public float Height { get; set; } = 2f;
}
