using System.Numerics;
using Raylib_cs;
using Shopkeeper.Desktop.Rendering.Meshes;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Draws the scene's mesh components with the lit look, then their blob shadows: the merged static geometry
/// (one draw per material and floor patch), every moving mesh in view as a copy of a shared primitive (one instanced
/// draw per primitive), and the shadows as one batch of quads. What lies outside the view is not sent. Solid things
/// draw first with blending off, near ones before the ground, so the depth test spares the ground's pixels; see-through
/// ones after them. Raylib takes matrices in column-vector form, hence the transposes of the engine's row-vector
/// matrices.</summary>
internal sealed unsafe class MeshPass : IDisposable
{
    /// <summary>Shadows lie just above the floor's top at y = 0 (and above floor mats).</summary>
    private const float ShadowHeight = 0.015f;
    /// <summary>A shadow fades out as its object rises this far above the floor.</summary>
    private const float ShadowFadeHeight = 4f;
    private const float ShadowAlpha = 0.38f;
    /// <summary>rlgl's face choices (RL_CULL_FACE_FRONT, RL_CULL_FACE_BACK).</summary>
    private const int FrontFaces = 0;
    private const int BackFaces = 1;

    private readonly PrimitiveCache _primitives = new();
    private readonly StaticGeometry _statics = new();
    private readonly InstanceBatches _solid = new();
    private readonly InstanceBatches _seeThrough = new();
    /// <summary>Solid copies whose inner side may show: flat planes, and mirrored copies whose triangles turn the
    /// other way round.</summary>
    private readonly InstanceBatches _twoSided = new();
    private readonly List<MeshRenderer> _tiled = new();
    private readonly LitShader _shader;
    private readonly SoftDot _dot;
    private readonly RenderStats _stats;
    private Material _instanced;
    private Material _plain;
    private Material _tiledMaterial;
    private Material _tiledRoundMaterial;

    public MeshPass(LitShader shader, SoftDot dot, RenderStats stats)
    {
        _shader = shader;
        _dot = dot;
        _stats = stats;
        _instanced = MaterialFor(shader.Instanced);
        _plain = MaterialFor(shader.Plain);
        _tiledMaterial = MaterialFor(shader.Tiled);
        _tiledRoundMaterial = MaterialFor(shader.TiledRound);
    }

    private static Material MaterialFor(LitProgram program)
    {
        var m = Raylib.LoadMaterialDefault();
        if (program.IsValid)
        {
            m.Shader = program.Shader;
        }
        return m;
    }

    public void Draw(DrawList list, in ViewFrustum view)
    {
        _statics.Update(list.StaticMeshes, list.Meshes, _primitives);
        Sort(list.Meshes, view);
        Rlgl.DisableColorBlend();
        // The projection is mirrored, so the outer faces are the ones the window sees turning clockwise: the culled
        // "front" faces are the inner ones.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(FrontFaces);
        DrawInstanced(_solid);
        DrawStatics(view, translucent: false);
        DrawTiled();
        Rlgl.SetCullFace(BackFaces);
        Rlgl.DisableBackfaceCulling();
        DrawInstanced(_twoSided);
        Rlgl.EnableColorBlend();
        DrawStatics(view, translucent: true);
        DrawInstanced(_seeThrough);
        DrawShadows(list.Shadows, view);
    }

    /// <summary>Puts each moving mesh in view into its primitive's batch.</summary>
    private void Sort(List<MeshRenderer> meshes, in ViewFrustum view)
    {
        _solid.Clear();
        _seeThrough.Clear();
        _twoSided.Clear();
        _tiled.Clear();
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var t = MeshBounds.Transform(m);
            var size = MeshBounds.WorldSize(t);
            var radius = MeshBounds.Radius(size);
            if (radius < 1e-6f || !view.Contains(t.Translation, radius))
            {
                continue;
            }
            if (m.Tiles > 0f)
            {
                _tiled.Add(m);
                continue;
            }
            var mesh = _primitives.Find(m, size);
            if (mesh < 0)
            {
                continue;
            }
            var color = RayColors.From(m.Color, Math.Clamp(m.Fade, 0f, 1f));
            var batches = color.A < 255 ? _seeThrough : m.Shape == "plane" || t.GetDeterminant() < 0f ? _twoSided : _solid;
            batches.Add(mesh, t, color, m.Unlit);
        }
    }

    private void DrawInstanced(InstanceBatches batches)
    {
        var used = batches.Used;
        for (var i = 0; i < used.Count; i++)
        {
            var id = used[i];
            var mesh = _primitives.Gpu(id);
            var count = batches.Count(id);
            Raylib.DrawMeshInstanced(mesh, _instanced, batches.Transforms(id), count);
            _stats.Draw(mesh.VertexCount * count);
        }
    }

    private void DrawStatics(in ViewFrustum view, bool translucent)
    {
        var groups = _statics.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var material = g.Material;
            if (material.Translucent != translucent)
            {
                continue;
            }
            var center = (g.BoundsMin + g.BoundsMax) * 0.5f;
            if (!view.Contains(center, (g.BoundsMax - g.BoundsMin).Length() * 0.5f))
            {
                continue;
            }
            var c = material.TileColor;
            var (program, drawn) = !material.Tiled ? (_shader.Plain, _plain) : material.Round ? (_shader.TiledRound, _tiledRoundMaterial) : (_shader.Tiled, _tiledMaterial);
            program.SetSurface(material.Unlit, Vector2.One, material.TileSize, new Vector4(c.R, c.G, c.B, c.A));
            var mesh = _statics.Mesh(i);
            Raylib.DrawMesh(mesh, drawn, Matrix4x4.Identity);
            _stats.Draw(mesh.VertexCount);
        }
    }

    /// <summary>Moving floors with tiles, rare enough to draw one by one.</summary>
    private void DrawTiled()
    {
        foreach (var m in _tiled)
        {
            var t = MeshBounds.Transform(m);
            var mesh = _primitives.Find(m, MeshBounds.WorldSize(t));
            if (mesh < 0)
            {
                continue;
            }
            var scale = m.SceneObject.LossyScale;
            var c = m.TileColor;
            var flat = PrimitiveCache.HasFlatFaces(m.Shape);
            var program = flat ? _shader.Tiled : _shader.TiledRound;
            ref var drawn = ref flat ? ref _tiledMaterial : ref _tiledRoundMaterial;
            program.SetSurface(m.Unlit, new Vector2(m.Tiles), new Vector2(m.Size.X * scale.X, m.Size.Z * scale.Z) / m.Tiles, new Vector4(c.R, c.G, c.B, c.A));
            drawn.Maps[(int)MaterialMapIndex.Albedo].Color = RayColors.From(m.Color);
            var gpu = _primitives.Gpu(mesh);
            Raylib.DrawMesh(gpu, drawn, Matrix4x4.Transpose(t));
            drawn.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
            _stats.Draw(gpu.VertexCount);
        }
    }

    /// <summary>Soft dark discs on the floor, one batch of quads, without writing depth.</summary>
    private void DrawShadows(List<MeshRenderer> casters, in ViewFrustum view)
    {
        var quads = 0;
        _dot.BeginQuads();
        for (var i = 0; i < casters.Count; i++)
        {
            var m = casters[i];
            var o = m.SceneObject;
            var center = o.TransformPoint(m.Center);
            var scale = o.LossyScale;
            var height = center.Y - m.Size.Y * scale.Y * 0.5f;
            var fade = 1f - Math.Clamp(height / ShadowFadeHeight, 0f, 1f);
            var halfWidth = MathF.Abs(m.Size.X * scale.X) * 0.75f;
            var halfDepth = MathF.Abs(m.Size.Z * scale.Z) * 0.75f;
            var at = new Vector3(center.X, ShadowHeight, center.Z);
            if (fade <= 0f || halfWidth * halfDepth <= 0f || !view.Contains(at, MathF.Sqrt(halfWidth * halfWidth + halfDepth * halfDepth)))
            {
                continue;
            }
            var c = RayColors.Black(ShadowAlpha * fade);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            SoftDot.Corner(at + new Vector3(-halfWidth, 0f, -halfDepth), 0f, 0f);
            SoftDot.Corner(at + new Vector3(-halfWidth, 0f, halfDepth), 0f, 1f);
            SoftDot.Corner(at + new Vector3(halfWidth, 0f, halfDepth), 1f, 1f);
            SoftDot.Corner(at + new Vector3(halfWidth, 0f, -halfDepth), 1f, 0f);
            quads++;
        }
        _dot.EndQuads(_stats, quads);
    }

    public void Dispose()
    {
        Release(ref _instanced);
        Release(ref _plain);
        Release(ref _tiledMaterial);
        Release(ref _tiledRoundMaterial);
        _statics.Dispose();
        _primitives.Dispose();
    }

    /// <summary>Frees a material's own memory only: its shader belongs to the lit shader.</summary>
    private static void Release(ref Material m)
    {
        m.Shader.Id = Rlgl.GetShaderIdDefault();
        m.Shader.Locs = Rlgl.GetShaderLocsDefault();
        Raylib.UnloadMaterial(m);
    }
}
