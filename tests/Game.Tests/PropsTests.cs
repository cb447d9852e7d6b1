using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

public class PropsTests
{
    [Theory]
    // direction, yaw after half a second at 90 degrees a second from 30
    [InlineData(1, 75f)]
    [InlineData(-1, -15f)]
    public void ARotatorSpinsAboutItsOwnUpAxisEitherWay(int direction, float yaw)
    {
        var w = new TestWorld();
        var fan = w.Add("Fan");
        fan.LocalRotation = MathUtil.Euler(0f, 30f, 0f);
        var rotator = fan.AddComponent<Rotator>();
        TestWorld.Set(rotator, "_direction", direction);
        TestWorld.Set(rotator, "_speed", 90f);
        w.Begin();
        w.Seconds(0.5f);
        var expected = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        Assert.True(Vector3.Distance(expected, fan.Forward) < 1e-4f, $"{fan.Forward} vs {expected}");
        Assert.True(Vector3.Distance(Vector3.UnitY, fan.Up) < 1e-5f);
    }

    [Fact]
    public void ABobRisesToItsAmplitudeAndRestartsItsPhaseAtZeroEachCycle()
    {
        var w = new TestWorld();
        var sign = w.Add("Sign");
        var mesh = w.Add("Mesh", new Vector3(0.5f, 7f, 0f), sign);
        var bob = sign.AddComponent<SinAnimation>();
        TestWorld.Set(bob, "_mesh", mesh);
        TestWorld.Set(bob, "_amplitude", 2f);
        TestWorld.Set(bob, "_speed", 1f);
        w.Begin();

        // Frames of 0.05 s: a quarter second is the top of the bob.
        w.Step(0.05f, 5);
        Assert.Equal(new Vector3(0f, 2f, 0f), mesh.LocalPosition);
        // Frames of 0.1 s from 0.25: the phase passes 1 at 1.05 and goes back to 0, so the next frame is at 0.1, not 1.15.
        w.Step(0.1f, 8);
        Assert.Equal(2f * MathF.Sin(1.05f * 2f * MathF.PI), mesh.LocalPosition.Y, 3);
        w.Step(0.1f);
        Assert.Equal(2f * MathF.Sin(0.1f * 2f * MathF.PI), mesh.LocalPosition.Y, 3);
    }
}
