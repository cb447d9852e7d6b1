using System.Numerics;
using Shopkeeper.Engine;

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
        Assert.Equal(0f, leaf.LocalEulerAngles.Y, 1);
        a.Position = Vector3.Zero;
        w.Seconds(0.1f);
        b.Position = Vector3.Zero;
        w.Seconds(0.5f);
        Assert.Equal(278f, leaf.LocalEulerAngles.Y, 1);
        a.Position = new Vector3(10f, 0f, 0f);
        w.Seconds(0.5f);
        Assert.Equal(278f, leaf.LocalEulerAngles.Y, 1);
        Assert.Equal(1, opener.CountInteraction);
        b.Position = new Vector3(10f, 0f, 0f);
        w.Seconds(0.5f);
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
        w.Seconds(0.4f);
        Assert.Empty(particles.Particles);
        w.Seconds(0.2f);
        Assert.NotEmpty(particles.Particles);
        o.SetActive(false);
        Assert.False(play.IsInvoking("Shoot"));
    }
}
