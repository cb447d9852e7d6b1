/*
 * Checks Easing.Evaluate at the ends of every curve, at chosen points against known values, and
 * over the whole range of Punch. Curves feeds the end-point test from the Ease enum, while the
 * value table is written by hand. Results are compared to a fixed number of decimals because the
 * curves are computed in floats.
 */
using Shopkeeper.Engine.Tweens;

namespace Shopkeeper.Engine.Tests;

public sealed class EasingTests
{
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means that a newly added Ease gets the end-point test without a
        // change here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_and_ends_at_1_but_punch_returns_to_0(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        Assert.Equal(ease == Ease.Punch ? 0f : 1f, Easing.Evaluate(ease, 1f), 6);
    }

    /// <summary>
    /// The four OutBounce points fall in its four arcs; the first is 7.5625 * 0.2 * 0.2 = 0.3025.
    /// The back curves mirror each other: InBack at 0.2 is 1 minus OutBack at 0.8, or -0.04645056.
    /// </summary>
    [Theory]
    // The standard curves, with the usual back overshoot of 1.70158.
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.OutBounce, 0.95f, 0.98453125f)]
    [InlineData(Ease.OutBack, 0.2f, 0.70580224f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.8f, 1.04645056f)]
    [InlineData(Ease.InBack, 0.2f, -0.04645056f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InBack, 0.95f, 0.7805912f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Curves_match_the_standard_formulas(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Punch_swings_out_and_back_past_the_start()
    {
        // Samples run from 0.01 to 0.99; the ends are left out, as Punch is 0 at both.
        var samples = Enumerable.Range(1, 99).Select(i => Easing.Evaluate(Ease.Punch, i / 100f)).ToList();
        Assert.True(samples.Max() > 0.5f);
        Assert.True(samples.Min() < 0f);
    }
}
