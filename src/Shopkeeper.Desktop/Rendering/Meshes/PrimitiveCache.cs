using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering.Meshes;

/// <summary>The shared primitive meshes, each made once on first use: a shape at a detail level chosen by how big the
/// object is in the world (an eye or a coin gets a few dozen triangles, a floor-wide sphere a few hundred), and a
/// capsule at its own proportions, since its round ends must not stretch. Geometry is kept on the CPU (for merging)
/// and uploaded to the GPU on first draw.</summary>
internal sealed class PrimitiveCache : IDisposable
{
    public const int Box = 0;
    public const int Cylinder = 1;
    public const int Sphere = 2;
    public const int Plane = 3;
    public const int Cone = 4;
    public const int Capsule = 5;

    /// <summary>Largest world extent (metres) of each detail level but the last: eyes and hands, coins and fruit,
    /// heads and caps, bodies and bushes, the rest.</summary>
    private static readonly float[] DetailLimits = [0.12f, 0.32f, 0.45f, 1.6f];
    // Slices and segments are multiples of four, so every round shape reaches its box on all four sides. Balls of
    // fruit size get more slices than limbs of the same width: a ball is seen whole from above, a limb side on.
    private static readonly int[] RoundSegments = [8, 8, 12, 16, 32];
    private static readonly (int Slices, int Rings)[] SphereSegments = [(8, 4), (12, 6), (12, 6), (16, 8), (28, 14)];
    private static readonly (int Slices, int Rings)[] CapsuleSegments = [(8, 4), (8, 4), (12, 6), (16, 8), (28, 14)];
    /// <summary>Capsule proportions are rounded to this many steps, so one mesh serves near-equal capsules.</summary>
    private const int CapSteps = 32;

    private readonly Dictionary<int, int> _byKey = new();
    private readonly List<MeshData> _data = new();
    private readonly List<Mesh> _gpu = new();
    private readonly List<bool> _uploaded = new();

    /// <summary>The primitive index for a shape name, or -1 for a name the renderer does not know.</summary>
    public static int IndexOf(string shape) => shape switch
    {
        "box" => Box,
        "cylinder" => Cylinder,
        "sphere" => Sphere,
        "plane" => Plane,
        "cone" => Cone,
        "capsule" => Capsule,
        _ => -1,
    };

    /// <summary>Whether every face of the shape is flat, its corners sharing one normal (a box, a plane).</summary>
    public static bool HasFlatFaces(string shape) => IndexOf(shape) is Box or Plane;

    public int Count => _data.Count;

    /// <summary>The mesh for a component whose box measures <paramref name="size"/> in the world, or -1 for an
    /// unknown shape.</summary>
    public int Find(MeshRenderer m, Vector3 size)
    {
        var shape = IndexOf(m.Shape);
        if (shape < 0)
        {
            return -1;
        }
        var around = MathF.Max(size.X, size.Z);
        var detail = shape switch
        {
            Box or Plane => 0,
            Sphere => DetailOf(MathF.Max(around, size.Y)),
            _ => DetailOf(around),
        };
        var cap = 0;
        if (shape == Capsule)
        {
            // The ends are as tall as the capsule is wide, unless it is shorter than that.
            var share = m.Size.Y <= 0f ? 1f : MathF.Min((m.Size.X + m.Size.Z) * 0.5f, m.Size.Y) / m.Size.Y;
            cap = Math.Clamp((int)MathF.Round(share * CapSteps), 1, CapSteps);
        }
        var key = (shape * 8 + detail) * (CapSteps + 1) + cap;
        if (_byKey.TryGetValue(key, out var id))
        {
            return id;
        }
        id = _data.Count;
        _data.Add(Build(shape, detail, cap / (float)CapSteps));
        _gpu.Add(default);
        _uploaded.Add(false);
        _byKey.Add(key, id);
        return id;
    }

    /// <summary>The mesh with an index given by <see cref="Find"/>, on the CPU.</summary>
    public MeshData Data(int id) => _data[id];

    /// <summary>The mesh on the GPU; needs the window.</summary>
    public Mesh Gpu(int id)
    {
        if (!_uploaded[id])
        {
            _gpu[id] = MeshUpload.Upload(_data[id]);
            _uploaded[id] = true;
        }
        return _gpu[id];
    }

    private static int DetailOf(float extent)
    {
        var d = 0;
        while (d < DetailLimits.Length && extent >= DetailLimits[d])
        {
            d++;
        }
        return d;
    }

    private static MeshData Build(int shape, int detail, float capShare) => shape switch
    {
        Box => PrimitiveShapes.Box(),
        Plane => PrimitiveShapes.Plane(),
        Cylinder => PrimitiveShapes.Cylinder(RoundSegments[detail]),
        Cone => PrimitiveShapes.Cone(RoundSegments[detail]),
        Sphere => PrimitiveShapes.Sphere(SphereSegments[detail].Slices, SphereSegments[detail].Rings),
        _ => PrimitiveShapes.Capsule(CapsuleSegments[detail].Slices, CapsuleSegments[detail].Rings, capShare),
    };

    public void Dispose()
    {
        for (var i = 0; i < _gpu.Count; i++)
        {
            if (_uploaded[i])
            {
                Raylib.UnloadMesh(_gpu[i]);
            }
        }
        _gpu.Clear();
        _uploaded.Clear();
    }
}
