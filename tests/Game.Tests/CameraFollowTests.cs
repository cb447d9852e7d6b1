/*
 * Checks how a camera rig follows the player, leans with the joystick and leaves for a showcase,
 * in a world stepped by hand so that results fall on known frames. Make builds and starts the
 * scene; a test then moves the player, sets the stick or calls the follow component, steps and
 * compares transforms. The rig carries position and pitch while its child camera carries the lean,
 * so the two are asserted separately.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tests;

public class CameraFollowTests
{
    private static (TestWorld World, SceneObject Player, SceneObject RigObject, SceneObject Camera, CameraFollow Follow) Make()
    {
        var w = new TestWorld();
        var joystick = w.Add("Joystick").AddComponent<FloatingJoystick>();
        joystick.DeadZone = 0f;
        var player = w.Add("Player");
        var rig = w.Add("CameraRig", new Vector3(0, 10, -8));
        rig.LocalRotation = MathUtil.Euler(49.5f, 0, 0);
        var camera = w.Add("Camera", parent: rig);
        var follow = rig.AddComponent<CameraFollow>();
        // Private fields are set by name and before Begin, so renaming one means changing it here
        // too. The 5 is the lean in degrees at full stick.
        TestWorld.Set(follow, "_strenght", 5f);
        TestWorld.Set(follow, "_joystick", joystick);
        TestWorld.Set(follow, "_followItem", player);
        w.Begin();
        return (w, player, rig, camera, follow);
    }

    [Fact]
    public void RigKeepsItsOffsetInTheSameFrame()
    {
        var (w, player, rig, _, follow) = Make();
        Assert.Equal(new Vector3(0, 10, -8), follow.Spring);
        player.Position = new Vector3(3, 0, 4);
        w.Step(0.02f);
        Assert.Equal(new Vector3(3, 10, -4), rig.Position);
    }

    [Theory]
    // The framing box runs to z = 2: past it the rig stops, inside it follows; x is free.
    [InlineData(3f, 1f, 3f, -7f)]
    [InlineData(-20f, 6f, -20f, -6f)]
    public void RigStopsAtTheFramingBoxEdge(float x, float z, float rigX, float rigZ)
    {
        var (w, player, rig, _, follow) = Make();
        // The limit holds the followed position, not the rig's own: a player at z = 6 counts as 2,
        // and 2 - 8 puts the rig at -6.
        TestWorld.Set(follow, "_followMax", new Vector3(float.MaxValue, float.MaxValue, 2f));
        player.Position = new Vector3(x, 0, z);
        w.Step(0.02f);
        Assert.Equal(new Vector3(rigX, 10, rigZ), rig.Position);
    }

    [Theory]
    [InlineData(0f, 1f, -5f, 0f)]
    [InlineData(1f, 0f, 0f, 5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void CameraLeansWithTheJoystick(float h, float v, float pitch, float yaw)
    {
        var (w, _, _, camera, _) = Make();
        w.Input.Stick = new StickInput(new Vector2(h, v), Held: false);
        w.Step(0.02f);
        var expected = MathUtil.Euler(pitch, yaw, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.99999
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, camera.LocalRotation)) > 0.99999f, $"{camera.LocalEulerAngles}");
    }

    [Fact]
    public void ShowcaseGlidesToTheTargetAndBackThenFollowsAgain()
    {
        var (w, player, rig, _, follow) = Make();
        var target = w.Add("Target", new Vector3(5, 0, 5));
        follow.MoveCameraToTarget(target);
        Assert.False(follow.IsFollowing);
        // Fifty steps are one second, enough to arrive at the target plus (0, 7, -7.2).
        w.Step(0.02f, 50);
        Assert.True(Vector3.Distance(new Vector3(5, 7, -2.2f), rig.Position) < 1e-3f, rig.Position.ToString());
        Assert.Equal(30f, rig.EulerAngles.X, 2);
        var finishedWhileFollowing = new List<bool>();
        // Reading the state inside the callback shows both that it ran once and that following had
        // already resumed by then.
        follow.MoveToPlayer(() => finishedWhileFollowing.Add(follow.IsFollowing));
        // 0 ──0.98 gliding── 1.0 home and following
        w.Step(0.02f, 49);
        Assert.Empty(finishedWhileFollowing);
        w.Step(0.02f, 1);
        Assert.Equal(new[] { true }, finishedWhileFollowing);
        Assert.Equal(49.5f, rig.EulerAngles.X, 2);
        player.Position = new Vector3(1, 0, 1);
        w.Step(0.02f);
        Assert.Equal(new Vector3(1, 10, -7), rig.Position);
    }
}
