/*
 * Gathers a scene's draw list each frame and draws it directly, counting draws and vertices in
 * Stats. Draw passes the mesh lists to DrawAll, which turns shape and size into matrices, and lays
 * the shadows itself; both end in Put. They share one material whose albedo colour is overwritten
 * before drawing, so the colour must be set before Put is called. The field initialisers upload
 * meshes to the graphics card, so the window must be open before construction and stay open until
 * Dispose has run.
 */
using System.Numerics;
using Raylib_cs;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Color = Raylib_cs.Color;

/// <summary>The draw list drawn the naive way, as a reference: every mesh component, static or not, in view or not,
/// is one <c>DrawMesh</c> of Raylib's own generated primitives (a capsule three: a cylinder and two spheres) with
/// Raylib's default material and shader, and every blob shadow one more. Labels and screen UI are left out.</summary>
internal sealed unsafe class RawLoop : IDisposable
{
    private readonly DrawList _list = new();
    private readonly Mesh _box = Raylib.GenMeshCube(1f, 1f, 1f);
    private readonly Mesh _cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 28);
    private readonly Mesh _sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
    private readonly Mesh _plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    private readonly Mesh _cone = Raylib.GenMeshCone(0.5f, 1f, 28);
    private Material _material = Raylib.LoadMaterialDefault();

    public RenderStats Stats { get; } = new();

    public void Draw(Scene scene)
    {
        _list.Collect(scene);
        Stats.BeginFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        var camera = scene.MainCamera;
        // Without a camera the frame still clears, shows and counts, with nothing drawn in it.
        if (camera != null)
        {
            SceneRenderer.BeginMode3D(camera);
            DrawAll(_list.StaticMeshes);
            DrawAll(_list.Meshes);
            foreach (var m in _list.Shadows)
            {
                var c = m.SceneObject.TransformPoint(m.Center);
                var s = m.SceneObject.LossyScale;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(0, 0, 0, 97);
                // The shadow lies at height 0.015 whatever the object's height, and takes its
                // scale but not its rotation.
                Put(_plane, Matrix4x4.CreateScale(m.Size.X * s.X * 1.5f, 1f, m.Size.Z * s.Z * 1.5f) * Matrix4x4.CreateTranslation(c.X, 0.015f, c.Z));
            }
            SceneRenderer.EndMode3D();
        }
        Raylib.EndDrawing();
        Stats.EndFrame();
    }

    private void DrawAll(List<MeshRenderer> meshes)
    {
        // Raylib's cylinder and cone stand on their base, from y 0 to 1; this centres them like
        // the box and sphere.
        var lift = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        foreach (var m in meshes)
        {
            var world = Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateTranslation(m.Center) * m.SceneObject.WorldMatrix;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RayColors.From(m.Color);
            switch (m.Shape)
            {
                case "box": Put(_box, world); break;
                case "sphere": Put(_sphere, world); break;
                case "plane": Put(_plane, world); break;
                case "cylinder": Put(_cylinder, lift * world); break;
                case "cone": Put(_cone, lift * world); break;
                case "capsule":
                    var size = m.Size;
                    // The share of the height both round ends take together, at most 1. Size (1,
                    // 2, 1) gives cap 0.5 and middle 0.5: spheres centred at ±0.25 reach ±0.5, the
                    // full unit height.
                    var cap = MathF.Min((size.X + size.Z) * 0.5f, size.Y) / size.Y;
                    var middle = 1f - cap;
                    Put(_cylinder, lift * Matrix4x4.CreateScale(1f, middle, 1f) * world);
                    Put(_sphere, Matrix4x4.CreateScale(1f, cap, 1f) * Matrix4x4.CreateTranslation(0f, middle * 0.5f, 0f) * world);
                    Put(_sphere, Matrix4x4.CreateScale(1f, cap, 1f) * Matrix4x4.CreateTranslation(0f, -middle * 0.5f, 0f) * world);
                    break;
            }
        }
    }

    private void Put(Mesh mesh, Matrix4x4 transform)
    {
        // System.Numerics keeps translation in the last row, Raylib in the last column, hence the
        // transpose.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(transform));
        Stats.Draw(mesh.VertexCount);
    }

    public void Dispose()
    {
        Raylib.UnloadMaterial(_material);
        foreach (var m in new[] { _box, _cylinder, _sphere, _plane, _cone })
        {
            Raylib.UnloadMesh(m);
        }
    }
}
