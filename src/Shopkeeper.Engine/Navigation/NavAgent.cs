using System.Numerics;

namespace Shopkeeper.Engine;

/// <summary>Walks its object towards a destination on the floor. Placeholder walker: straight lines, until the
/// grid-based agent replaces it.</summary>
public sealed class NavAgent : Component
{
    [SceneField] public float Speed { get; set; } = 3.5f;
    [SceneField] public float StoppingDistance { get; set; }

    public Vector3 Destination { get; private set; }
    public Vector3 Velocity { get; private set; }
    public bool HasDestination { get; private set; }

    public float RemainingDistance => HasDestination ? Flat(Destination - Position).Length() : 0f;

    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
        HasDestination = true;
    }

    public void Warp(Vector3 position)
    {
        Position = position;
        HasDestination = false;
        Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        if (!HasDestination)
        {
            return;
        }
        var to = Flat(Destination - Position);
        var distance = to.Length();
        var step = Speed * Scene.Clock.DeltaTime;
        if (distance <= StoppingDistance || distance < 1e-5f)
        {
            Velocity = Vector3.Zero;
            return;
        }
        var move = Math.Min(step, distance - StoppingDistance);
        Velocity = to / distance * Speed;
        Position += to / distance * move;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
