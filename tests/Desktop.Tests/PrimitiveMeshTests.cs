using System.Numerics;
using Shopkeeper.Desktop.Rendering.Meshes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The shared primitives: closed shapes in the unit cube whose triangles face outward (the renderer culls
/// the inner faces), with as many triangles as the object's size calls for.</summary>
public class PrimitiveMeshTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 1f }, { "plane", 1f }, { "cylinder", 0.3f }, { "cylinder", 3f }, { "cone", 1f },
        { "sphere", 0.08f }, { "sphere", 2f }, { "capsule", 0.2f }, { "capsule", 1.2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_and_the_shape_fills_the_unit_cube(string shape, float size)
    {
        var data = Mesh(shape, new Vector3(size, size * (shape == "capsule" ? 3f : 1f), size));

        for (var i = 0; i < data.Indices.Count; i += 3)
        {
            var (a, b, c) = (data.Indices[i], data.Indices[i + 1], data.Indices[i + 2]);
            var face = Vector3.Cross(data.Positions[b] - data.Positions[a], data.Positions[c] - data.Positions[a]);
            var normals = data.Normals[a] + data.Normals[b] + data.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{shape} triangle {i / 3} faces in");
        }
        var (min, max) = data.Bounds();
        var flat = shape == "plane" ? 0f : 0.5f;
        AssertNear(new Vector3(-0.5f, -flat, -0.5f), min);
        AssertNear(new Vector3(0.5f, flat, 0.5f), max);
    }

    [Theory]
    [InlineData("cylinder", 0.3f, 0.06f, 20, 64)]   // a coin
    [InlineData("sphere", 0.06f, 0.08f, 20, 64)]    // an eye
    [InlineData("sphere", 0.9f, 0.9f, 150, 500)]    // a plant's leaves
    [InlineData("box", 24f, 0.1f, 12, 12)]          // a floor
    public void Triangles_follow_the_objects_size(string shape, float width, float height, int least, int most)
    {
        var data = Mesh(shape, new Vector3(width, height, width));

        Assert.InRange(data.TriangleCount, least, most);
    }

    [Fact]
    public void A_capsule_is_one_mesh_whose_ends_keep_their_round_height()
    {
        // Legs of 0.2 by 0.6: the two round ends together are as tall as the leg is wide (0.1 each), so the straight
        // side runs from -1/3 to 1/3 of the unit height (proportions are kept to 1/32).
        var data = Mesh("capsule", new Vector3(0.2f, 0.6f, 0.2f));

        var straight = data.Positions.Where((p, i) => MathF.Abs(data.Normals[i].Y) < 1e-4f).Select(p => p.Y).ToList();
        Assert.Equal(1f / 3f, straight.Max(), 1f / 64f);
        Assert.Equal(-1f / 3f, straight.Min(), 1f / 64f);
    }

    private static MeshData Mesh(string shape, Vector3 size)
    {
        var m = new SceneObject("Part").AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Size = size;
        var cache = new PrimitiveCache();
        return cache.Data(cache.Find(m, size));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
