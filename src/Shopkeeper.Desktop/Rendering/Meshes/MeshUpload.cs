/*
 * Turns a MeshData into a drawable mesh in one pass, as PrimitiveCache does on a primitive's first
 * draw; the caller owns the result and must unload it.
 */
using System.Numerics;
using Raylib_cs;

namespace Shopkeeper.Desktop.Rendering.Meshes;

/// <summary>Copies CPU geometry into a Raylib mesh (Raylib's own memory, freed by <c>UnloadMesh</c>) and uploads it.</summary>
internal static class MeshUpload
{
    public static Mesh Upload(MeshData data)
    {
        // The two counts size every buffer allocated below, so they come first.
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var tex = mesh.TexCoordsAs<Vector2>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            tex[i] = data.TexCoords[i];
        }
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }
        // Colours are copied only when there is one per vertex; primitives built with AddVertex
        // alone have none.
        if (data.Colors.Count == data.VertexCount)
        {
            mesh.AllocColors();
            var colors = mesh.ColorsAs<uint>();
            for (var i = 0; i < data.VertexCount; i++)
            {
                colors[i] = data.Colors[i];
            }
        }
        // Upload writes the GPU buffer ids into this struct, so copies taken earlier would lack
        // them.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
