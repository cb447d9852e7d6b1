/*
 * Runs small props through simulated time: a visitor door, a frame counter, a gun that changes
 * hands, muzzle bursts, a spinner and a bob. PropsTests builds each scene from bare objects, fills
 * component fields by name through TestWorld.Set, calls Begin, then advances time and reads the
 * result. ShippedPropsTests starts the shipped level instead and looks its props up by path, so it
 * depends on those paths staying as they are.
 */
using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Props;

namespace Shopkeeper.Game.Tests;

public class PropsTests
{
    [Fact]
    public void TheDoorStaysOpenUntilTheLastVisitorHasGoneThrough()
    {
        var w = new TestWorld();
        var doorway = w.Add("Doorway");
        doorway.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var opener = doorway.AddComponent<DoorOpener>();
        var leaf = w.Add("Leaf", parent: doorway);
        TestWorld.Set(opener, "_door", leaf);
        // Both kinds of walker carry a body and a trigger sphere; the detector alone makes one a
        // visitor. They wait 10 away, outside the 2-wide box, so moving one to zero is entering
        // and moving it back is leaving.
        SceneObject Walker(string name, bool visitor)
        {
            var o = w.Add(name, new Vector3(10f, 0f, 0f));
            o.AddComponent<KinematicBody>();
            o.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            if (visitor)
            {
                o.AddComponent<VisitorTriggerDetector>();
            }
            return o;
        }
        var a = Walker("A", true);
        var b = Walker("B", true);
        var player = Walker("Player", false);
        w.Begin();
        player.Position = Vector3.Zero;
        w.Seconds(0.5f);
        // The player alone stands in the doorway here, and the leaf must stay shut.
        Assert.Equal(0f, leaf.LocalEulerAngles.Y, 1);
        a.Position = Vector3.Zero;
        w.Seconds(0.1f);
        b.Position = Vector3.Zero;
        w.Seconds(0.5f);
        Assert.Equal(278f, leaf.LocalEulerAngles.Y, 1);
        // The shopkeeper walking out counts for nothing.
        player.Position = new Vector3(10f, 0f, 0f);
        w.Seconds(0.1f);
        Assert.Equal(2, opener.CountInteraction);
        a.Position = new Vector3(10f, 0f, 0f);
        w.Seconds(0.5f);
        Assert.Equal(278f, leaf.LocalEulerAngles.Y, 1);
        Assert.Equal(1, opener.CountInteraction);
        b.Position = new Vector3(10f, 0f, 0f);
        w.Seconds(0.5f);
        // The remainder makes a full turn of 360 read as 0, so either form of the closed angle
        // passes.
        Assert.Equal(0f, MathUtil.Wrap360(leaf.LocalEulerAngles.Y) % 360f, 1);
    }

    [Fact]
    public void TheFrameCounterShowsTheWholeFramesPerSecond()
    {
        var w = new TestWorld();
        var text = w.Add("Fps").AddComponent<UiText>();
        var counter = w.Add("Counter").AddComponent<FPSCounter>();
        TestWorld.Set(counter, "_FPSText", text);
        w.Begin();
        // The rate is 59.9 frames a second, which rounding would show as 60; expecting 59 pins
        // that the fraction is cut off.
        w.Step(1f / 59.9f, 20);
        Assert.Equal("59 FPS", text.Text);
    }

    [Fact]
    public void TheShootingRangeHandsItsGunOverAndTakesItBack()
    {
        var w = new TestWorld();
        var range = w.Add("Range").AddComponent<ShootingRange>();
        var gun = w.Add("Gun", new Vector3(3f, 0f, 0f));
        gun.SetActive(false);
        TestWorld.Set(range, "_usedGun", gun);
        var hand = w.Add("Hand", new Vector3(1f, 1f, 1f));
        w.Begin();
        range.PickUpTheGun(hand);
        Assert.Same(hand, gun.Parent);
        // The gun began at X = 3, so equal positions show it was moved onto the hand and not
        // merely parented with its offset kept.
        Assert.Equal(hand.Position, gun.Position);
        Assert.True(gun.ActiveSelf);
        range.PutTheGun();
        Assert.Null(gun.Parent);
        Assert.False(gun.ActiveSelf);
    }

    [Fact]
    public void TimedBurstsRunOnlyWhileEnabledUnlessTheyAreSwitchedOff()
    {
        var w = new TestWorld();
        var o = w.Add("Muzzle");
        var particles = (ParticleSystem)o.AddComponent(new ParticleSystem { Looping = false, PlayOnEnable = false, Burst = 5, Rate = 0 });
        var play = o.AddComponent<ParticlesPlay>();
        TestWorld.Set(play, "_particleSystem", particles);
        TestWorld.Set(play, "_animationSpeed", 0.5f);
        w.Begin();
        // With an interval of 0.5 s there is nothing at 0.4 and a burst by 0.6. Rate 0 and
        // PlayOnEnable off leave the timed call as the source of particles, and deactivating the
        // object must cancel it.
        w.Seconds(0.4f);
        Assert.Empty(particles.Particles);
        w.Seconds(0.2f);
        Assert.NotEmpty(particles.Particles);
        o.SetActive(false);
        Assert.False(play.IsInvoking("Shoot"));
    }

    [Fact]
    public void The_shooting_animation_fires_the_held_gun_on_each_shot_and_never_while_not_aiming()
    {
        var w = new TestWorld();
        var body = w.Add("Body");
        var animator = body.AddComponent<Animator>();
        var anim = body.AddComponent<BodyAnimator>();
        var rig = w.Add("Rig", parent: body);
        var arm = w.Add("ArmR", parent: rig);
        var hand = w.Add("Hand", parent: arm);
        foreach (var (field, o) in new[] { ("_rig", rig), ("_leftLeg", w.Add("LegL", parent: body)), ("_rightLeg", w.Add("LegR", parent: body)),
            ("_leftArm", w.Add("ArmL", parent: rig)), ("_rightArm", arm) })
        {
            TestWorld.Set(anim, field, o);
        }
        TestWorld.Set(anim, "_aimParameter", "IsShooting");
        TestWorld.Set(anim, "_shotInterval", 0.45f);
        // A shot travels from the animator's _onShot list to GunAnimationEvent.Shoot, then to the
        // ParticlesPlay on the gun under the _gunSocket hand, and out as the OnGunShot cue counted
        // below. The gun must therefore hang under that hand.
        var gunEvent = body.AddComponent<GunAnimationEvent>();
        TestWorld.Set(gunEvent, "_gunSocket", hand);
        var gun = w.Add("Gun", parent: hand);
        var muzzle = w.Add("Muzzle", parent: gun);
        var particles = (ParticleSystem)muzzle.AddComponent(new ParticleSystem { Looping = false, PlayOnEnable = false, Burst = 5, Rate = 0, Lifetime = 0.1f });
        var flash = muzzle.AddComponent<ParticlesPlay>();
        TestWorld.Set(flash, "_particleSystem", particles);
        TestWorld.Set(flash, "_isDisableInvoking", true);
        TestWorld.Set(flash, "_isGunShot", true);
        w.Begin();
        TestWorld.Set(anim, "_onShot", ActionListOf(gunEvent.Shoot));
        var shots = 0;
        w.Scene.Container.Resolve<IGameCues>().OnGunShot.Subscribe(_ => shots++);

        w.Seconds(1f);
        Assert.Equal(0, shots);

        // 0 aim ── 0.45 shot ── 0.9 shot ── 1.0 aim lowered ── 2.0 none more
        animator.SetBool("IsShooting", true);
        w.Seconds(1f);
        // The next shot would be due at 1.35 s, after the aim is lowered, so the count must stay
        // at 2.
        Assert.Equal(2, shots);
        animator.SetBool("IsShooting", false);
        w.Seconds(1f);
        Assert.Equal(2, shots);
    }

    /// <summary>
    /// Wraps a plain call in the list type the _onShot field is given.
    /// </summary>
    private static ActionList ActionListOf(Action call)
    {
        var list = new ActionList();
        list.AddListener(call);
        return list;
    }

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
        // Half a second at 90 degrees a second turns 45: 30 + 45 = 75, or 30 - 45 = -15. Comparing
        // directions avoids a mismatch between -15 and 345, and the check on Up rules out any
        // tilt.
        var expected = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        Assert.True(Vector3.Distance(expected, fan.Forward) < 1e-4f, $"{fan.Forward} vs {expected}");
        Assert.True(Vector3.Distance(Vector3.UnitY, fan.Up) < 1e-5f);
    }

    [Fact]
    public void ABobRisesToItsAmplitudeAndRestartsItsPhaseAtZeroEachCycle()
    {
        var w = new TestWorld();
        var sign = w.Add("Sign");
        // Starts off-centre at (0.5, 7, 0) to show that the bob overwrites the whole local
        // position, X included, instead of adding to it.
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
        // The frame that passes 1 still uses 1.05, about 0.618 high. The restarted phase of 0.1
        // then gives about 1.176, where 1.15 would give about 1.618.
        Assert.Equal(2f * MathF.Sin(1.05f * 2f * MathF.PI), mesh.LocalPosition.Y, 3);
        w.Step(0.1f);
        Assert.Equal(2f * MathF.Sin(0.1f * 2f * MathF.PI), mesh.LocalPosition.Y, 3);
    }
}

/// <summary>The shipped level's spinning and camera-facing props.</summary>
public class ShippedPropsTests
{
    [Fact]
    public void A_markers_coin_spins_and_the_next_shops_board_faces_the_camera()
    {
        var host = ShippedLevel.Start();
        host.Run(0.5f);
        var coin = host.Scene.Find("/Hall/Stalls/Stall1/Marker/Panel/Coin")!;
        var before = coin.LocalRotation;
        host.Run(0.5f);
        // The dot of two unit quaternions is the cosine of half the angle between them, so below
        // 0.99 means a turn of more than about 16 degrees. The absolute value is needed because q
        // and -q are the same rotation.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(before, coin.LocalRotation)) < 0.99f, "the coin did not turn");

        // The board sits under this object, so it is switched on and given a few frames to turn
        // before it is read.
        host.Scene.Find("/AreaB/Inside")!.SetActive(true);
        host.Run(0.1f);
        var board = host.Scene.Find("/AreaB/Inside/AreaC/Gate/Board")!;
        // The board's Forward points away from the camera, along the line of sight; above 0.999
        // means within about 2.6 degrees of it.
        var fromCamera = System.Numerics.Vector3.Normalize(board.Position - host.Scene.MainCamera!.SceneObject.Position);
        Assert.True(System.Numerics.Vector3.Dot(fromCamera, board.Forward) > 0.999f);
    }
}
