/*
 * Checks StaticMerge.Build against geometry worked out a second way. Build turns small Part
 * records into MeshRenderers; StaticMerge.Build turns those into groups; ObjectTriangles
 * transforms each object's own mesh into the world by itself, and the two sets of triangles must
 * match as sorted text. That text drops the order of corners, so AssertFacingOut checks winding
 * separately. The other tests pin down colours, tile coordinates, the split by roundness and the
 * order of groups. No state is shared: each test makes its own renderers and cache.
 */
using System.Numerics;
using Shopkeeper.Desktop.Rendering;
using Shopkeeper.Desktop.Rendering.Meshes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Tests;

/// <summary>Merging static meshes: the merged geometry holds exactly the triangles the objects would draw, in world
/// space, split by material and by floor patch.</summary>
public class StaticMergeTests
{
    /// <summary>One static mesh of a small scene: shape, place, turn about y, object scale, size, colour, tiles.</summary>
    public sealed record Part(string Shape, Vector3 At, float Turn = 0f, float Scale = 1f, Vector3? Size = null,
        string Color = "#808080", float Tiles = 0f, bool Unlit = false);

    /// <summary>
    /// Each row gives a name, the parts, the number of groups expected and the corners of the box
    /// round them all. The turned wall shows the sums: size (2, 1, 0.1) scaled by 3 is (6, 3, 0.3),
    /// and 90 degrees about y lays the 6 along z, so x runs ±0.15, z ±3, and y 1.5 ± 1.5. The mat
    /// shares the ground's material yet makes a second group; its top is 0.06 + 0.005 = 0.065.
    /// </summary>
    public static TheoryData<string, Part[], int, Vector3, Vector3> Scenes => new()
    {
        { "one box", [new("box", new(1, 0, 0), Size: new(2, 1, 1))], 1, new(0, -0.5f, -0.5f), new(2, 0.5f, 0.5f) },
        { "a wall scaled and turned", [new("box", new(0, 1.5f, 0), Turn: 90, Scale: 3, Size: new(2, 1, 0.1f))], 1,
            new(-0.15f, 0, -3), new(0.15f, 3, 3) },
        { "a box, a pot and a ball of one material", [new("box", Vector3.Zero), new("cylinder", new(2, 0, 0)), new("sphere", new(0, 2, 0))], 1,
            new(-0.5f, -0.5f, -0.5f), new(2.5f, 2.5f, 0.5f) },
        { "a tiled floor, a glowing sign and a plain box", [new("box", Vector3.Zero, Size: new(8, 0.1f, 8), Tiles: 4),
            new("box", new(0, 2, 0), Unlit: true), new("box", new(1, 1, 1))], 3, new(-4, -0.05f, -4), new(4, 2.5f, 4) },
        { "a mat on a wide ground", [new("box", Vector3.Zero, Size: new(30, 0.1f, 30)), new("box", new(0, 0.06f, 0), Size: new(2, 0.01f, 2))], 2,
            new(-15, -0.05f, -15), new(15, 0.065f, 15) },
        { "two boxes on far patches", [new("box", Vector3.Zero), new("box", new(40, 0, 0))], 2, new(-0.5f, -0.5f, -0.5f), new(40.5f, 0.5f, 0.5f) },
        { "a mirrored capsule", [new("capsule", Vector3.Zero, Scale: -1, Size: new(0.4f, 1.2f, 0.4f))], 1, new(-0.2f, -0.6f, -0.2f), new(0.2f, 0.6f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Merged_meshes_hold_the_triangles_of_the_objects_they_replace(string name, Part[] parts, int groups, Vector3 min, Vector3 max)
    {
        var renderers = parts.Select(Build).ToList();
        // One cache serves both the merge and the expected triangles, so both sides draw on the
        // same source meshes.
        var cache = new PrimitiveCache();

        var merged = StaticMerge.Build(renderers, cache);

        // True rather than Equal, so that a failure names the scene.
        Assert.True(groups == merged.Count, $"{name}: {merged.Count} merged meshes");
        Assert.Equal(parts.Length, merged.Sum(g => g.ObjectCount));
        // Sorted lists keep duplicates, so a triangle lost or merged twice fails as surely as one
        // out of place.
        var expected = renderers.SelectMany(m => ObjectTriangles(m, cache)).Order().ToList();
        var actual = merged.SelectMany(g => Triangles(g.Mesh)).Order().ToList();
        Assert.Equal(expected, actual);
        AssertNear(min, merged.Select(g => g.BoundsMin).Aggregate(Vector3.Min));
        AssertNear(max, merged.Select(g => g.BoundsMax).Aggregate(Vector3.Max));
        // A flipped triangle has the same key as a right one, so only this check sees it. It
        // matters most for the mirrored capsule, whose scale of -1 on three axes reverses the
        // winding.
        foreach (var g in merged)
        {
            AssertFacingOut(g.Mesh);
        }
    }

    [Fact]
    public void Each_vertex_carries_its_objects_colour_and_floors_their_tile_coordinate()
    {
        var floor = Build(new Part("box", Vector3.Zero, Size: new(8, 0.1f, 8), Color: "#ff0000", Tiles: 4));

        var merged = StaticMerge.Build([floor], new PrimitiveCache());

        var g = Assert.Single(merged);
        // Packed with red in the lowest byte and alpha in the highest: #ff0000, opaque, becomes
        // 0xFF0000FF.
        Assert.All(g.Mesh.Colors, c => Assert.Equal(0xFF0000FFu, c));
        // The first 4 is the tile count, reached at the floor's far edge; the last is decimal
        // places.
        Assert.Equal(4f, g.Mesh.TexCoords.Max(t => t.X), 4);
        Assert.True(g.Material.Tiled);
        // 8 units across 4 tiles makes each tile 2 by 2.
        Assert.Equal(new Vector2(2f, 2f), g.Material.TileSize);
    }

    /// <summary>A tiled floor of flat faces is drawn with each face's colours taken from one corner: right only while
    /// every triangle's corners share a normal and a colour, which round shapes do not.</summary>
    [Fact]
    public void Tiled_flat_faced_shapes_merge_apart_from_round_ones_and_each_of_their_triangles_has_one_normal_and_colour()
    {
        var floor = Build(new Part("box", Vector3.Zero, Size: new(8, 0.1f, 8), Color: "#ff0000", Tiles: 4));
        // Same width and tile count as the floor, so the two can share a group, but another colour
        // and a turn of 30 degrees: a triangle mixing corners of both would show.
        var step = Build(new Part("box", new(0, 0.5f, 0), Turn: 30, Size: new(8, 1, 8), Color: "#00ff00", Tiles: 4));
        var drum = Build(new Part("cylinder", new(0, 1, 0), Size: new(8, 1, 8), Tiles: 4));

        var merged = StaticMerge.Build([floor, step, drum], new PrimitiveCache());

        // False sorts before true, so this demands exactly one flat group and one round one.
        Assert.Equal([false, true], merged.Select(g => g.Material.Round).Order());
        var flat = merged.Single(g => !g.Material.Round);
        Assert.Equal(2, flat.ObjectCount);
        var mesh = flat.Mesh;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            Assert.True(Vector3.Distance(mesh.Normals[a], mesh.Normals[b]) < 1e-5f && Vector3.Distance(mesh.Normals[a], mesh.Normals[c]) < 1e-5f, $"triangle {i / 3}: normals differ");
            Assert.True(mesh.Colors[a] == mesh.Colors[b] && mesh.Colors[a] == mesh.Colors[c], $"triangle {i / 3}: colours differ");
        }
    }

    [Fact]
    public void Grounds_come_after_what_stands_on_them()
    {
        // Handed over widest first, the reverse of the order expected back, so a merge that merely
        // kept its input order would fail.
        var ground = Build(new Part("box", Vector3.Zero, Size: new(90, 0.1f, 70)));
        var floor = Build(new Part("box", Vector3.Zero, Size: new(24, 0.1f, 18), Tiles: 12));
        var mat = Build(new Part("box", new(0, 0.06f, 0), Size: new(3, 0.01f, 1)));

        var merged = StaticMerge.Build([ground, floor, mat], new PrimitiveCache());

        Assert.Equal([1, 1, 1], merged.Select(g => g.ObjectCount));
        // Widths along x identify the groups in list order: mat, floor, ground. Rounding absorbs
        // float error.
        Assert.Equal([3f, 24f, 90f], merged.Select(g => MathF.Round(g.BoundsMax.X - g.BoundsMin.X)));
    }

    private static MeshRenderer Build(Part p)
    {
        var o = new SceneObject(p.Shape)
        {
            LocalPosition = p.At,
            LocalRotation = MathUtil.Euler(0, p.Turn, 0),
            LocalScale = new Vector3(p.Scale),
        };
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = p.Shape;
        m.Size = p.Size ?? Vector3.One;
        m.Static = true;
        m.Tiles = p.Tiles;
        m.Unlit = p.Unlit;
        // A mistyped colour in a Part fails here instead of passing as some other colour.
        Assert.True(Engine.Rendering.Color.TryParse(p.Color, out var color));
        m.Color = color;
        return m;
    }

    /// <summary>The object's own triangles in the world, as the renderer would draw it alone.</summary>
    private static IEnumerable<string> ObjectTriangles(MeshRenderer m, PrimitiveCache cache)
    {
        // The transform must carry the renderer's Size as well as the object's place, turn and
        // scale, because nothing else is applied to the cached mesh's corners.
        var t = MeshBounds.Transform(m);
        var unit = cache.Data(cache.Find(m, MeshBounds.WorldSize(t)));
        for (var i = 0; i < unit.Indices.Count; i += 3)
        {
            yield return Key(Enumerable.Range(i, 3).Select(k => Vector3.Transform(unit.Positions[unit.Indices[k]], t)));
        }
    }

    private static IEnumerable<string> Triangles(MeshData mesh)
    {
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            yield return Key(Enumerable.Range(i, 3).Select(k => mesh.Positions[mesh.Indices[k]]));
        }
    }

    /// <summary>A triangle as text, corners rounded and sorted, so the order of corners and of triangles is free.</summary>
    private static string Key(IEnumerable<Vector3> corners) =>
        string.Join(" ", corners.Select(c => FormattableString.Invariant($"({c.X:F3},{c.Y:F3},{c.Z:F3})").Replace("-0.000", "0.000")).Order());

    /// <summary>
    /// The cross product of two edges points to the side from which a, b, c run counter-clockwise:
    /// (0,0,0), (1,0,0), (0,1,0) gives (0,0,1). It must lean the same way as the sum of the corner
    /// normals. A triangle with no area gives 0 and fails too.
    /// </summary>
    private static void AssertFacingOut(MeshData mesh)
    {
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var (a, b, c) = (mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]);
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0f, $"triangle {i / 3} faces in");
        }
    }

    /// <summary>
    /// Compares by distance, since turned and scaled corners are seldom exact in floats.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
