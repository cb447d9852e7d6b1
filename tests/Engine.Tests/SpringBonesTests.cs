/*
 * Checks how SpringBones bends a pile of scene objects when the holder beneath them moves. Pile
 * builds a scene with a holder and a chain of items, each parented to the one below; a test then
 * shifts the holder, steps frames and reads the items' rotations. World tilt adds up along the
 * chain while a local rotation shows one link's own bend, so the tests pick whichever of the two
 * they need.
 */
using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

public sealed class SpringBonesTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void APileCarriedSidewaysLeansBackBendsMostAtTheTopAndSettles()
    {
        var (scene, holder, springs, items) = Pile(4);
        scene.Frames(5);

        var leanedBack = false;
        for (var i = 0; i < 15; i++)
        {
            // 3 units a second, so 0.05 a frame and 0.75 over the 15 frames.
            holder.LocalPosition += new Vector3(3f * Dt, 0f, 0f);
            scene.Frame(Dt);
            // The links' shares add up to the lean of the top, which never passes the limit.
            Assert.True(Tilt(items[^1].Up) <= springs.MaxAngle + 1e-3f);
            leanedBack |= items[^1].Up.X < -0.05f;
        }

        Assert.True(leanedBack, "the pile never leaned against the start");
        Assert.True(items[^1].Up.X < 0f);
        // Up would include the lean of the items below; LocalRotation isolates a link's own bend,
        // which must not shrink going up.
        var links = items.Select(i => Tilt(Vector3.Transform(Vector3.UnitY, i.LocalRotation))).ToArray();
        Assert.Equal(links.Order(), links);
        Assert.True(links[0] < links[^1] / 2f);

        scene.Frames(180);
        Assert.All(items, i => Assert.True(Tilt(i.Up) < 0.05f, $"{i.Name} still leans {Tilt(i.Up)}°"));
    }

    [Fact]
    public void DisablingPutsEveryLinkStraight()
    {
        var (scene, holder, springs, items) = Pile(3);
        scene.Frames(2);
        holder.LocalPosition += new Vector3(0f, 0f, 0.1f);
        scene.Frames(3);
        Assert.True(springs.LeanAngle > 1f);

        // No frame runs after this, so the setter itself has to straighten the links.
        springs.Enabled = false;

        Assert.All(items, i => Assert.Equal(Quaternion.Identity, i.LocalRotation));
        Assert.Equal(0f, springs.LeanAngle);
    }

    /// <summary>
    /// Rounding can push Y just past 1, where Acos gives NaN; the clamp prevents that.
    /// </summary>
    private static float Tilt(Vector3 up) => MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>A holder carrying <paramref name="count"/> items, each with its model as child 0 and the next item as child 1.</summary>
    private static (Scene Scene, SceneObject Holder, SpringBones Springs, SceneObject[] Items) Pile(int count)
    {
        var scene = CoreTestKit.NewScene();
        var holder = new SceneObject("StackHolder");
        var springs = holder.AddComponent<SpringBones>();
        holder.AddChildRaw(new SceneObject("Model"));
        var items = new SceneObject[count];
        var below = holder;
        for (var i = 0; i < count; i++)
        {
            items[i] = new SceneObject($"Box{i}") { LocalPosition = new Vector3(0f, i == 0 ? 0f : 0.3f, 0f) };
            items[i].AddChildRaw(new SceneObject("Model"));
            below.AddChildRaw(items[i]);
            below = items[i];
        }
        scene.Add(holder);
        return (scene, holder, springs, items);
    }
}
