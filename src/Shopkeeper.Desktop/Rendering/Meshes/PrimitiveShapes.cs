using System.Numerics;

namespace Shopkeeper.Desktop.Rendering.Meshes;

/// <summary>Builds the unit primitives as indexed meshes. Each fills the cube from -0.5 to 0.5 on every axis (the
/// plane lies flat at y = 0, facing up), so a mesh component's size scales it directly. Round shapes have smooth
/// normals and as many segments as they are given. Every triangle winds counter-clockwise seen from outside (its
/// edge cross product points out), so the inner faces can be culled.</summary>
internal static class PrimitiveShapes
{
    public static MeshData Box()
    {
        var m = new MeshData();
        // Each face: its outward normal and two axes spanning it.
        Face(m, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(m, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(m, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(m, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(m, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return m;
    }

    private static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v)
    {
        var c = n * 0.5f;
        u *= 0.5f;
        v *= 0.5f;
        var a = m.AddVertex(c - u - v, n);
        var b = m.AddVertex(c + u - v, n);
        var d = m.AddVertex(c + u + v, n);
        var e = m.AddVertex(c - u + v, n);
        m.AddQuad(a, b, d, e);
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var a = m.AddVertex(new Vector3(-0.5f, 0f, -0.5f), Vector3.UnitY);
        var b = m.AddVertex(new Vector3(0.5f, 0f, -0.5f), Vector3.UnitY);
        var c = m.AddVertex(new Vector3(0.5f, 0f, 0.5f), Vector3.UnitY);
        var d = m.AddVertex(new Vector3(-0.5f, 0f, 0.5f), Vector3.UnitY);
        m.AddQuad(a, d, c, b);
        return m;
    }

    /// <summary>A cylinder along y: a smooth side of <paramref name="segments"/> faces and two flat caps.</summary>
    public static MeshData Cylinder(int segments)
    {
        var m = new MeshData();
        var side = m.VertexCount;
        for (var i = 0; i < segments; i++)
        {
            var r = Radial(i, segments);
            m.AddVertex(r * 0.5f - Vector3.UnitY * 0.5f, r);
            m.AddVertex(r * 0.5f + Vector3.UnitY * 0.5f, r);
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            m.AddQuad(side + i * 2, side + i * 2 + 1, side + j * 2 + 1, side + j * 2);
        }
        Cap(m, segments, 0.5f, Vector3.UnitY);
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    /// <summary>A cone along y: its base disc at y = -0.5, its tip at y = 0.5.</summary>
    public static MeshData Cone(int segments)
    {
        var m = new MeshData();
        var start = m.VertexCount;
        // The side leans back by the slope: rise 1 over a run of 0.5.
        var slope = 0.5f / MathF.Sqrt(1.25f);
        var up = 1f / MathF.Sqrt(1.25f);
        for (var i = 0; i < segments; i++)
        {
            var r = Radial(i, segments);
            var n = r * up + Vector3.UnitY * slope;
            m.AddVertex(r * 0.5f - Vector3.UnitY * 0.5f, n);
            // One tip vertex per face, its normal half way round that face, so the shading stays smooth.
            var mid = Radial(i + 0.5f, segments);
            m.AddVertex(Vector3.UnitY * 0.5f, mid * up + Vector3.UnitY * slope);
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            m.AddTriangle(start + i * 2, start + i * 2 + 1, start + j * 2);
        }
        Cap(m, segments, -0.5f, -Vector3.UnitY);
        return m;
    }

    private static void Cap(MeshData m, int segments, float y, Vector3 n)
    {
        var center = m.AddVertex(new Vector3(0f, y, 0f), n);
        for (var i = 0; i < segments; i++)
        {
            m.AddVertex(Radial(i, segments) * 0.5f + new Vector3(0f, y, 0f), n);
        }
        for (var i = 0; i < segments; i++)
        {
            var a = center + 1 + i;
            var b = center + 1 + (i + 1) % segments;
            // Counter-clockwise seen from outside: the top cap turns the other way round from the bottom one.
            if (n.Y > 0f)
            {
                m.AddTriangle(center, b, a);
            }
            else
            {
                m.AddTriangle(center, a, b);
            }
        }
    }

    /// <summary>A sphere of <paramref name="slices"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static MeshData Sphere(int slices, int rings) => Capsule(slices, rings, 1f);

    /// <summary>A capsule of unit height: two half-ellipsoid ends, each <paramref name="capShare"/>/2 of the height,
    /// joined by a straight side. With a share of 1 the side vanishes and it is a sphere (the ring round the middle
    /// is then not doubled).</summary>
    public static MeshData Capsule(int slices, int rings, float capShare)
    {
        var m = new MeshData();
        capShare = Math.Clamp(capShare, 1e-3f, 1f);
        var capRadius = capShare * 0.5f;
        var half = (1f - capShare) * 0.5f;
        var straight = half > 1e-5f;
        // Rows from the top pole down, an even number of rings so one row lies on the equator; with a straight
        // side that row appears twice, once for each end.
        rings += rings % 2;
        var rows = new List<(float Polar, float Offset)>();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            if (r * 2 != rings)
            {
                rows.Add((polar, r * 2 < rings ? half : -half));
                continue;
            }
            rows.Add((polar, half));
            if (straight)
            {
                rows.Add((polar, -half));
            }
        }
        var rowStart = new int[rows.Count];
        for (var r = 0; r < rows.Count; r++)
        {
            var (polar, offset) = rows[r];
            rowStart[r] = m.VertexCount;
            var y = MathF.Cos(polar);
            var ring = MathF.Sin(polar);
            var pole = r == 0 || r == rows.Count - 1;
            var count = pole ? 1 : slices;
            for (var i = 0; i < count; i++)
            {
                var d = Radial(i, slices) * ring + Vector3.UnitY * y;
                var position = new Vector3(d.X * 0.5f, d.Y * capRadius + offset, d.Z * 0.5f);
                // An ellipsoid's normal: the unit sphere's divided by the radii.
                var normal = Vector3.Normalize(new Vector3(d.X / 0.5f, d.Y / capRadius, d.Z / 0.5f));
                m.AddVertex(position, normal);
            }
        }
        for (var r = 0; r + 1 < rows.Count; r++)
        {
            var a = rowStart[r];
            var b = rowStart[r + 1];
            var topPole = r == 0;
            var bottomPole = r + 1 == rows.Count - 1;
            for (var i = 0; i < slices; i++)
            {
                var j = (i + 1) % slices;
                if (topPole)
                {
                    m.AddTriangle(a, b + j, b + i);
                }
                else if (bottomPole)
                {
                    m.AddTriangle(a + i, a + j, b);
                }
                else
                {
                    m.AddQuad(a + i, a + j, b + j, b + i);
                }
            }
        }
        return m;
    }

    /// <summary>The unit direction in the x-z plane at step <paramref name="i"/> of <paramref name="segments"/>.</summary>
    private static Vector3 Radial(float i, int segments)
    {
        var a = MathF.PI * 2f * i / segments;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }
}
