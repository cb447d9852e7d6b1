using System.Numerics;
using Shopkeeper.Game.Feedback;

namespace Shopkeeper.Game.Tests;

/// <summary>A bounce swells an object to its share larger halfway through and brings it back to its own size; a
/// bounce on a bouncing object starts again from that size; what is hidden or animated by a tween is left alone;
/// past the slots the oldest bounce ends at once.</summary>
public class ScalePopsTests
{
    private static readonly Vector3 Rest = new(2f, 2f, 2f);

    private static (ScalePops Pops, TestWorld World) Make(int slots = 4)
    {
        var pops = new ScalePops(slots);
        pops.Shape(1.5f, 0.4f);
        return (pops, new TestWorld().Begin());
    }

    [Theory]
    // a bounce of 0.4 s to half as large again: a sine over the bounce, at rest when it ends
    [InlineData(0.1f, 2.7071068f)]
    [InlineData(0.2f, 3f)]
    [InlineData(0.3f, 2.7071068f)]
    [InlineData(0.4f, 2f)]
    [InlineData(1f, 2f)]
    public void A_bounce_swells_to_its_share_larger_halfway_and_ends_at_the_objects_own_size(float after, float scale)
    {
        var (pops, w) = Make();
        var target = w.Add("Label");
        target.LocalScale = Rest;

        pops.Pop(target, w.Scene.Tweens);
        for (var t = 0; t < (int)MathF.Round(after * 100f); t++)
        {
            pops.Step(0.01f);
        }

        Assert.Equal(scale, target.LocalScale.X, 4);
    }

    [Fact]
    public void A_bounce_on_a_bouncing_object_starts_again_from_its_own_size()
    {
        var (pops, w) = Make();
        var target = w.Add("Label");
        target.LocalScale = Rest;
        pops.Pop(target, w.Scene.Tweens);
        pops.Step(0.3f);

        pops.Pop(target, w.Scene.Tweens);
        Assert.Equal(Rest, pops.RestOf(target));
        pops.Step(0.2f);
        Assert.Equal(3f, target.LocalScale.X, 4);
        pops.Step(0.2f);
        Assert.Equal(Rest, target.LocalScale);
    }

    [Fact]
    public void What_is_hidden_or_scaled_by_a_tween_does_not_bounce()
    {
        var (pops, w) = Make();
        var hidden = w.Add("Hidden");
        hidden.LocalScale = Vector3.Zero;
        var growing = w.Add("Growing");
        w.Scene.Tweens.Scale(growing, Rest, 1f);

        pops.Pop(hidden, w.Scene.Tweens);
        pops.Pop(growing, w.Scene.Tweens);
        var grown = growing.LocalScale;
        pops.Step(0.2f);

        Assert.Equal(Vector3.Zero, hidden.LocalScale);
        Assert.Equal(grown, growing.LocalScale);
    }

    [Fact]
    public void Past_the_slots_the_oldest_bounce_ends_at_its_own_size()
    {
        var (pops, w) = Make(slots: 2);
        var first = w.Add("First");
        var second = w.Add("Second");
        var third = w.Add("Third");
        foreach (var o in new[] { first, second, third })
        {
            o.LocalScale = Rest;
        }
        pops.Pop(first, w.Scene.Tweens);
        pops.Step(0.1f);
        pops.Pop(second, w.Scene.Tweens);
        pops.Step(0.1f);

        pops.Pop(third, w.Scene.Tweens);

        Assert.Equal(Rest, first.LocalScale);
        Assert.True(second.LocalScale.X > Rest.X);
        pops.Step(0.2f);
        Assert.Equal(Rest, first.LocalScale);
        Assert.Equal(3f, third.LocalScale.X, 4);
        Assert.True(second.LocalScale.X > Rest.X);
    }
}
