using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Bench;

/// <summary>One fixed step of a crowded level: 100 character controllers walking among 300 solid boxes and spheres
/// spread over 60×60 units, then the contact pass. With trigger zones added, every character also makes and
/// breaks contacts as it walks. Set against a 16.7 ms frame, the goal is under 1% and nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class PhysicsBench
{
    private const int Characters = 100;
    private const int Solids = 300;
    private const float HalfArea = 30f;
    private const float Speed = 5f;

    private readonly CharacterController[] _characters = new CharacterController[Characters];
    private readonly Vector3[] _velocities = new Vector3[Characters];
    private Scene _scene = null!;

    /// <summary>Stall-like trigger zones spread among the solids.</summary>
    [Params(0, 40)]
    public int Triggers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new SeededRandom(7);
        _scene = new Scene("bench", new MemoryKeyValueStore(), new MemoryLog(), random);
        for (var i = 0; i < Solids + Triggers; i++)
        {
            var obj = new SceneObject("Obstacle" + i) { Position = RandomSpot(random) };
            obj.EulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            var trigger = i >= Solids;
            obj.AddComponent(i % 2 == 0 || trigger
                ? new BoxCollider { Size = new Vector3(random.Range(0.5f, 3f), 2f, random.Range(0.5f, 3f)), IsTrigger = trigger }
                : new SphereCollider { Radius = random.Range(0.3f, 1.2f) });
            _scene.Add(obj);
        }
        for (var i = 0; i < Characters; i++)
        {
            var obj = new SceneObject("Character" + i) { Position = RandomSpot(random) with { Y = 0f } };
            _characters[i] = obj.AddComponent<CharacterController>();
            obj.AddComponent<ContactCounter>();
            var angle = random.Range(0f, MathF.Tau);
            _velocities[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Speed;
            _scene.Add(obj);
        }
        _scene.Begin();
        // Settle: characters that started inside something are pushed out and every grid cell exists.
        for (var i = 0; i < 50; i++)
        {
            FixedStep();
        }
    }

    [Benchmark]
    public void FixedStep()
    {
        const float dt = GameClock.FixedStep;
        for (var i = 0; i < Characters; i++)
        {
            var c = _characters[i];
            var v = _velocities[i];
            var moved = c.Move(v * dt);
            var at = c.SceneObject.Position;
            // Blocked or at the edge of the area: turn a quarter, so the crowd keeps walking into new places.
            if (moved.LengthSquared() < 0.25f * (v * dt).LengthSquared() || MathF.Abs(at.X) > HalfArea || MathF.Abs(at.Z) > HalfArea)
            {
                v = new Vector3(-v.Z, 0f, v.X);
                if (Vector2.Dot(new Vector2(at.X, at.Z), new Vector2(v.X, v.Z)) > 0f && (MathF.Abs(at.X) > HalfArea || MathF.Abs(at.Z) > HalfArea))
                {
                    v = -v;
                }
                _velocities[i] = v;
            }
        }
        _scene.Physics.Step();
    }

    private static Vector3 RandomSpot(IRandom random) =>
        new(random.Range(-HalfArea, HalfArea), 1f, random.Range(-HalfArea, HalfArea));

    private sealed class ContactCounter : Component
    {
        public int Calls { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }
}
