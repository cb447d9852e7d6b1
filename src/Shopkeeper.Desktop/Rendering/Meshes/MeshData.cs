using System.Numerics;

namespace Shopkeeper.Desktop.Rendering.Meshes;

/// <summary>Indexed triangle geometry on the CPU: what a primitive is made of before it is uploaded, and what the
/// merged static geometry is built from. Texture coordinates carry the floor tile coordinate; colours are optional
/// (merged geometry carries each object's colour per vertex).</summary>
internal sealed class MeshData
{
    /// <summary>Raylib's meshes index with 16-bit numbers.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> TexCoords { get; } = new();
    public List<uint> Colors { get; } = new();
    public List<ushort> Indices { get; } = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 tex)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(tex);
        return Positions.Count - 1;
    }

    /// <summary>A vertex of a unit primitive: its tile coordinate is its place on the x-z square.</summary>
    public int AddVertex(Vector3 position, Vector3 normal) =>
        AddVertex(position, normal, new Vector2(position.X + 0.5f, position.Z + 0.5f));

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>Two triangles over a quad given in order round its edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The smallest box holding every vertex (zero for an empty mesh).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
