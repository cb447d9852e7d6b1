/*
 * Steps a simulated world frame by frame to check how the player walks, turns, wobbles and is
 * pushed out of solid things. Each test takes a fresh rig from Make, sets the joystick or pad,
 * steps time, then reads position, facing, blend or scale. Time moves only through Step and
 * Seconds, so the expected numbers are frame length times the speeds given to Make. Input has to
 * be set before the step that should see it.
 */
using System.Numerics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Game.Tests;

public class PlayerMovementTests
{
    /// <summary>
    /// Loads the rig before Begin, so it is in place when the world starts. With the defaults, full
    /// speed takes 1 / 2 = 0.5 s, and a 0.02 s frame closes 10 × 0.02 = 0.2 of the gap to the
    /// stick's direction.
    /// </summary>
    private static PlayerRig Make(float speed = 6f, float acceleration = 2f, float rotateSpeed = 10f, float amplitude = 0.2f)
    {
        var w = new TestWorld();
        var rig = PlayerRig.Load(w, new PlayerRigSettings
        {
            MovementSpeed = speed,
            AccelerationSpeed = acceleration,
            RotateSpeed = rotateSpeed,
            Amplitude = amplitude,
        });
        w.Begin();
        return rig;
    }

    [Fact]
    public void FullSpeedHalfASecondAfterPressingAndStoppedHalfASecondAfterRelease()
    {
        var r = Make(acceleration: 2f);
        r.Stick(0, 1, held: true);
        // 0 ──0.48 almost── 0.5 full speed
        r.World.Step(0.02f, 24);
        // Each frame adds 2 × 0.02 = 0.04: 24 frames give 0.96 and the 25th gives 1. The release
        // below runs down at the same rate.
        Assert.True(r.Movement.Acceleration < 1f);
        r.World.Step(0.02f, 1);
        Assert.Equal(1f, r.Movement.Acceleration, 4);
        Assert.Equal(1f, r.Animator.GetFloat("Blend"), 4);
        r.Stick(0, 0, held: false);
        r.World.Step(0.02f, 24);
        Assert.True(r.Movement.Acceleration > 0f);
        r.World.Step(0.02f, 1);
        Assert.Equal(0f, r.Movement.Acceleration, 4);
        var at = r.Player.Position;
        r.World.Step(0.02f, 10);
        Assert.Equal(at, r.Player.Position);
    }

    [Fact]
    public void HoldingWithTheJoystickCentredWalksStraightAhead()
    {
        var r = Make();
        // Held without a direction still walks, along the facing the rig already has. The second
        // half second alone, at full speed, covers 6 × 0.5 = 3, well past the 2 asked for.
        r.Stick(0, 0, held: true);
        r.World.Step(0.02f, 50);
        Assert.True(r.Player.Position.Z > 2f);
        Assert.Equal(0f, r.Player.Position.X, 4);
        Assert.Equal(0f, r.Player.Position.Y);
        Assert.Equal(Quaternion.Identity, r.Player.Rotation);
    }

    [Fact]
    public void A_frame_walks_along_the_facing_it_turned_to_in_that_same_frame()
    {
        var r = Make(rotateSpeed: 10f);
        // Facing +z; the stick says +x: the first frame's turn already faces +x, and its step goes that way.
        r.Stick(1, 0, held: true);
        r.World.Step(0.02f);
        Assert.True(r.Player.Position.X > 0f);
        // A step along the old facing would show up here as a positive Z.
        Assert.Equal(0f, r.Player.Position.Z, 6);
    }

    [Theory]
    // the pad's stick as the pad reports it (y down), whether it walks
    [InlineData(0f, -1f, true)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0f, 0f, false)]
    public void The_pads_stick_walks_like_the_joystick_outside_its_dead_zone(float x, float y, bool walks)
    {
        var r = Make();
        r.World.Scene.Find("/Joystick")!.GetComponent<FloatingJoystick>()!.DeadZone = 0.1f;
        r.World.Input.Pad = new Vector2(x, y);
        // 25 frames are the whole 0.5 s ramp. Half deflection also ends at 1, so the stick's
        // length does not scale the acceleration.
        r.World.Step(0.02f, 25);
        Assert.Equal(walks ? 1f : 0f, r.Movement.Acceleration, 4);
        Assert.Equal(walks, r.Player.Position != Vector3.Zero);
        if (walks)
        {
            // Up on the pad is forward, as the joystick's vertical axis.
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(x, 0, -y)), r.Player.Forward) < 0.05f);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    public void FacingMovesAFifthOfTheWayInOneFrame(float h, float v)
    {
        var r = Make(rotateSpeed: 10f);
        var stick = new Vector3(h, 0, v);
        // Turning needs no hold. RotateDirection grows from zero by 0.2 of the remaining gap: 0.2,
        // then 0.2 + 0.8 × 0.2 = 0.36. Only its length is partial, so Forward already faces the
        // stick after one frame, even straight backwards.
        r.Stick(h, v, held: false);
        r.World.Step(0.02f);
        Assert.True(Vector3.Distance(stick * 0.2f, r.Rotation.RotateDirection) < 1e-6f);
        Assert.True(Vector3.Distance(stick, r.Player.Forward) < 1e-4f);
        r.World.Step(0.02f);
        Assert.True(Vector3.Distance(stick * 0.36f, r.Rotation.RotateDirection) < 1e-6f);
    }

    [Fact]
    public void BlockingFreezesMovementAndKeepsBlendUntilUnblocked()
    {
        var r = Make();
        r.Stick(0, 1, held: true);
        r.World.Step(0.02f, 50);
        r.Movement.BlockControll();
        var at = r.Player.Position;
        var wobble = r.Mesh.LocalScale;
        r.World.Step(0.02f, 20);
        Assert.Equal(at, r.Player.Position);
        Assert.Equal(wobble, r.Mesh.LocalScale);
        Assert.Equal(1f, r.Animator.GetFloat("Blend"), 4);
        // Letting go while blocked must not reach the blend; it starts to fall only on the first
        // frame after UnblockControll.
        r.Stick(0, 0, held: false);
        r.World.Step(0.02f, 20);
        Assert.Equal(1f, r.Animator.GetFloat("Blend"), 4);
        r.Movement.UnblockControll();
        r.World.Step(0.02f, 1);
        Assert.True(r.Animator.GetFloat("Blend") < 1f);
    }

    [Fact]
    public void SolidOverlapPushesFromItsFirstStepEvenWhileBlockedAndKeepsHeightZero()
    {
        var r = Make();
        var wall = r.World.Add("Wall", new Vector3(0.9f, 0.5f, 0));
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        r.Movement.BlockControll();
        // The volume (0.45) reaches 0.05 into the wall's face at 0.4; the controller (0.38) does not touch it.
        // 0 ──0.02 first overlap, pushed 0.1 along the unit vector from the wall's centre── clear, still
        r.World.Step(0.02f);
        // From the wall's centre to the player is (-0.9, -0.5), about 1.03 long, so X moves by
        // about -0.087 and the vertical part is dropped. The volume then ends near 0.363, short of
        // the face at 0.4, so one push is enough.
        Assert.Equal(-0.1f * 0.9f / new Vector2(0.9f, 0.5f).Length(), r.Player.Position.X, 4);
        Assert.Equal(0f, r.Player.Position.Y);
        var clear = r.Player.Position;
        Assert.True(clear.X + 0.45f < 0.4f, clear.ToString());
        r.World.Step(0.02f, 5);
        Assert.Equal(clear, r.Player.Position);
        Assert.Equal(0f, clear.Y);
    }

    [Fact]
    public void TurningGoesOnWhileMovementIsBlocked()
    {
        var r = Make(rotateSpeed: 10f);
        r.Movement.BlockControll();
        r.Stick(1, 0, held: true);
        r.World.Step(0.02f);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0, 0), r.Rotation.RotateDirection) < 1e-6f);
        Assert.True(Vector3.Distance(Vector3.UnitX, r.Player.Forward) < 1e-4f);
        Assert.Equal(Vector3.Zero, r.Player.Position);
        Assert.Equal(0f, r.Movement.Acceleration);
    }

    [Fact]
    public void WobbleSwingsWithinItsRange()
    {
        var r = Make(amplitude: 0.2f);
        r.Stick(1, 0, held: false);
        // The start values lie outside the range, so the first frame replaces them. X dips by one
        // amplitude, from 1 to 0.8, while Y spans two, from 0.7 to 1.1.
        float minX = 9, maxX = -9, minY = 9, maxY = -9;
        for (var i = 0; i < 400; i++)
        {
            r.World.Step(0.005f);
            var s = r.Mesh.LocalScale;
            Assert.Equal(1f, s.Z);
            minX = Math.Min(minX, s.X);
            maxX = Math.Max(maxX, s.X);
            minY = Math.Min(minY, s.Y);
            maxY = Math.Max(maxY, s.Y);
        }
        Assert.Equal(0.8f, minX, 2);
        Assert.Equal(1.0f, maxX, 2);
        Assert.Equal(0.7f, minY, 2);
        Assert.Equal(1.1f, maxY, 2);
        var kept = r.Mesh.LocalScale;
        r.Stick(0, 0, held: false);
        r.World.Step(0.02f, 5);
        Assert.Equal(kept, r.Mesh.LocalScale);
    }

    [Fact]
    public void AtFullSpeedThePlayerCoversItsSpeedEverySecond()
    {
        var r = Make(speed: 6f, acceleration: 2f);
        r.Stick(0, 0, held: true);
        // One second outlasts the 0.5 s ramp, so the half second measured next is all at full
        // speed: 6 × 0.5 = 3.
        r.World.Seconds(1f);
        var from = r.Player.Position;
        r.World.Seconds(0.5f);
        Assert.Equal(3f, Vector3.Distance(from, r.Player.Position), 3);
    }
}
