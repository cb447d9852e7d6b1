using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Physics;

/// <summary>What a collider last measured its shape from: the world matrix and the object's transform version.
/// (A physics cache, not the collider's state: kept in one value of its own, out of the scene dump.)</summary>
internal struct SeenTransform
{
    public Matrix4x4 World;
    public int Version;
    /// <summary>Set while the next sync is to measure the collider again.</summary>
    public bool Moved;
}

/// <summary>A collision shape on the XZ plane with a height. A trigger volume reports contacts; a solid one blocks
/// character controllers. Sizes are in the object's local units, scaled by its world scale; only the object's yaw
/// turns a shape, because everything here stands upright.</summary>
public abstract class Collider : Component
{
    private Vector3 _center;

    [SceneField] public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from its object, in the object's local space.</summary>
    [SceneField]
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    // The physics world's bookkeeping: kept here so that lookups during a step need no dictionary.
    internal ColliderShape Shape;
    internal bool Registered;
    /// <summary>Registration sequence number: contacts are dispatched in this order.</summary>
    internal int Order;
    internal bool ShapeDirty = true;
    /// <summary>The object's transform when the shape was last measured.</summary>
    internal SeenTransform Seen;
    internal SceneObject? SeenParent;
    /// <summary>The object whose CharacterController or KinematicBody moves this collider; null when static.</summary>
    internal SceneObject? Body;
    internal GridSpan Cells;
    internal int QueryStamp;

    protected internal override void OnEnable() => Scene.Physics.Register(this);

    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    /// <summary>The corners of the shape's extent on the ground (x, z), for where its object stands now.</summary>
    public (Vector2 Min, Vector2 Max) GroundBounds()
    {
        var shape = ComputeShape(SceneObject.WorldMatrix, SceneObject.LossyScale);
        return (shape.Min, shape.Max);
    }

    /// <summary>The shape in world units for the object's current <paramref name="world"/> matrix and world scale.</summary>
    internal abstract ColliderShape ComputeShape(in Matrix4x4 world, Vector3 scale);

    /// <summary>Call when a size changes, so the world measures the shape again.</summary>
    private protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        if (Registered && !SceneObject.InMovedList)
        {
            Scene.Physics.NoteMoved(SceneObject);
        }
    }

    private protected Vector2 GroundCenter(in Matrix4x4 world, out float y)
    {
        var c = Vector3.Transform(_center, world);
        y = c.Y;
        return new Vector2(c.X, c.Z);
    }

    private protected static float GroundScale(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
}

/// <summary>A box, turned with its object's yaw.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [SceneField(Min = 0)]
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override ColliderShape ComputeShape(in Matrix4x4 world, Vector3 scale)
    {
        var center = GroundCenter(world, out var y);
        var half = Vector3.Abs(_size * scale) * 0.5f;
        // The object's local x axis seen from above; its length carries the scale, so only the direction is kept.
        var axis = new Vector2(world.M11, world.M13);
        axis = axis.LengthSquared() > 1e-12f ? Vector2.Normalize(axis) : Vector2.UnitX;
        return ColliderShape.Box(center, axis, new Vector2(half.X, half.Z), y - half.Y, y + half.Y);
    }
}

/// <summary>A sphere; its radius follows the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    [SceneField(Min = 0)]
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override ColliderShape ComputeShape(in Matrix4x4 world, Vector3 scale)
    {
        var center = GroundCenter(world, out var y);
        var r = _radius * MathF.Max(GroundScale(scale), MathF.Abs(scale.Y));
        return ColliderShape.Circle(center, r, y - r, y + r);
    }
}

/// <summary>A collider shaped as an upright capsule of <see cref="Radius"/> and end-to-end <see cref="Height"/>;
/// its ground radius follows the larger ground axis of the world scale, its height the vertical one.</summary>
public abstract class UprightCapsule : Collider
{
    private float _radius;
    private float _height;

    private protected UprightCapsule(float radius, float height)
    {
        _radius = radius;
        _height = height;
    }

    [SceneField(Min = 0)]
    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    [SceneField(Min = 0)]
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    /// <summary>The capsule's ground centre, radius and world height.</summary>
    private protected Vector2 Measure(in Matrix4x4 world, Vector3 scale, out float y, out float radius, out float height)
    {
        radius = _radius * GroundScale(scale);
        height = _height * MathF.Abs(scale.Y);
        return GroundCenter(world, out y);
    }
}

/// <summary>An upright capsule centred on its object (plus <see cref="Collider.Center"/>); it is never shorter than
/// its diameter.</summary>
public sealed class CapsuleCollider : UprightCapsule
{
    public CapsuleCollider()
        : base(0.5f, 2f)
    {
    }

    internal override ColliderShape ComputeShape(in Matrix4x4 world, Vector3 scale)
    {
        var center = Measure(world, scale, out var y, out var r, out var height);
        var half = MathF.Max(height, 2f * r) * 0.5f;
        return ColliderShape.Circle(center, r, y - half, y + half);
    }
}
