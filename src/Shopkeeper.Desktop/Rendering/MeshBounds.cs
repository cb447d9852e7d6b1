using System.Numerics;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Desktop.Rendering;

/// <summary>Where a mesh component's unit primitive lands in the world, and the sphere round it that culling tests.</summary>
internal static class MeshBounds
{
    /// <summary>Unit primitive to world, row-vector form: sized, moved to the component's centre, then the object's.</summary>
    public static Matrix4x4 Transform(MeshRenderer m) =>
        Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateTranslation(m.Center) * m.SceneObject.WorldMatrix;

    /// <summary>The world lengths of the unit cube's three edges under <paramref name="t"/> (objects here are never
    /// skewed, so they are the box's sides).</summary>
    public static Vector3 WorldSize(in Matrix4x4 t) => new(
        new Vector3(t.M11, t.M12, t.M13).Length(),
        new Vector3(t.M21, t.M22, t.M23).Length(),
        new Vector3(t.M31, t.M32, t.M33).Length());

    /// <summary>The sphere through the corners of the primitive's box: it holds every shape.</summary>
    public static float Radius(Vector3 worldSize) => worldSize.Length() * 0.5f;

    /// <summary>Whether any of the mesh may show in the view.</summary>
    public static bool IsVisible(in ViewFrustum view, MeshRenderer m)
    {
        var t = Transform(m);
        return view.Contains(t.Translation, Radius(WorldSize(t)));
    }
}
