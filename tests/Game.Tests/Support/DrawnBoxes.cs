using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Game.Tests;

/// <summary>Drawn boxes of a scene as the window shows them, for tests of what the camera sees.</summary>
public static class DrawnBoxes
{
    /// <summary>The 1280×720 picture the window opens with.</summary>
    public static readonly Vector2 Screen = new(1280, 720);

    /// <summary>Box-shaped meshes under <paramref name="root"/> on objects that are on.</summary>
    public static IEnumerable<MeshRenderer> Under(SceneObject root) =>
        root.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<MeshRenderer>())
            .OfType<MeshRenderer>()
            .Where(r => r.Shape == "box");

    /// <summary>The eight world corners of a mesh's bounding box.</summary>
    public static IEnumerable<Vector3> Corners(MeshRenderer mesh)
    {
        var half = mesh.Size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = mesh.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            yield return mesh.SceneObject.TransformPoint(local);
        }
    }

    /// <summary>Whether the straight line from <paramref name="from"/> to <paramref name="to"/> passes through the
    /// mesh's box.</summary>
    public static bool Blocks(MeshRenderer mesh, Vector3 from, Vector3 to)
    {
        if (!Matrix4x4.Invert(mesh.SceneObject.WorldMatrix, out var inverse))
        {
            return false;
        }
        var a = Vector3.Transform(from, inverse) - mesh.Center;
        var d = Vector3.Transform(to, inverse) - mesh.Center - a;
        var half = mesh.Size * 0.5f;
        float enter = 0f, exit = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var start = a[axis];
            var step = d[axis];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > half[axis])
                {
                    return false;
                }
                continue;
            }
            var t0 = (-half[axis] - start) / step;
            var t1 = (half[axis] - start) / step;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            exit = MathF.Min(exit, MathF.Max(t0, t1));
            if (enter > exit)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The screen rectangle (min, max) of a set of world points.</summary>
    public static (Vector2 Min, Vector2 Max) OnScreen(Camera camera, IEnumerable<Vector3> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            var s = camera.WorldToScreen(p, Screen);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }
}
