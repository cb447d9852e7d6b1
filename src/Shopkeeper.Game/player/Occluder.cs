using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Game.Player;

/// <summary>Something tall enough to stand between the camera and the shopkeeper (a stall, the entrance's frame,
/// the shelves): a box in its object's own space that <see cref="SeeThroughCamera"/> tests the line of sight
/// against, and every mesh under its object, which fade together while the box is in the way.</summary>
public sealed class Occluder : Component
{
    [SceneField(Min = 0)] private Vector3 _size = Vector3.One;
    [SceneField] private Vector3 _center;
    private MeshRenderer[]? _renderers;
    private float _fade = 1f;
    // World to box space, worked out again only when the object's transform moved on (one value of its own, out of
    // the scene dump): an occluder is tested every frame and almost never moves.
    private ToLocal _toLocal;

    /// <summary>How opaque its meshes are drawn now.</summary>
    public float Fade => _fade;

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> (world space) passes
    /// through the box.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        var version = SceneObject.TransformVersion;
        if (!_toLocal.Made || _toLocal.Version != version || !SceneObject.ActiveInHierarchy)
        {
            _toLocal.Invertible = Matrix4x4.Invert(SceneObject.WorldMatrix, out _toLocal.Matrix);
            _toLocal.Version = version;
            _toLocal.Made = true;
        }
        if (!_toLocal.Invertible)
        {
            return false;
        }
        var a = Vector3.Transform(from, _toLocal.Matrix) - _center;
        var b = Vector3.Transform(to, _toLocal.Matrix) - _center;
        return SegmentHitsBox(a, b, _size * 0.5f);
    }

    /// <summary>The slab test: whether the segment a→b meets the box of half-extents <paramref name="half"/> round
    /// the origin.</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (start < -h || start > h)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-h - start) / step;
            var t2 = (h - start) / step;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
            if (enter > leave)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Moves the fade towards <paramref name="goal"/> by at most <paramref name="step"/> and draws every
    /// mesh under the object at it.</summary>
    public void FadeTowards(float goal, float step)
    {
        var next = _fade < goal ? MathF.Min(goal, _fade + step) : MathF.Max(goal, _fade - step);
        if (next == _fade && _renderers != null)
        {
            return;
        }
        _fade = next;
        _renderers ??= SceneObject.SelfAndDescendants().SelectMany(o => o.Components.OfType<MeshRenderer>()).ToArray();
        foreach (var m in _renderers)
        {
            m.Fade = _fade;
        }
    }

    private struct ToLocal
    {
        public Matrix4x4 Matrix;
        public int Version;
        public bool Invertible;
        public bool Made;
    }
}
