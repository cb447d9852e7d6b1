using System.Numerics;
using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Draws the scene's mesh components with the lit shader, then their blob shadows. Raylib takes matrices in
/// column-vector form, hence the transposes of the engine's row-vector matrices.</summary>
internal sealed unsafe class MeshPass : IDisposable
{
    /// <summary>Shadows lie just above the floor's top at y = 0 (and above floor mats).</summary>
    private const float ShadowHeight = 0.015f;
    /// <summary>A shadow fades out as its object rises this far above the floor.</summary>
    private const float ShadowFadeHeight = 4f;
    private const float ShadowAlpha = 0.38f;

    private readonly PrimitiveCache _primitives = new();
    private readonly LitShader _shader;
    private Material _lit;
    private Material _shadow;
    private bool _lastUnlit;
    private float _lastTiles = -1f;

    public MeshPass(LitShader shader, SoftDot dot)
    {
        _shader = shader;
        _lit = Raylib.LoadMaterialDefault();
        if (shader.IsValid)
        {
            _lit.Shader = shader.Shader;
        }
        _shadow = Raylib.LoadMaterialDefault();
        _shadow.Maps[(int)MaterialMapIndex.Albedo].Texture = dot.Texture;
    }

    public void Draw(List<MeshRenderer> meshes)
    {
        _lastTiles = -1f;
        for (var i = 0; i < meshes.Count; i++)
        {
            DrawMesh(meshes[i]);
        }
        Rlgl.DisableDepthMask();
        for (var i = 0; i < meshes.Count; i++)
        {
            if (meshes[i].Shadow)
            {
                DrawShadow(meshes[i]);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void DrawMesh(MeshRenderer m)
    {
        var shape = PrimitiveCache.IndexOf(m.Shape);
        if (shape < 0)
        {
            return;
        }
        var world = m.SceneObject.WorldMatrix;
        SetSurface(m);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = RayColors.From(m.Color);
        var size = m.Size;
        if (shape != PrimitiveCache.Capsule)
        {
            Put(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(m.Center) * world);
            return;
        }
        // A capsule: a cylinder between two half-buried spheres whose height is the capsule's width.
        var cap = MathF.Min((size.X + size.Z) * 0.5f, size.Y);
        var middle = size.Y - cap;
        var sphere = Matrix4x4.CreateScale(size.X, cap, size.Z);
        Put(PrimitiveCache.Cylinder, Matrix4x4.CreateScale(size.X, middle, size.Z) * Matrix4x4.CreateTranslation(m.Center) * world);
        Put(PrimitiveCache.Sphere, sphere * Matrix4x4.CreateTranslation(m.Center + new Vector3(0, middle * 0.5f, 0)) * world);
        Put(PrimitiveCache.Sphere, sphere * Matrix4x4.CreateTranslation(m.Center - new Vector3(0, middle * 0.5f, 0)) * world);
    }

    private void Put(int shape, Matrix4x4 transform) =>
        Raylib.DrawMesh(_primitives.Mesh(shape), _lit, Matrix4x4.Transpose(_primitives.ToUnit(shape) * transform));

    /// <summary>Sets the per-mesh uniforms only when they change: most meshes share the defaults.</summary>
    private void SetSurface(MeshRenderer m)
    {
        var tiles = m.Tiles > 0f ? m.Tiles : 0f;
        if (tiles == 0f && _lastTiles == 0f && m.Unlit == _lastUnlit)
        {
            return;
        }
        var scale = m.SceneObject.LossyScale;
        var tileSize = tiles > 0f ? new Vector2(m.Size.X * scale.X, m.Size.Z * scale.Z) / tiles : Vector2.Zero;
        var c = m.TileColor;
        _shader.SetSurface(m.Unlit, new Vector2(tiles), tileSize, new Vector4(c.R, c.G, c.B, c.A));
        _lastTiles = tiles;
        _lastUnlit = m.Unlit;
    }

    private void DrawShadow(MeshRenderer m)
    {
        var o = m.SceneObject;
        var center = o.TransformPoint(m.Center);
        var height = center.Y - m.Size.Y * o.LossyScale.Y * 0.5f;
        var fade = 1f - Math.Clamp(height / ShadowFadeHeight, 0f, 1f);
        if (fade <= 0f)
        {
            return;
        }
        var scale = o.LossyScale;
        var width = MathF.Abs(m.Size.X * scale.X) * 1.5f;
        var depth = MathF.Abs(m.Size.Z * scale.Z) * 1.5f;
        _shadow.Maps[(int)MaterialMapIndex.Albedo].Color = RayColors.Black(ShadowAlpha * fade);
        var transform = Matrix4x4.CreateScale(width, 1f, depth) * Matrix4x4.CreateTranslation(center.X, ShadowHeight, center.Z);
        Raylib.DrawMesh(_primitives.Mesh(PrimitiveCache.Plane), _shadow, Matrix4x4.Transpose(transform));
    }

    public void Dispose()
    {
        Release(ref _lit);
        Release(ref _shadow);
        _primitives.Dispose();
    }

    /// <summary>Frees a material's own memory only: its shader and texture belong to their owners.</summary>
    private static void Release(ref Material m)
    {
        m.Shader.Id = Rlgl.GetShaderIdDefault();
        m.Shader.Locs = Rlgl.GetShaderLocsDefault();
        m.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = Rlgl.GetTextureIdDefault();
        Raylib.UnloadMaterial(m);
    }
}
