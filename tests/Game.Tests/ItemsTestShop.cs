using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The carrying loop's pieces, laid out as the level lays them out: the player rig (its trigger routing,
/// charger, trailing pile and both transmitters) and, built in code, storages and stalls with their trigger
/// volumes.</summary>
internal sealed class ItemsTestShop
{
    public ItemsTestShop(TestWorld world) => World = world;

    public TestWorld World { get; }
    public PlayerRig Rig { get; private set; } = null!;
    public SceneObject Player => Rig.Player;
    public SceneObject Holder => Rig.Holder;
    public TriggerDetector Detector => Rig.Detector;
    public ItemCharger Charger => Rig.Charger;
    public ItemStack Stack => Rig.Stack;
    public PlayerTransmitterPickUp PickUp => Rig.PickUp;
    public PlayerTransmitterThrow Throw => Rig.Throw;
    public Animator Animator => Rig.Animator;
    public SpringBones Springs => Rig.Springs;

    /// <summary>The player rig at the origin; its pile trails a point 1 unit up with factor 1 (glued).</summary>
    public ItemsTestShop WithPlayer(int capacity = 3, float chargeSpeed = 2.5f, float pickupFlySpeed = 2f, float throwFlySpeed = 2f)
    {
        Rig = PlayerRig.Load(World, new PlayerRigSettings
        {
            Capacity = capacity,
            ChargeSpeed = chargeSpeed,
            PickupFlySpeed = pickupFlySpeed,
            ThrowFlySpeed = throwFlySpeed,
        });
        return this;
    }

    /// <summary>A storage whose 2×2×2 trigger volume is centred at <paramref name="at"/>.</summary>
    public Storage AddStorage(Vector3 at, string name = "Storage")
    {
        var o = World.Add(name, at);
        var storage = o.AddComponent<Storage>();
        var volume = Volume(o);
        TestWorld.Set(storage, "_staticItemCollider", volume);
        TestWorld.Set(storage, "_interactActionParticle", World.Add("Burst", parent: o).AddComponent(new ParticleSystem { PlayOnEnable = false }));
        TestWorld.Set(storage, "_interactionParticle", World.Add("Glow", parent: o).AddComponent<ParticleSystem>());
        return storage;
    }

    /// <summary>A closed stall of <paramref name="slots"/> hidden slots with its 2×2×2 volume at <paramref name="at"/>.</summary>
    public Stall AddStall(Vector3 at, int slots = 8, float bounceSpeed = 2f, string name = "Stall", SceneObject? parent = null, int saleValue = 2)
    {
        var o = World.Add(name, at, parent);
        var stall = o.AddComponent<Stall>();
        var items = World.Add("Items", parent: o);
        for (var i = 0; i < slots; i++)
        {
            var slot = World.Add("Slot" + i, new Vector3(i * 0.3f, 1f, 0f), items);
            World.Add("Model", new Vector3(0f, 1f, 0f), slot);
            slot.SetActive(false);
        }
        var label = World.Add("Label", new Vector3(0f, 2f, 0f), o);
        label.LocalScale = Vector3.Zero;
        label.AddComponent<WorldText>();
        var dressing = World.Add("Dressing", parent: o);
        dressing.SetActive(false);
        TestWorld.Set(stall, "_itemToActivate", dressing);
        TestWorld.Set(stall, "_mesh", World.Add("Mesh", parent: o));
        TestWorld.Set(stall, "_itemsParent", items);
        TestWorld.Set(stall, "_animationSpeed", bounceSpeed);
        TestWorld.Set(stall, "_saleValue", saleValue);
        TestWorld.Set(stall, "_itemsCountText", label);
        TestWorld.Set(stall, "_emptyImage", World.Add("Empty", new Vector3(0f, 1.5f, 0f), o));
        Volume(o);
        return stall;
    }

    /// <summary>The charger display at <paramref name="storage"/>: caption hidden, timer hidden.</summary>
    public (SceneObject Caption, SceneObject Timer, WorldImage Fill, WorldText Info) AddRenderer(Storage storage)
    {
        var o = World.Add("Display", parent: storage.SceneObject);
        var renderer = o.AddComponent<ItemChargerRenderer>();
        var caption = World.Add("Caption", parent: o);
        caption.LocalScale = Vector3.Zero;
        var info = caption.AddComponent<WorldText>();
        var timer = World.Add("Timer", parent: o);
        timer.SetActive(false);
        var fill = timer.AddComponent<WorldImage>();
        TestWorld.Set(renderer, "_textCanvas", caption);
        TestWorld.Set(renderer, "_staticItemCollider", VolumeOf(storage).GetComponent<StaticItemCollider>());
        TestWorld.Set(renderer, "_timerCanvas", timer);
        TestWorld.Set(renderer, "_fillerImage", fill);
        TestWorld.Set(renderer, "_infoInHand", info);
        return (caption, timer, fill, info);
    }

    public SceneObject VolumeOf(Component owner) => owner.SceneObject.FindChild("Volume")!;

    /// <summary>Moves the player onto <paramref name="at"/> and runs one 0.02 s frame, so contacts settle.</summary>
    public void WalkTo(Vector3 at)
    {
        Player.Position = at;
        World.Step(0.02f);
    }

    /// <summary>Boxes made so far, wherever they are.</summary>
    public int BoxesMade() => World.Scene.AllObjects().Count(o => o.Name == "Box" && !o.IsTemplate);

    private StaticItemCollider Volume(SceneObject owner)
    {
        var v = World.Add("Volume", parent: owner);
        v.AddComponent(new BoxCollider { Size = new Vector3(2f), IsTrigger = true });
        var marker = v.AddComponent<StaticItemCollider>();
        TestWorld.Set(marker, "_mainParentItem", owner);
        return marker;
    }
}
