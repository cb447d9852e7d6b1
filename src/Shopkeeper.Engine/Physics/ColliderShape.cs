using System.Numerics;

namespace Shopkeeper.Engine.Physics;

/// <summary>A collider as the physics world sees it in world units: a circle or an oriented rectangle on the XZ
/// plane (vectors here are (x, z)), standing between two heights.</summary>
internal struct ColliderShape
{
    public bool IsBox;
    public Vector2 Center;
    /// <summary>The box's own X axis on the ground, of unit length; its Z axis is this turned a quarter left.</summary>
    public Vector2 AxisX;
    public Vector2 Half;
    public float Radius;
    public float MinY;
    public float MaxY;
    public Vector2 Min;
    public Vector2 Max;

    public readonly Vector2 AxisZ => new(-AxisX.Y, AxisX.X);

    public static ColliderShape Circle(Vector2 center, float radius, float minY, float maxY) => new()
    {
        Center = center,
        AxisX = Vector2.UnitX,
        Radius = radius,
        MinY = minY,
        MaxY = maxY,
        Min = center - new Vector2(radius),
        Max = center + new Vector2(radius),
    };

    public static ColliderShape Box(Vector2 center, Vector2 axisX, Vector2 half, float minY, float maxY)
    {
        var axisZ = new Vector2(-axisX.Y, axisX.X);
        // The box's reach along world x and z: each half axis projected onto them.
        var reach = new Vector2(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisZ.X) * half.Y,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisZ.Y) * half.Y);
        return new ColliderShape
        {
            IsBox = true,
            Center = center,
            AxisX = axisX,
            Half = half,
            MinY = minY,
            MaxY = maxY,
            Min = center - reach,
            Max = center + reach,
        };
    }

    public readonly bool OverlapsHeight(float minY, float maxY) => MinY < maxY && minY < MaxY;

    /// <summary>Whether the two volumes share some space; touching is not overlapping.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (!a.OverlapsHeight(b.MinY, b.MaxY))
        {
            return false;
        }
        if (!a.IsBox && !b.IsBox)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.IsBox && b.IsBox)
        {
            return BoxesOverlap(a, b);
        }
        var box = a.IsBox ? a : b;
        var circle = a.IsBox ? b : a;
        var local = box.ToLocal(circle.Center);
        var closest = Vector2.Clamp(local, -box.Half, box.Half);
        return Vector2.DistanceSquared(local, closest) < circle.Radius * circle.Radius;
    }

    /// <summary>How deep a circle at <paramref name="p"/> of radius <paramref name="r"/> sinks into this shape, and the
    /// direction that leads out. A negative depth is the gap between them.</summary>
    public readonly float Penetration(Vector2 p, float r, out Vector2 normal)
    {
        if (!IsBox)
        {
            var d = p - Center;
            var dist = d.Length();
            // Coincident centres have no direction of their own; any fixed one keeps runs repeatable.
            normal = dist > 1e-6f ? d / dist : Vector2.UnitX;
            return Radius + r - dist;
        }
        var local = ToLocal(p);
        var closest = Vector2.Clamp(local, -Half, Half);
        var gap = local - closest;
        var gapLength = gap.Length();
        if (gapLength > 1e-6f)
        {
            normal = (AxisX * gap.X + AxisZ * gap.Y) / gapLength;
            return r - gapLength;
        }
        // The centre is inside: leave by the nearest face.
        var inX = Half.X - MathF.Abs(local.X);
        var inZ = Half.Y - MathF.Abs(local.Y);
        if (inX < inZ)
        {
            normal = AxisX * (local.X < 0f ? -1f : 1f);
            return inX + r;
        }
        normal = AxisZ * (local.Y < 0f ? -1f : 1f);
        return inZ + r;
    }

    private readonly Vector2 ToLocal(Vector2 p)
    {
        var d = p - Center;
        return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
    }

    private readonly float ReachAlong(Vector2 axis) =>
        Half.X * MathF.Abs(Vector2.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector2.Dot(AxisZ, axis));

    private static bool BoxesOverlap(in ColliderShape a, in ColliderShape b)
    {
        // Separating axes of two rectangles: the two face normals of each.
        var d = b.Center - a.Center;
        return OverlapAlong(a, b, d, a.AxisX) && OverlapAlong(a, b, d, a.AxisZ)
            && OverlapAlong(a, b, d, b.AxisX) && OverlapAlong(a, b, d, b.AxisZ);
    }

    private static bool OverlapAlong(in ColliderShape a, in ColliderShape b, Vector2 d, Vector2 axis) =>
        MathF.Abs(Vector2.Dot(d, axis)) < a.ReachAlong(axis) + b.ReachAlong(axis);
}
