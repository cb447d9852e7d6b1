/*
 * Checks the angle, rotation and stepping helpers of MathUtil against values worked out by hand.
 * Rotations are compared by what they do to an axis, or by the absolute value of their dot
 * product, because a quaternion and its negative stand for the same turn.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Tests;

public sealed class MathUtilTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, found {actual}");

    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, 350f, 0f, 0f, 350f, 0f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(0f, -90f, 180f, 0f, 270f, 180f)]
    [InlineData(45f, 400f, 0f, 45f, 40f, 0f)]
    public void ToEuler_gives_back_the_angles_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = MathUtil.ToEuler(MathUtil.Euler(x, y, z));

        // Angles come back wrapped, so −30 returns as 330 and 400 as 40. The wider tolerance
        // allows for the way through a quaternion and back.
        Near(new Vector3(ex, ey, ez), angles, 1e-2f);
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(170f, 10f, 20f)]
    public void ToEuler_round_trips_to_the_same_rotation_even_at_the_poles(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);

        // At a pitch of 90 or −90, yaw and roll turn about the same axis and many triples give one
        // rotation. So the angles are turned into a rotation again and the rotations compared.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));

        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 1f - 1e-5f, $"{q} came back as {back}");
    }

    [Theory]
    // Forward is +Z; a yaw of 90 turns it to +X, a pitch of 90 to straight down.
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_the_forward_axis(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -3f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 5f, 0f)]
    [InlineData(0f, -2f, 0f)]
    public void LookRotation_points_forward_along_the_direction_with_up_kept_upward(float dx, float dy, float dz)
    {
        var dir = new Vector3(dx, dy, dz);

        var q = MathUtil.LookRotation(dir);

        Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        // For a direction straight up or down, the turned up axis lies level and its Y is about
        // zero, hence the small allowance below it.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y >= -1e-5f);
        Assert.Equal(1f, q.Length(), 5);
    }

    [Fact]
    public void LookRotation_of_nothing_is_no_rotation()
    {
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
    }

    [Theory]
    [InlineData(-10f, 350f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(359.9999f, 0f)]
    public void Wrap360(float degrees, float expected)
    {
        // To three places 359.9999 would be 360, so its case passes only when a value this close
        // to a full turn comes back as 0.
        Assert.Equal(expected, MathUtil.Wrap360(degrees), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(1f, 1f, 0.5f, 1f)]
    public void MoveTowards_steps_at_most_the_given_amount_without_overshooting(float from, float to, float step, float expected)
    {
        // From 5 towards −5 by 4 gives 1; from 0 towards 2 by 3 stops at 2.
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));
    }

    [Fact]
    public void Nlerp_takes_the_short_way_round()
    {
        // From 350 to 10 the short way is 20 degrees with its middle at 0; the long way round
        // would have its middle at 180.
        var half = MathUtil.Nlerp(MathUtil.Euler(0, 350, 0), MathUtil.Euler(0, 10, 0), 0.5f);

        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, half)) > 1f - 1e-5f);
    }
}
