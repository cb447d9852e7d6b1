using System.Numerics;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering.Meshes;

/// <summary>How a merged piece of static geometry is shaded: everything else (colour) travels with its vertices.</summary>
/// <param name="Round">Tiled and with round sides, whose light changes across a face.</param>
internal readonly record struct StaticMaterial(bool Unlit, bool Translucent, bool Tiled, Vector2 TileSize, Engine.Rendering.Color TileColor, bool Round = false);

/// <summary>One merged mesh: the static objects of one material in one patch of the floor, already in world space.</summary>
internal sealed class MergedGroup
{
    public MergedGroup(StaticMaterial material, MeshData mesh)
    {
        Material = material;
        Mesh = mesh;
    }

    public StaticMaterial Material { get; }
    public MeshData Mesh { get; }
    public int ObjectCount { get; set; }
    public Vector3 BoundsMin { get; set; }
    public Vector3 BoundsMax { get; set; }
    /// <summary>The bounding sphere of the largest object in it: groups of small things draw first.</summary>
    public float LargestRadius { get; set; }
}

/// <summary>Merges the level's static meshes into a few world-space meshes: one per material and floor patch (so
/// an area out of view is not drawn), grounds apart from what stands on them, split where a mesh would outgrow
/// 16-bit indices. Small objects come first and the big grounds last, so the depth test spares the ground's pixels
/// under everything else.</summary>
internal static class StaticMerge
{
    /// <summary>The side of a floor patch, in metres.</summary>
    public const float CellSize = 16f;
    /// <summary>Objects with a bounding sphere past this radius (grounds, long walls) go in meshes of their own,
    /// drawn after everything smaller that lies on them.</summary>
    public const float GroundRadius = 8f;

    public static List<MergedGroup> Build(IReadOnlyList<MeshRenderer> statics, PrimitiveCache primitives)
    {
        var items = new List<(MeshRenderer Renderer, int Mesh, Matrix4x4 Transform, float Radius, StaticMaterial Material, (int, int) Cell)>();
        foreach (var m in statics)
        {
            var o = m.SceneObject;
            var scale = o.LossyScale;
            var mesh = primitives.Find(m, Vector3.Abs(m.Size * scale));
            var transform = Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateTranslation(m.Center) * o.WorldMatrix;
            if (mesh < 0 || MathF.Abs(transform.GetDeterminant()) < 1e-12f)
            {
                continue;
            }
            var center = transform.Translation;
            var radius = (Vector3.Abs(m.Size * scale) * 0.5f).Length();
            var cell = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
            items.Add((m, mesh, transform, radius, MaterialOf(m, scale), cell));
        }
        var groups = new List<MergedGroup>();
        foreach (var bucket in items.GroupBy(i => (i.Material, i.Cell, Ground: i.Radius > GroundRadius)))
        {
            MergedGroup? group = null;
            foreach (var item in bucket.OrderBy(i => i.Radius))
            {
                var data = primitives.Data(item.Mesh);
                if (group == null || group.Mesh.VertexCount + data.VertexCount > MeshData.MaxVertices)
                {
                    group = new MergedGroup(bucket.Key.Material, new MeshData());
                    groups.Add(group);
                }
                Append(group.Mesh, data, item.Transform, item.Renderer);
                group.ObjectCount++;
                group.LargestRadius = MathF.Max(group.LargestRadius, item.Radius);
            }
        }
        foreach (var g in groups)
        {
            var (min, max) = g.Mesh.Bounds();
            g.BoundsMin = min;
            g.BoundsMax = max;
        }
        return groups.OrderBy(g => g.LargestRadius).ToList();
    }

    private static StaticMaterial MaterialOf(MeshRenderer m, Vector3 scale)
    {
        var translucent = m.Color.A < 1f;
        if (m.Tiles <= 0f)
        {
            return new StaticMaterial(m.Unlit, translucent, false, Vector2.Zero, default);
        }
        var tileSize = new Vector2(m.Size.X * scale.X, m.Size.Z * scale.Z) / m.Tiles;
        return new StaticMaterial(m.Unlit, translucent, true, tileSize, m.TileColor, !PrimitiveCache.HasFlatFaces(m.Shape));
    }

    private static void Append(MeshData into, MeshData unit, Matrix4x4 transform, MeshRenderer m)
    {
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var color = RayColors.Pack(RayColors.From(m.Color));
        var tiles = m.Tiles > 0f ? m.Tiles : 0f;
        var first = into.VertexCount;
        for (var i = 0; i < unit.VertexCount; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(unit.Normals[i], normalMatrix));
            into.AddVertex(Vector3.Transform(unit.Positions[i], transform), n, unit.TexCoords[i] * tiles);
            into.Colors.Add(color);
        }
        // A mirroring transform turns every triangle over: wind them back so the outer faces stay outside.
        var mirrored = transform.GetDeterminant() < 0f;
        for (var i = 0; i < unit.Indices.Count; i += 3)
        {
            var a = first + unit.Indices[i];
            var b = first + unit.Indices[i + 1];
            var c = first + unit.Indices[i + 2];
            if (mirrored)
            {
                into.AddTriangle(a, c, b);
            }
            else
            {
                into.AddTriangle(a, b, c);
            }
        }
    }
}
