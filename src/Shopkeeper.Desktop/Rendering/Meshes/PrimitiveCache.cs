using System.Numerics;
using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>The unit primitives, generated once: each fills the cube from -0.5 to 0.5 on every axis (the plane lies
/// flat at y = 0), so a mesh component's Size scales it directly. A capsule is drawn as a cylinder with two spheres.</summary>
internal sealed class PrimitiveCache : IDisposable
{
    public const int Box = 0;
    public const int Cylinder = 1;
    public const int Sphere = 2;
    public const int Plane = 3;
    public const int Cone = 4;
    public const int Capsule = 5;

    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _toUnit;

    public PrimitiveCache()
    {
        _meshes =
        [
            Raylib.GenMeshCube(1f, 1f, 1f),
            Raylib.GenMeshCylinder(0.5f, 1f, 28),
            Raylib.GenMeshSphere(0.5f, 16, 24),
            Raylib.GenMeshPlane(1f, 1f, 1, 1),
            Raylib.GenMeshCone(0.5f, 1f, 28),
        ];
        // Raylib builds cylinders and cones up from y = 0; centre them like the others.
        var lift = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _toUnit = [Matrix4x4.Identity, lift, Matrix4x4.Identity, Matrix4x4.Identity, lift];
    }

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

    public Mesh Mesh(int index) => _meshes[index];

    /// <summary>Maps the generated mesh onto the unit cube (row-vector form, applied first).</summary>
    public Matrix4x4 ToUnit(int index) => _toUnit[index];

    public void Dispose()
    {
        foreach (var m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
    }
}
