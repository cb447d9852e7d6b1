using System.Numerics;
using System.Text.Json.Nodes;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Input;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The numbers a test may change on the player rig; the rest are the fixture's.</summary>
public sealed record PlayerRigSettings
{
    public int Capacity { get; init; } = 3;
    public float ChargeSpeed { get; init; } = 2.5f;
    public float PickupFlySpeed { get; init; } = 2f;
    public float ThrowFlySpeed { get; init; } = 2f;
    public float MovementSpeed { get; init; } = 6f;
    public float AccelerationSpeed { get; init; } = 2f;
    public float RotateSpeed { get; init; } = 10f;
    public float Amplitude { get; init; } = 0.2f;

    /// <summary>The overrides of each fixture object, in the level file's own "set" form.</summary>
    internal Dictionary<string, Dictionary<string, float>> Overrides() => new()
    {
        ["Player"] = new()
        {
            ["MovementController._movementSpeed"] = MovementSpeed,
            ["MovementController._accelerationSpeed"] = AccelerationSpeed,
            ["RotationController._rotateSpeed"] = RotateSpeed,
            ["MoveMeshAnimation._amplitude"] = Amplitude,
            ["Interaction#ItemCharger._capasity"] = Capacity,
            ["Interaction#ItemCharger._speed"] = ChargeSpeed,
        },
        ["PlayerStack"] = new()
        {
            ["PlayerTransmitterPickUp._flySpeed"] = PickupFlySpeed,
            ["PlayerTransmitterThrow._flySpeed"] = ThrowFlySpeed,
        },
    };
}

/// <summary>The one player rig of the game tests, loaded from Fixtures/player-rig.json into a test world by the
/// scene loader, as the level is: the player at the origin, its pile 1 unit up glued to it, a joystick without a
/// dead zone. Build the rest of the test's scene, then <see cref="TestWorld.Begin"/>.</summary>
public sealed class PlayerRig
{
    private static readonly Lazy<string> FixtureText = new(() => File.ReadAllText(FixturePath));

    private PlayerRig(TestWorld world)
    {
        World = world;
        var scene = world.Scene;
        Player = scene.Find("/Player")!;
        Body = Player.FindChild("Body")!;
        Mesh = Body.FindChild("Mesh")!;
        Interaction = Player.FindChild("Interaction")!;
        Holder = scene.Find("/PlayerStack")!;
        Joystick = scene.Find("/Joystick")!.GetComponent<FloatingJoystick>()!;
        Movement = Player.GetComponent<MovementController>()!;
        Rotation = Player.GetComponent<RotationController>()!;
        Animator = Body.GetComponent<Animator>()!;
        HandRig = Body.GetComponent<HandRig>()!;
        Detector = Interaction.GetComponent<TriggerDetector>()!;
        Charger = Interaction.GetComponent<ItemCharger>()!;
        Stack = Holder.GetComponent<ItemStack>()!;
        Springs = Holder.GetComponent<SpringBones>()!;
        PickUp = Holder.GetComponent<PlayerTransmitterPickUp>()!;
        Throw = Holder.GetComponent<PlayerTransmitterThrow>()!;
    }

    public static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "player-rig.json");

    public TestWorld World { get; }
    public SceneObject Player { get; }
    public SceneObject Body { get; }
    public SceneObject Mesh { get; }
    /// <summary>The player's interaction volume, where the trigger routing and the charger live.</summary>
    public SceneObject Interaction { get; }
    /// <summary>The carried pile's holder.</summary>
    public SceneObject Holder { get; }
    public FloatingJoystick Joystick { get; }
    public MovementController Movement { get; }
    public RotationController Rotation { get; }
    public Animator Animator { get; }
    public HandRig HandRig { get; }
    public TriggerDetector Detector { get; }
    public ItemCharger Charger { get; }
    public ItemStack Stack { get; }
    public SpringBones Springs { get; }
    public PlayerTransmitterPickUp PickUp { get; }
    public PlayerTransmitterThrow Throw { get; }

    /// <summary>Loads the rig into <paramref name="world"/> with <paramref name="settings"/> applied.</summary>
    public static PlayerRig Load(TestWorld world, PlayerRigSettings? settings = null)
    {
        var root = JsonNode.Parse(FixtureText.Value, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var overrides = (settings ?? new PlayerRigSettings()).Overrides();
        foreach (var o in root["objects"]!.AsArray().OfType<JsonObject>())
        {
            if (overrides.TryGetValue((string)o["name"]!, out var set))
            {
                o["set"] = new JsonObject(set.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value))));
            }
        }
        SceneLoader.Place(world.Scene, SceneLoader.Load(root.ToJsonString(), FixturePath, GameHost.Types));
        return new PlayerRig(world);
    }

    /// <summary>The test's stick: joystick axes and whether the pointer is held, from the next frame on.</summary>
    public void Stick(float h, float v, bool held) => World.Input.Stick = new StickInput(new Vector2(h, v), held);
}
