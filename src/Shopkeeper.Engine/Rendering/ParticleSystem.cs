using System.Numerics;
using System.Runtime.InteropServices;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Rendering;

/// <summary>One live particle, in world space. <see cref="Size"/> and <see cref="Color"/> follow its age from the
/// system's start values to its end values. (Not read-only: an unseen system moves each one's age on in place.)</summary>
public record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color);

/// <summary>A small particle effect simulated by the engine, so headless runs and tests see the same particles the
/// renderer draws. Particles leave the object's shape inside a cone about its up axis and live in world space.
/// It draws on the scene's seeded random source, so a replayed run emits the same particles.</summary>
public sealed class ParticleSystem : Component
{
    /// <summary>The emission shapes: at the object's origin, on a circle or inside a disc of
    /// <see cref="ShapeRadius"/> in the object's XZ plane.</summary>
    public static readonly string[] Shapes = { "point", "ring", "disc" };

    /// <summary>No effect needs more; a mistyped rate must not take the memory with it.</summary>
    private const int MaxCapacity = 4096;

    private readonly List<Particle> _particles = new();
    private float _emitDebt;
    private bool _emitting;

    /// <summary>Keeps emitting at <see cref="Rate"/> until stopped; otherwise only the burst is emitted.</summary>
    [SceneField] public bool Looping { get; set; } = true;
    [SceneField] public bool PlayOnEnable { get; set; } = true;
    /// <summary>Particles per second while playing, for a looping system.</summary>
    [SceneField(Min = 0, Max = MaxCapacity)] public float Rate { get; set; } = 10f;
    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    [SceneField(Min = 0, Max = MaxCapacity)] public int Burst { get; set; }
    /// <summary>Seconds each particle lives.</summary>
    [SceneField(Min = 0)] public float Lifetime { get; set; } = 1f;
    [SceneField] public float Speed { get; set; } = 2f;
    /// <summary>Width of the emission cone: 0 straight along the object's up axis, 1 anywhere in the upper half.</summary>
    [SceneField] public float Spread { get; set; } = 0.25f;
    [SceneField(Min = 0)] public float Size { get; set; } = 0.2f;
    [SceneField(Min = 0)] public float EndSize { get; set; }
    [SceneField] public Color Color { get; set; } = Color.White;
    /// <summary>The colour at the end of a particle's life; transparent by default, so particles fade out.</summary>
    [SceneField] public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Downward acceleration in units per second squared.</summary>
    [SceneField] public float Gravity { get; set; }
    /// <summary>One of <see cref="Shapes"/>.</summary>
    [SceneField(OneOf = nameof(Shapes))] public string Shape { get; set; } = "point";
    [SceneField(Min = 0)] public float ShapeRadius { get; set; } = 0.5f;

    /// <summary>The live particles, for the renderer; valid until the next frame. In an unseen scene only their
    /// number and ages are kept up.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>; a one-shot system stops by itself once its burst
    /// has died out.</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Starts emitting: the burst at once, then the rate for a looping system.</summary>
    public void Play()
    {
        // A replay while the last burst still lives makes room for both; repeated replays settle at one size.
        Reserve(_particles.Count);
        _emitting = true;
        _emitDebt = 0f;
        for (var i = 0; i < Burst; i++)
        {
            Emit(0f);
        }
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _particles.Clear();

    protected internal override void Awake()
    {
        if (Array.IndexOf(Shapes, Shape) < 0)
        {
            Scene.Log.Error($"ParticleSystem on {SceneObject.Path}: unknown shape \"{Shape}\", emitting from a point");
        }
        Reserve(0);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    protected internal override void Update()
    {
        var dt = Scene.Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        Age(dt);
        if (_emitting && Looping && Rate > 0f)
        {
            _emitDebt += Rate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                // Born part-way through the frame, so a high rate makes a stream rather than clumps.
                Emit(_emitDebt / Rate);
            }
        }
        else if (_emitting && !Looping && _particles.Count == 0)
        {
            _emitting = false;
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, -Gravity * dt, 0f);
        // Unseen, a particle only ages: when it dies is all the game's state holds of it.
        var unseen = Scene.Unseen;
        var live = CollectionsMarshal.AsSpan(_particles);
        var count = live.Length;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref live[i];
            var age = p.Age + dt;
            if (age >= p.Lifetime)
            {
                // Order does not matter to the renderer: the last particle fills the hole.
                live[i] = live[--count];
                continue;
            }
            if (unseen)
            {
                p.Age = age;
                continue;
            }
            var velocity = p.Velocity + fall;
            live[i] = Shade(p.Position + velocity * dt, velocity, age, p.Lifetime);
        }
        CollectionsMarshal.SetCount(_particles, count);
    }

    private void Emit(float age)
    {
        if (_particles.Count >= _particles.Capacity)
        {
            // Full: dropping a particle is better than growing the list during play.
            return;
        }
        var random = Scene.Random;
        var offset = Vector3.Zero;
        if (Shape == "ring" || Shape == "disc")
        {
            var angle = random.Range(0f, MathF.Tau);
            var radius = Shape == "ring" ? ShapeRadius : ShapeRadius * MathF.Sqrt(random.Value);
            offset = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        }
        // Uniform over the cone's cap, not bunched at its axis.
        var cosMax = MathF.Cos(MathUtil.Clamp01(Spread) * MathF.PI / 2f);
        var cos = 1f - random.Value * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = random.Range(0f, MathF.Tau);
        var rotation = SceneObject.Rotation;
        var direction = Vector3.Transform(new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn)), rotation);
        var velocity = direction * Speed;
        var position = SceneObject.Position + Vector3.Transform(offset, rotation) + velocity * age;
        _particles.Add(Shade(position, velocity, age, MathF.Max(Lifetime, 1e-3f)));
    }

    private Particle Shade(Vector3 position, Vector3 velocity, float age, float lifetime)
    {
        var t = age / lifetime;
        var color = new Color(
            Lerp(Color.R, EndColor.R, t), Lerp(Color.G, EndColor.G, t), Lerp(Color.B, EndColor.B, t), Lerp(Color.A, EndColor.A, t));
        return new Particle(position, velocity, age, lifetime, Lerp(Size, EndSize, t), color);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Room for <paramref name="live"/> particles, the burst and a full lifetime of the rate, made before
    /// emitting so that frames never allocate.</summary>
    private void Reserve(int live)
    {
        var rate = Looping ? MathF.Ceiling(MathF.Max(Rate, 0f) * MathF.Max(Lifetime, 0f)) : 0f;
        var need = (int)Math.Min(MaxCapacity, live + Math.Max(Burst, 0) + rate + 1f);
        if (_particles.Capacity < need)
        {
            _particles.Capacity = need;
        }
    }
}
