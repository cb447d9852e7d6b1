using System.Numerics;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

public class ShippedLevelWalkTests
{
    [Fact]
    public void LevelLoadsAndRunsWithoutFaults()
    {
        var host = ShippedLevel.Start();
        host.Run(3f);
        Assert.Equal(0, host.Scene.FaultCount);
        Assert.Empty(ShippedLevel.Errors(host));
        // A first start's money.
        Assert.Equal("20", host.Scene.Find("/UI/Wallet/Money")!.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, 0.7f)]
    public void HoldingTowardsAWallEndsPressedAgainstItInsideTheHall(float h, float v)
    {
        var host = ShippedLevel.Start();
        var player = host.Scene.Find("/Player")!;
        var radius = player.GetComponent<CharacterController>()!.Radius;
        ShippedLevel.Play(host, 5f, $"{{\"t\": 0, \"joystick\": [{h}, {v}], \"held\": true}}");
        var p = player.Position;
        Assert.Equal(0f, p.Y);
        // The hall and its fenced front yard, whose side fences stand a little wider than the hall's walls.
        var side = p.Z < -9.3f ? 12.125f : 12f;
        Assert.InRange(p.X, -side + radius - 0.01f, side - radius + 0.01f);
        Assert.InRange(p.Z, -15.9f + radius - 0.01f, 9f - radius + 0.01f);
        // Pressed against something: a further second of pushing moves it (almost) nowhere.
        host.Run(1f);
        Assert.True(Vector3.Distance(p, player.Position) < 0.05f, $"{p} then {player.Position}");
        Assert.Empty(ShippedLevel.Errors(host));
    }

    [Fact]
    public void ReleasingGlidesToAStopInTheLevelsDecelerationTime()
    {
        var host = ShippedLevel.Start();
        var movement = host.Scene.FindComponent<MovementController>()!;
        var rate = (float)SceneFields.Find(typeof(MovementController), "_accelerationSpeed")!.Get(movement)!;
        const float frame = 1f / 60f;
        ShippedLevel.Play(host, 1.5f, "{\"t\": 0, \"joystick\": [0, 1], \"held\": true}");
        Assert.Equal(1f, movement.Acceleration);
        // From full speed to standing in 1 / rate seconds: two frames before, it still moves by about two frames' worth.
        ShippedLevel.Play(host, 1f / rate - 2 * frame, "{\"t\": 0, \"joystick\": [0, 0], \"held\": false}");
        Assert.InRange(movement.Acceleration, 0.5f * rate * frame, 3.5f * rate * frame);
        host.Run(3 * frame);
        Assert.Equal(0f, movement.Acceleration);
    }

    [Fact]
    public void StandingWithTheInteractionVolumeInAWallPushesThePlayerOffItAndNoFurther()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var player = host.Scene.Find("/Player")!;
        var radius = player.FindChild("Interaction")!.GetComponent<SphereCollider>()!.Radius;
        Assert.True(radius > player.GetComponent<CharacterController>()!.Radius, "the volume must reach past the controller");
        // The west wall's face is at x = −12; the volume reaches 0.03 into it, the controller does not touch it.
        var face = -12f;
        player.Position = new Vector3(face + radius - 0.03f, 0f, 0f);
        host.Run(0.5f);
        var pushed = player.Position;
        Assert.InRange(pushed.X, face + radius, face + radius + 0.1f);
        Assert.Equal(0f, pushed.Y);
        host.Run(0.5f);
        Assert.Equal(pushed, player.Position);
        Assert.Empty(ShippedLevel.Errors(host));
    }
}
