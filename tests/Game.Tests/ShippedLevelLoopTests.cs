using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>The first loop on the level the game ships: storage into the hands, hands onto a stall.</summary>
public class ShippedLevelLoopTests
{
    private const string Storage = "/Hall/StorageCorner/FloorMark";
    private const string Stall2Volume = "/Hall/Stalls/Stall2/Dressing/Volume";

    [Fact]
    public void BoxesGoFromTheStorageIntoTheHandsUpToCapacityThenOntoTheStallsFreeSlots()
    {
        var host = ShippedLevel.Start();
        var scene = host.Scene;
        var stack = scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!;
        var charger = scene.FindComponent<ItemCharger>()!;
        var stall = scene.Find("/Hall/Stalls/Stall2")!.GetComponent<Stall>()!;
        var boxPool = scene.Find("/Scene/BoxPool")!.GetComponent<ItemPool>()!;
        ShippedLevel.Open(host, "/Hall/Stalls/Stall1", "/Hall/Stalls/Stall2");
        ShippedLevel.RevealStorage(host);
        host.Run(0.5f);
        // The stall opens full and visitors take its goods off in play; three go now, so the first delivery has
        // room before any visitor reaches a stall (the first one needs some six seconds from the road).
        for (var i = 0; i < 3; i++)
        {
            stall.DisableNextItem();
        }
        var before = stall.ItemCount;
        // Visitors keep shopping meanwhile: each item one takes carries a box from the pool away in its hands.
        var taken = 0;
        stall.OnVisitorGo.Subscribe(() => taken++);
        var takenElsewhere = 0;
        scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!.OnVisitorGo.Subscribe(() => takenElsewhere++);
        Assert.True(stall.ItemsToFill >= charger.Capacity, $"the stall opens with {stall.ItemCount} of {stall.ItemsCount}");
        var boxes = BoxesOf(scene);
        Assert.Equal(boxes, boxPool.FreeCount);

        // Long enough for every charge and flight; staying on afterwards hands out nothing more.
        ShippedLevel.Play(host, 4f, $"{{\"t\": 0, \"teleport\": \"{Storage}\"}}");
        Assert.Equal(charger.Capacity, stack.CountInStack);
        Assert.Equal(charger.Capacity, stack.InteractionCount);
        Assert.False(charger.IsCharging);

        ShippedLevel.Play(host, 1.2f, $"{{\"t\": 0, \"teleport\": \"{Stall2Volume}\"}}");
        Assert.True(stack.IsEmpty);
        Assert.Equal(before + charger.Capacity - taken, stall.ItemCount);
        Assert.Equal(stall.ItemCount, ShownSlots(stall));
        // Every box the level made is back in its pool but those in visitors' hands: the flown ones went back
        // when they landed.
        Assert.Equal(boxes, BoxesOf(scene));
        Assert.Equal(boxes - taken - takenElsewhere, boxPool.FreeCount);
        Assert.Equal(0, scene.FaultCount);
        Assert.Empty(ShippedLevel.Errors(host));
    }

    private static int ShownSlots(Stall stall) =>
        stall.SceneObject.Find("Mesh/Slots")!.Children.Count(s => s.ActiveSelf);

    private static int BoxesOf(Scene scene) => scene.AllObjects().Count(o => o.Name == "Box" && !o.IsTemplate);
}
