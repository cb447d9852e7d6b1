/*
 * Checks the object tree: how world transforms follow from local ones, what reparenting keeps, how
 * paths are resolved and how inactivity spreads downwards. Most cases need bare objects only; a
 * scene is built just for path lookup. Transforms are set in local values and read back in world
 * values, with the two `Near` helpers absorbing rounding. Several tests read a world value, change
 * a parent and read again, so a stale cached transform would show.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

public sealed class SceneGraphTests
{
    private const float Tol = 1e-5f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, found {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, so the sign of the dot product is
    /// dropped. Equal unit rotations give 1.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - Tol, $"expected {expected}, found {actual}");

    [Fact]
    public void World_transform_composes_the_parent_chain()
    {
        var parent = new SceneObject("P") { LocalPosition = new(1, 0, 0), LocalRotation = MathUtil.Euler(0, 90, 0), LocalScale = new(2) };
        var child = new SceneObject("C") { LocalPosition = new(0, 0, 1), LocalRotation = MathUtil.Euler(0, 45, 0) };
        child.SetParent(parent, keepWorld: false);

        // Scaled to (0, 0, 2), turned a quarter about y to (2, 0, 0), then moved by the parent's (1, 0, 0).
        Near(new Vector3(3, 0, 0), child.Position);
        // Turns about the same axis add up: 90 + 45 = 135 degrees.
        Near(MathUtil.Euler(0, 135, 0), child.Rotation);
        Near(new Vector3(2), child.LossyScale);

        // Only the parent changes. The child's offset of (2, 0, 0) stays as it was, so its
        // position becomes (2, 5, 0).
        parent.LocalPosition = new(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void SetParent_keeps_world_position_rotation_and_scale_by_default()
    {
        var obj = new SceneObject("O") { LocalPosition = new(5, 1, 2), LocalRotation = MathUtil.Euler(0, 30, 0), LocalScale = new(1, 3, 1) };
        var parent = new SceneObject("P") { LocalPosition = new(1, 0, -4), LocalRotation = MathUtil.Euler(0, 90, 0), LocalScale = new(2) };

        // To stay in place, the object gets new local values: its offset from the parent, (4, 1,
        // 6), turned back by 90 degrees and halved, is (-3, 0.5, 2); its rotation becomes -60
        // degrees and its scale (0.5, 1.5, 0.5).
        obj.SetParent(parent);

        Near(new Vector3(5, 1, 2), obj.Position);
        Near(MathUtil.Euler(0, 30, 0), obj.Rotation);
        Near(new Vector3(1, 3, 1), obj.LossyScale);
        Assert.Same(parent, obj.Parent);
        Assert.Equal(new[] { obj }, parent.Children);
    }

    [Fact]
    public void SetParent_without_keeping_world_keeps_the_local_values()
    {
        var obj = new SceneObject("O") { LocalPosition = new(5, 1, 2) };
        var parent = new SceneObject("P") { LocalPosition = new(1, 0, 0) };

        // The opposite rule: the local values stay and the world position shifts by the parent's
        // (1, 0, 0).
        obj.SetParent(parent, keepWorld: false);

        Assert.Equal(new Vector3(5, 1, 2), obj.LocalPosition);
        Near(new Vector3(6, 1, 2), obj.Position);
    }

    /// <summary>
    /// A path without a leading slash is also resolved from the roots, and ".." steps up to the
    /// parent. A missing child, a missing root and a bare "/" give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("/Hall", "/Hall")]
    [InlineData("/Hall/Stall/Arrow", "/Hall/Stall/Arrow")]
    [InlineData("Hall/Stall", "/Hall/Stall")]
    [InlineData("/Hall/Stall/../Door", "/Hall/Door")]
    [InlineData("/Hall/Nowhere", null)]
    [InlineData("/Street", null)]
    [InlineData("/", null)]
    public void Find_by_path(string path, string? expected)
    {
        var scene = CoreTestKit.NewScene();
        var hall = new SceneObject("Hall");
        var stall = new SceneObject("Stall");
        stall.SetParent(hall);
        new SceneObject("Arrow").SetParent(stall);
        new SceneObject("Door").SetParent(hall);
        // Adding the root is enough; the children already attached are found through it.
        scene.Add(hall);

        Assert.Equal(expected, scene.Find(path)?.Path);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, true, false, false)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void Active_in_hierarchy_needs_every_ancestor_active(bool root, bool middle, bool leaf, bool expected)
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        b.SetParent(a);
        c.SetParent(b);
        a.SetActive(root);
        b.SetActive(middle);
        c.SetActive(leaf);

        Assert.Equal(expected, c.ActiveInHierarchy);
        // An object's own flag is kept apart from its ancestors' state: under an inactive parent
        // it still reads true, so switching the parent on again can restore it.
        Assert.Equal(leaf, c.ActiveSelf);
    }

    [Theory]
    [InlineData("rotation")]
    [InlineData("scale")]
    public void World_transforms_follow_a_change_of_only_rotation_or_only_scale(string change)
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C") { LocalPosition = new(0, 0, 1) };
        child.SetParent(parent, keepWorld: false);
        // Read once, so both world matrices are cached before the change.
        Near(new Vector3(0, 0, 1), child.Position);
        Near(new Vector3(0, 0, 2), parent.TransformPoint(new Vector3(0, 0, 2)));

        if (change == "rotation")
        {
            parent.LocalRotation = MathUtil.Euler(0, 90, 0);
            // A quarter turn about y carries +z to +x, so the child at (0, 0, 1) lands on (1, 0,
            // 0). Its own local values were not touched, so the change must reach it through the
            // parent.
            Near(new Vector3(1, 0, 0), child.Position);
            Near(new Vector3(2, 0, 0), parent.TransformPoint(new Vector3(0, 0, 2)));
        }
        else
        {
            parent.LocalScale = new Vector3(3);
            // Scale multiplies the child's offset, 1 × 3 = 3, and a point passed to
            // `TransformPoint` likewise, 2 × 3 = 6.
            Near(new Vector3(0, 0, 3), child.Position);
            Near(new Vector3(0, 0, 6), parent.TransformPoint(new Vector3(0, 0, 2)));
        }
    }
}
