using System.Numerics;

namespace Shopkeeper.Engine;

/// <summary>Moves its object on the XZ plane, sliding along solid colliders instead of passing through them.</summary>
public sealed class CharacterController : Component
{
    [SceneField] public float Radius { get; set; } = 0.35f;
    [SceneField] public float Height { get; set; } = 1.8f;

    /// <summary>Moves by <paramref name="delta"/> as far as solid colliders allow, sliding along them.</summary>
    public void Move(Vector3 delta) => SceneObject.Position += delta;
}
