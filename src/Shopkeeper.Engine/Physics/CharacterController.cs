using System.Numerics;

namespace Shopkeeper.Engine.Physics;

/// <summary>Moves its object on the XZ plane, sliding along solid colliders instead of passing through them.
/// The character is an upright capsule of <see cref="UprightCapsule.Radius"/> standing on its object's position
/// (plus <see cref="Collider.Center"/>) and <see cref="UprightCapsule.Height"/> tall. It is itself a solid collider
/// of a moving body, so it makes trigger contacts and other controllers bump into it.</summary>
public sealed class CharacterController : UprightCapsule
{
    // No sub-step moves further than this share of the radius, so even a long frame at full speed cannot
    // carry the capsule's centre into a wall and out of its far side.
    private const float SubStepShare = 0.5f;
    private const int MaxSubSteps = 4096;
    private const int MaxPushes = 4;
    // Contacts nearer than this count as touching, so the next sub-step slides along them instead of into them.
    private const float Skin = 1e-3f;
    private const float Tolerance = 1e-5f;

    private readonly Vector2[] _normals = new Vector2[MaxPushes];
    private int _normalCount;

    public CharacterController()
        : base(0.35f, 1.8f)
    {
    }

    /// <summary>Moves by <paramref name="delta"/> on the ground as far as solid colliders allow, sliding along
    /// them; the height stays as it is (callers set it). Colliders of this object and its children never block it.
    /// A controller that is disabled or not in a scene moves freely.</summary>
    /// <returns>The displacement actually made.</returns>
    public Vector3 Move(Vector3 delta)
    {
        var obj = SceneObject;
        var start = obj.Position;
        var world = obj.Scene?.Physics;
        if (world == null || !Registered)
        {
            obj.Position = start + new Vector3(delta.X, 0f, delta.Z);
            return obj.Position - start;
        }
        world.Refresh(this);
        var from = Shape.Center;
        var to = Slide(world, from, new Vector2(delta.X, delta.Z));
        obj.Position = new Vector3(start.X + to.X - from.X, start.Y, start.Z + to.Y - from.Y);
        world.Refresh(this);
        return obj.Position - start;
    }

    internal override ColliderShape ComputeShape(in Matrix4x4 world, Vector3 scale)
    {
        var center = Measure(world, scale, out var y, out var r, out var height);
        return ColliderShape.Circle(center, r, y, y + height);
    }

    private Vector2 Slide(PhysicsWorld world, Vector2 from, Vector2 delta)
    {
        var r = Shape.Radius;
        var length = delta.Length();
        var reach = new Vector2(length + r + Skin);
        var solids = world.MoveCandidates;
        world.GatherSolids(Vector2.Min(from, from + delta) - reach, Vector2.Max(from, from + delta) + reach,
            Shape.MinY, Shape.MaxY, SceneObject, solids);
        var pos = from;
        // Start from a free place: a character spawned or pushed into something is first set outside it.
        var free = TryFree(solids, ref pos, r);
        var steps = Math.Clamp((int)MathF.Ceiling(length / MathF.Max(r * SubStepShare, 1e-4f)), 1, MaxSubSteps);
        var step = delta / steps;
        for (var i = 0; i < steps; i++)
        {
            if (!free)
            {
                // Wedged in a pocket too small for it, pushing out only goes round in circles: it walks on
                // unhindered until a push-out finds it a free place.
                pos += step;
                free = TryFree(solids, ref pos, r);
                continue;
            }
            var m = ProjectOnContacts(step);
            if (m.LengthSquared() < 1e-12f)
            {
                break;
            }
            var before = pos;
            pos += m;
            // A sub-step that cannot be resolved, or that was pushed further than the radius, could only end on the
            // wrong side of something: it is undone and the move ends there.
            if (!Resolve(solids, ref pos, r) || Vector2.DistanceSquared(before, pos) > r * r)
            {
                pos = before;
                break;
            }
        }
        solids.Clear();
        _normalCount = 0;
        return pos;
    }

    /// <summary>Removes from <paramref name="m"/> what would push into the surfaces touched now. Twice, because
    /// sliding off one wall of a corner can lead into the other.</summary>
    private Vector2 ProjectOnContacts(Vector2 m)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            for (var k = 0; k < _normalCount; k++)
            {
                var into = Vector2.Dot(m, _normals[k]);
                if (into < 0f)
                {
                    m -= into * _normals[k];
                }
            }
        }
        return m;
    }

    /// <summary>Moves <paramref name="pos"/> out of every solid if pushing out can; otherwise leaves it as it was.</summary>
    private bool TryFree(List<Collider> solids, ref Vector2 pos, float r)
    {
        var probe = pos;
        if (!Resolve(solids, ref probe, r))
        {
            return false;
        }
        pos = probe;
        return true;
    }

    /// <summary>Pushes <paramref name="pos"/> out of every solid, a few rounds, one solid after another; records the
    /// normals of what it touches at the end. False when it is still inside something.</summary>
    private bool Resolve(List<Collider> solids, ref Vector2 pos, float r)
    {
        for (var round = 0; round <= MaxPushes; round++)
        {
            var pushed = false;
            _normalCount = 0;
            foreach (var c in solids)
            {
                var depth = c.Shape.Penetration(pos, r, out var normal);
                if (depth > Tolerance && round < MaxPushes)
                {
                    pos += normal * depth;
                    pushed = true;
                }
                else if (depth > Tolerance)
                {
                    return false;
                }
                if (depth > -Skin && _normalCount < _normals.Length)
                {
                    _normals[_normalCount++] = normal;
                }
            }
            if (!pushed)
            {
                return true;
            }
        }
        return false;
    }
}
