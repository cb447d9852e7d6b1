/*
 * Checks the arc that flights follow, its velocity, a warp of flight time and the quadratic
 * formulas, all against values worked out by hand. SetPoints turns two ends and a height into four
 * control points, and GetPoint and GetVelocity evaluate the cubic curve through them at a progress
 * from 0 to 1. An anchor given to Init moves the points into the world.
 */
using System.Numerics;
using Shopkeeper.Game.Flights;

namespace Shopkeeper.Game.Tests;

public class FlightCurveTests
{
    private static readonly Vector3 A = new(1, 0, 2);
    private static readonly Vector3 B = new(5, 1, -2);

    /// <summary>
    /// Halfway, the ends weigh 1/8 each and the raised control points 3/8 each, so the height
    /// counts for 3/4: y = 0.5 + 0.75 · 4 = 3.5. Progress outside 0 to 1 gives the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 2f)]
    [InlineData(1f, 5f, 1f, -2f)]
    [InlineData(0.5f, 3f, 0.5f + 0.75f * 4f, 0f)]
    [InlineData(1.3f, 5f, 1f, -2f)]
    [InlineData(-0.2f, 1f, 0f, 2f)]
    public void PointAlongTheArc(float t, float x, float y, float z)
    {
        var curve = new BezierCurve();
        var p = curve.GetPoint(curve.SetPoints(A, B, 4f), t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    /// <summary>
    /// Without height the control points fall on the ends, which leaves B the weight 3t² - 2t³.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void ZeroHeightIsTheStraightSegmentWithSmoothStepTiming(float t)
    {
        var curve = new BezierCurve();
        var p = curve.GetPoint(curve.SetPoints(A, B, 0f), t);
        var expected = Vector3.Lerp(A, B, 3 * t * t - 2 * t * t * t);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{p} vs {expected}");
    }

    [Fact]
    public void SamePlaceHopsUpThreeQuartersOfTheHeight()
    {
        var curve = new BezierCurve();
        var p = curve.GetPoint(curve.SetPoints(A, A, 2f), 0.5f);
        Assert.Equal(A.Y + 1.5f, p.Y, 4);
    }

    [Fact]
    public void AnchorMapsLocalPointsToWorld()
    {
        var curve = new BezierCurve();
        curve.Init(new Engine.Core.SceneObject("Anchor") { LocalPosition = new Vector3(10, 0, 0) });
        Assert.Equal(new Vector3(11, 0, 2), curve.GetPoint(curve.SetPoints(A, B, 1f), 0f));
    }

    /// <summary>
    /// Points kept from one call must not change when the next call is made with other ends.
    /// </summary>
    [Fact]
    public void ControlPointsStandAboveTheEndsAndOutliveTheNextCall()
    {
        var curve = new BezierCurve();
        var first = curve.SetPoints(A, B, 1f);
        curve.SetPoints(B, A, 3f);
        Assert.Equal(new BezierPoints(A, A + Vector3.UnitY, B + Vector3.UnitY, B), first);
    }

    /// <summary>
    /// The warp is quick at both ends and slow in the middle, and mirrored: 0.181 + 0.819 = 1. The
    /// time isn't limited first, since 1 gives 0.990 but 1.2 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.010f)]
    [InlineData(0.1f, 0.181f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.819f)]
    [InlineData(1f, 0.990f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void TanTimeWarp(float t, float expected) => Assert.Equal(expected, TimeWarp.GetTanTime02(t), 3);

    [Theory]
    // progress, velocity along the arc A → B of height 1: 3·(p1 − p0) at the start, 3·(p3 − p2) at the end
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(1f, 0f, -3f, 0f)]
    [InlineData(0.5f, 6f, 1.5f, -6f)]
    [InlineData(1.4f, 0f, -3f, 0f)]
    public void VelocityAlongTheArc(float t, float x, float y, float z)
    {
        var curve = new BezierCurve();
        // The anchor stands 10 units away to show that its position moves points but is not added
        // to a velocity.
        curve.Init(new Engine.Core.SceneObject("Anchor") { LocalPosition = new Vector3(10, 0, 0) });
        var v = curve.GetVelocity(curve.SetPoints(A, B, 1f), t);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), v) < 1e-4f, v.ToString());
    }

    /// <summary>
    /// At 0.5 the point is half of (1,2) plus a quarter of (4,0), which is (1.5, 1).
    /// </summary>
    [Theory]
    // progress, point and first derivative of the quadratic curve (0,0,0) → (1,2,0) → (4,0,0)
    [InlineData(0f, 0f, 0f, 2f, 4f)]
    [InlineData(0.5f, 1.5f, 1f, 4f, 0f)]
    [InlineData(1f, 4f, 0f, 6f, -4f)]
    public void TheQuadraticFormulas(float t, float x, float y, float dx, float dy)
    {
        var (p0, p1, p2) = (Vector3.Zero, new Vector3(1, 2, 0), new Vector3(4, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(x, y, 0), Bezier.GetPoint(p0, p1, p2, t)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(dx, dy, 0), Bezier.GetFirstDerivative(p0, p1, p2, t)) < 1e-5f);
    }
}
