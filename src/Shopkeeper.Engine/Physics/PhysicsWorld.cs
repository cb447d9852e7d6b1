namespace Shopkeeper.Engine;

/// <summary>Colliders of the scene and their trigger contacts.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider c) => _colliders.Add(c);

    internal void Unregister(Collider c) => _colliders.Remove(c);

    internal void Step()
    {
    }

    internal void Clear() => _colliders.Clear();
}
