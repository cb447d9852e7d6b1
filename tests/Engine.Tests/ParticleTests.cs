/*
 * Steps a particle system through hand-made frames and checks its births, ages, movement and
 * repeatability. `Effect` builds a scene around one system, applies the test's settings before the
 * object joins the scene, and returns both. A test then drives the scene with Begin and Frames and
 * reads the list of live particles. Time moves only through those calls, so the counts can be
 * worked out on paper and compared exactly.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Engine.Tests;

public sealed class ParticleTests
{
    // Exact in binary, and under the longest frame the scene accepts.
    private const float Dt = 1f / 16f;

    [Fact]
    public void ABurstEmitsItsCountAtOnceAndDiesAfterItsLifetime()
    {
        var (scene, particles) = Effect(seed: 1, p =>
        {
            p.Looping = false;
            p.Burst = 12;
            p.Lifetime = 1f;
        });

        // 0 burst ──0.9375 still 12 ──1.0 all gone
        scene.Begin();
        Assert.Equal(12, particles.Particles.Count);
        scene.Frames(15, Dt);
        Assert.Equal(12, particles.Particles.Count);
        Assert.True(particles.IsPlaying);
        // The sixteenth frame brings the age to exactly 1.0, the full lifetime, and a particle is
        // gone on reaching that age, not after passing it. The system itself is seen to have
        // stopped a frame later.
        scene.Frames(1, Dt);
        Assert.Empty(particles.Particles);
        scene.Frames(1, Dt);
        Assert.False(particles.IsPlaying);
    }

    [Fact]
    public void ALoopingSystemKeepsRateTimesLifetimeAliveAndFadesOutWhenStopped()
    {
        var (scene, particles) = Effect(seed: 1, p =>
        {
            p.Rate = 20f;
            p.Lifetime = 1f;
        });

        // One is due every 0.05 s. 0 ──0.5 ten born ──1.5625 twenty alive, stop ──2.0625 ten left ──2.5625 none
        scene.Frames(8, Dt);
        Assert.Equal(10, particles.Particles.Count);
        // 25 frames make 1.5625 s. Births are due at multiples of 0.05 s, the latest at 1.55;
        // those due up to 0.55 have lived their second, which leaves 0.60 to 1.55, twenty in all.
        scene.Frames(17, Dt);
        Assert.Equal(20, particles.Particles.Count);

        particles.Stop();
        scene.Frames(8, Dt);
        Assert.Equal(10, particles.Particles.Count);
        // Past half their lives, they are more than half way to the transparent end colour.
        Assert.All(particles.Particles, p => Assert.InRange(p.Color.A, 0f, 0.5f));
        scene.Frames(8, Dt);
        Assert.Empty(particles.Particles);
    }

    [Fact]
    public void ParticlesLeaveAlongTheObjectsUpAxisAndFall()
    {
        var (scene, particles) = Effect(seed: 1, p =>
        {
            p.Looping = false;
            p.Burst = 1;
            p.Spread = 0f;
            p.Speed = 2f;
            p.Gravity = 10f;
            p.Lifetime = 2f;
        });
        // Lying on its side: up points along -x.
        particles.SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        // The burst is born here, so the object has to be turned before this call for the particle
        // to leave along the turned axis.
        scene.Begin();
        scene.Frames(8, Dt);

        var p = Assert.Single(particles.Particles);
        Assert.Equal(-1f, p.Position.X, 3);
        // Half a second of free fall at 10 is 1.25 units. The bound is looser than that because
        // the exact depth depends on how motion is summed over frames.
        Assert.True(p.Position.Y < -0.5f, $"fell to {p.Position.Y}");
        Assert.Equal(0.5f, p.Age);
    }

    [Theory]
    [InlineData("point")]
    [InlineData("ring")]
    [InlineData("disc")]
    public void TheSameSeedEmitsTheSameParticles(string shape)
    {
        // Builds a fresh scene per call, so two runs share nothing but the seed. The run with
        // another seed guards against emission that ignores the random source.
        Particle[] Run(int seed)
        {
            var (scene, particles) = Effect(seed, p =>
            {
                p.Shape = shape;
                p.Spread = 1f;
                p.Burst = 5;
                p.Gravity = 3f;
            });
            scene.Frames(30);
            return particles.Particles.ToArray();
        }

        Assert.Equal(Run(4), Run(4));
        Assert.NotEqual(Run(4), Run(5));
    }

    [Fact]
    public void UnseenParticlesLiveAndDieAsSeenOnesDoAndDrawTheSameRandomNumbers()
    {
        void SetUp(ParticleSystem p)
        {
            p.Rate = 37f;
            p.Lifetime = 0.7f;
            p.Burst = 5;
            p.Gravity = 9f;
            p.Shape = "disc";
        }
        var (seen, shown) = Effect(seed: 4, SetUp);
        var (unseen, hidden) = Effect(seed: 4, SetUp);
        unseen.Unseen = true;
        seen.Begin();
        unseen.Begin();
        for (var i = 0; i < 90; i++)
        {
            seen.Frames(1, Dt);
            unseen.Frames(1, Dt);
            // Compared after each frame, so births and deaths must fall in the same frame and keep
            // the same list order.
            Assert.Equal(shown.Particles.Select(p => p.Age), hidden.Particles.Select(p => p.Age));
            if (i == 40)
            {
                shown.Stop();
                hidden.Stop();
            }
            // Frames 41 to 60 run stopped, 1.25 s against a lifetime of 0.7 s, so both systems are
            // empty before they play again.
            if (i == 60)
            {
                shown.Play();
                hidden.Play();
            }
        }
        // The generators agree here if both systems drew equally often. An extra or missing draw
        // for unseen particles would shift later random results in the scene.
        Assert.Equal(seen.Random.Value, unseen.Random.Value);
        // Only the seen ones were moved: the unseen keep where they were born.
        Assert.NotEqual(shown.Particles.Select(p => p.Position), hidden.Particles.Select(p => p.Position));
    }

    private static (Scene Scene, ParticleSystem Particles) Effect(int seed, Action<ParticleSystem> setUp)
    {
        var scene = new Scene("Test", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(seed));
        var obj = new SceneObject("Sparks");
        var particles = obj.AddComponent<ParticleSystem>();
        setUp(particles);
        scene.Add(obj);
        return (scene, particles);
    }
}
