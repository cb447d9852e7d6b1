using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The copies of each primitive to draw this frame: one instanced draw per primitive. Each transform carries
/// its copy's colour in its bottom row, which a placement leaves at 0, 0, 0, 1 (the instanced program reads it back).
/// The arrays are kept between frames.</summary>
internal sealed class InstanceBatches
{
    private Matrix4x4[][] _transforms = [];
    private int[] _counts = [];
    private readonly List<int> _used = new();

    /// <summary>Primitives with copies this frame, in the order first added.</summary>
    public IReadOnlyList<int> Used => _used;

    public int Count(int mesh) => _counts[mesh];

    /// <summary>The transforms of a primitive's copies, in Raylib's (column-vector) form; the first
    /// <see cref="Count"/> are this frame's.</summary>
    public Matrix4x4[] Transforms(int mesh) => _transforms[mesh];

    public void Clear()
    {
        foreach (var m in _used)
        {
            _counts[m] = 0;
        }
        _used.Clear();
    }

    /// <summary>Adds a copy at <paramref name="transform"/> (row-vector form, as the engine's).</summary>
    public void Add(int mesh, Matrix4x4 transform, RColor color, bool unlit)
    {
        if (mesh >= _counts.Length)
        {
            var size = Math.Max(mesh + 1, _counts.Length * 2);
            Array.Resize(ref _counts, size);
            Array.Resize(ref _transforms, size);
        }
        var list = _transforms[mesh] ??= new Matrix4x4[16];
        var n = _counts[mesh];
        if (n == list.Length)
        {
            Array.Resize(ref list, n * 2);
            _transforms[mesh] = list;
        }
        if (n == 0)
        {
            _used.Add(mesh);
        }
        transform.M14 = color.R / 255f;
        transform.M24 = color.G / 255f;
        transform.M34 = color.B / 255f;
        transform.M44 = color.A / 255f + (unlit ? 2f : 0f);
        list[n] = Matrix4x4.Transpose(transform);
        _counts[mesh] = n + 1;
    }
}
