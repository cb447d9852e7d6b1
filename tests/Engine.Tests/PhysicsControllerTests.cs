/*
 * Walks a character controller into solid colliders and checks that it stops, slides or frees
 * itself without ending a checked frame inside one. `Walk` turns a set velocity into one
 * controller move per frame and keeps the displacement that the controller reports. Tests place
 * obstacles with `Solid` and a walker with `Character`, begin the scene, then run frames and test
 * the position with `AssertClear`. xUnit makes a new class instance for each case, so no obstacle
 * carries over between them.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Tests;

/// <summary>Walks its controller at a set velocity in every frame step, as the player's movement does.</summary>
internal sealed class Walk : Component
{
    public Vector3 Velocity { get; set; }
    /// <summary>
    /// What the controller returned for the latest frame, after blocking and sliding, so it can be
    /// shorter than velocity times frame time or point elsewhere.
    /// </summary>
    public Vector3 LastDisplacement { get; private set; }

    /// <summary>
    /// Needs a CharacterController on the same object; `Character` adds one before this component.
    /// </summary>
    protected internal override void Update() =>
        LastDisplacement = GetComponent<CharacterController>()!.Move(Velocity * Scene.Clock.DeltaTime);
}

public sealed class PhysicsControllerTests
{
    /// <summary>
    /// Shared by `Character` and `AssertClear`, so the shape that is tested stays the shape that
    /// walks.
    /// </summary>
    private const float Radius = 0.35f;

    private readonly Scene _scene = CoreTestKit.NewScene();

    private void Solid(Collider collider, Vector3 at, float yaw = 0f, SceneObject? parent = null)
    {
        var obj = new SceneObject("Solid");
        obj.AddComponent(collider);
        if (parent == null)
        {
            _scene.Add(obj);
        }
        else
        {
            obj.SetParent(parent, keepWorld: false);
        }
        // Set after the object has its parent or scene, because these are world values. Setting
        // them earlier under `keepWorld: false` would make them offsets from the parent.
        obj.Position = at;
        obj.EulerAngles = new Vector3(0f, yaw, 0f);
    }

    // A wall along x whose near face is at z = 1.9, and one along z whose near face is at x = 1.9.
    private void WallAhead() => Solid(new BoxCollider { Size = new Vector3(20f, 2f, 0.2f) }, new Vector3(0f, 1f, 2f));
    private void WallRight() => Solid(new BoxCollider { Size = new Vector3(0.2f, 2f, 20f) }, new Vector3(2f, 1f, 0f));

    private Walk Character(Vector3 velocity)
    {
        var obj = new SceneObject("Character");
        obj.AddComponent(new CharacterController { Radius = Radius, Height = 1.8f });
        var walk = obj.AddComponent(new Walk { Velocity = velocity });
        _scene.Add(obj);
        return (Walk)walk;
    }

    /// <summary>
    /// The expected ends follow from the radius. A wall face at 1.9 stops the centre at 1.9 - 0.35
    /// = 1.55. The sphere's near point is at 1.5 - 0.5 = 1.0, which gives 0.65. Free movement is
    /// speed times time: 1 × 0.1 × 50 = 5 along the wall, and 1 × 0.1 × 30 = 3 past the trigger.
    /// </summary>
    [Theory]
    // One 0.1 s frame at 40 u/s would carry it 4 units, through the 0.2 thick wall.
    [InlineData("head-on at speed", 0f, 40f, 0.1f, 1, 0f, 1.55f)]
    [InlineData("diagonal slides along", 1f, 1f, 0.1f, 50, 5f, 1.55f)]
    [InlineData("diagonal into a corner at speed", 30f, 30f, 0.1f, 10, 1.55f, 1.55f)]
    [InlineData("sphere head-on", 0f, 3f, 0.02f, 100, 0f, 0.65f)]
    [InlineData("own child and triggers do not block", 0f, 1f, 0.1f, 30, 0f, 3f)]
    public void A_controller_slides_along_solids_and_never_passes_through(
        string setup, float vx, float vz, float dt, int frames, float endX, float endZ)
    {
        // The upward speed of 5 is there to be ignored: the end height and the last vertical
        // displacement must both be 0.
        var walk = Character(new Vector3(vx, 5f, vz));
        switch (setup)
        {
            case "sphere head-on":
                Solid(new SphereCollider { Radius = 0.5f }, new Vector3(0f, 0.5f, 1.5f));
                break;
            case "own child and triggers do not block":
                Solid(new BoxCollider { Size = new Vector3(2f) }, new Vector3(0f, 0f, 0.5f), parent: walk.SceneObject);
                Solid(new BoxCollider { Size = new Vector3(4f, 2f, 0.2f), IsTrigger = true }, new Vector3(0f, 1f, 2f));
                break;
            case "diagonal into a corner at speed":
                WallAhead();
                WallRight();
                break;
            default:
                WallAhead();
                break;
        }
        _scene.Begin();

        for (var i = 0; i < frames; i++)
        {
            _scene.Frame(dt);
            AssertClear(walk.SceneObject);
        }

        var end = walk.SceneObject.Position;
        Assert.Equal(endX, end.X, 2);
        Assert.Equal(endZ, end.Z, 2);
        Assert.Equal(0f, end.Y);
        Assert.Equal(0f, walk.LastDisplacement.Y);
    }

    [Theory]
    [InlineData(0.3f, 0f, 1f)]
    [InlineData(-2f, 0f, 1f)]
    [InlineData(0f, 6f, -1f)]
    [InlineData(3f, 3f, -1f)]
    public void A_controller_stays_out_of_a_turned_box(float startX, float startZ, float towardsZ)
    {
        Solid(new BoxCollider { Size = new Vector3(2f, 2f, 2f) }, new Vector3(0f, 1f, 3f), yaw: 30f);
        // Aims at the box centre at 4 units/s. `towardsZ` then tilts the path, so the walker meets
        // the turned box off its centre line and has a direction to slide in.
        var toBox = Vector3.Normalize(new Vector3(0f, 0f, 3f) - new Vector3(startX, 0f, startZ));
        var walk = Character(toBox * 4f + new Vector3(0f, 0f, towardsZ));
        walk.SceneObject.Position = new Vector3(startX, 0f, startZ);
        _scene.Begin();

        var moved = 0f;
        for (var i = 0; i < 60; i++)
        {
            _scene.Frame(1f / 30f);
            AssertClear(walk.SceneObject);
            // Adds up path length, not distance from the start, so going round the box counts in
            // full. Unhindered, the 2 s would give more than 8 units.
            moved += new Vector2(walk.LastDisplacement.X, walk.LastDisplacement.Z).Length();
        }

        // Pressed against a face it keeps sliding round the box rather than sticking.
        Assert.True(moved > 2f, $"moved only {moved}");
    }

    [Fact]
    public void A_controller_spawned_wedged_between_solids_walks_out()
    {
        // The gap between the two boxes is 0.5 wide, narrower than the character.
        Solid(new BoxCollider { Size = new Vector3(1f, 2f, 2f) }, new Vector3(-0.75f, 1f, 0f));
        Solid(new BoxCollider { Size = new Vector3(1f, 2f, 2f) }, new Vector3(0.75f, 1f, 0f));
        // It starts at x = 0 with a width of 0.7 in the 0.5 gap, so it overlaps each box by 0.1.
        // That is why clearance is checked only at the end.
        var walk = Character(new Vector3(0f, 0f, 1f));
        _scene.Begin();

        _scene.Frames(30, 0.1f);

        // Out past the boxes' ends (their corners push it a little further on the way) and free.
        Assert.InRange(walk.SceneObject.Position.Z, 3f, 3.5f);
        // The boxes mirror each other about x = 0, so their sideways pushes must cancel out.
        Assert.Equal(0f, walk.SceneObject.Position.X, 3);
        AssertClear(walk.SceneObject);
    }

    /// <summary>
    /// The radius is cut by 0.001 so that resting against a face does not count as being inside it.
    /// Passing the character leaves its own colliders out, which the case with a solid child relies
    /// on. The height must match the one set in `Character`.
    /// </summary>
    private void AssertClear(SceneObject character)
    {
        var at = character.Position;
        Assert.False(_scene.Physics.OverlapsSolid(at, Radius - 1e-3f, 1.8f, character), $"inside a solid at {at}");
    }
}
