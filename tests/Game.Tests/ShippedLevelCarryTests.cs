using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Characters;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Services;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Where a carried pile of the shipped level sits on the body that carries it.</summary>
public class ShippedLevelCarryTests
{
    [Theory]
    // who carries, boxes put in the pile
    [InlineData("player", 1)]
    [InlineData("player", 3)]
    [InlineData("visitor", 1)]
    [InlineData("helper", 2)]
    public void TheLowestBoxSitsInTheHandsInFrontOfTheChest(string who, int boxes)
    {
        var host = ShippedLevel.Start();
        var scene = host.Scene;
        // An open stall brings visitors in from the road; the first is on its way after a few seconds.
        scene.Find("/Hall/Stalls/Stall1")!.GetComponent<Stall>()!.Open();
        if (who == "helper")
        {
            scene.FindComponent<EmployeeManager>()!.CarryBuy();
        }
        host.Run(4f);
        var stack = who switch
        {
            "player" => scene.Find("/PlayerStack")!.GetComponent<ItemStack>()!,
            "visitor" => HolderOf<Visitor>(scene),
            _ => HolderOf<Emploee>(scene),
        };
        var pool = scene.Find("/Scene/BoxPool")!.GetComponent<ItemPool>()!;
        for (var i = 0; i < boxes; i++)
        {
            stack.MarkToAdd();
            var box = pool.GetFromPool();
            box.SetActive(true);
            stack.AddToStack(box);
        }
        var first = stack.SceneObject.GetChild(1);
        // Long enough for the arms to come up all the way.
        host.Run(0.6f);
        Assert.Equal(1f, stack.Rig!.Weight);
        var body = stack.Rig.SceneObject;
        var model = first.GetChild(0);
        var half = model.GetComponent<MeshRenderer>()!.Size * model.LossyScale * 0.5f;
        var inBox = Matrix4x4.Invert(model.WorldMatrix, out var m) ? m : throw new InvalidOperationException();
        foreach (var (side, hand) in new[] { (-1f, body.Find("Rig/ArmL/Hand")!), (1f, body.Find("Rig/ArmR/Hand")!) })
        {
            // In the box's own frame: at its own side, at its height, within its depth.
            var at = Vector3.Transform(hand.Position, inBox) * model.LossyScale;
            var radius = hand.GetComponent<MeshRenderer>()!.Size.X * hand.LossyScale.X * 0.5f;
            Assert.True(side * at.X > half.X - radius && side * at.X < half.X + radius + 0.03f, $"{hand.Path} at {at}, box half {half}");
            Assert.True(MathF.Abs(at.Y) < half.Y + 0.03f, $"{hand.Path} at {at}, box half {half}");
            Assert.True(MathF.Abs(at.Z) < half.Z, $"{hand.Path} at {at}, box half {half}");
        }
        var torso = body.Find("Rig/Torso")!;
        var torsoHalf = torso.GetComponent<MeshRenderer>()!.Size * torso.LossyScale * 0.5f;
        var head = body.Find("Rig/Head")!;
        var headRadius = head.GetComponent<MeshRenderer>()!.Size.Y * head.LossyScale.Y * 0.5f;
        var boxCentre = model.Position;
        // Level with the chest, below the chin.
        Assert.InRange(boxCentre.Y, torso.Position.Y - torsoHalf.Y, torso.Position.Y + torsoHalf.Y);
        Assert.True(boxCentre.Y < head.Position.Y - headRadius, $"box at {boxCentre.Y}, head from {head.Position.Y - headRadius}");
        // Straight ahead of the chest and close to it: its back face within a few centimetres of the front.
        var offset = boxCentre - torso.Position;
        var forward = body.Forward;
        var ahead = Vector3.Dot(offset with { Y = 0 }, forward with { Y = 0 });
        Assert.InRange(ahead - half.Z - torsoHalf.Z, -0.02f, 0.08f);
        Assert.InRange(MathF.Abs(Vector3.Dot(offset, body.Right)), 0f, 0.02f);
    }

    private static ItemStack HolderOf<T>(Scene scene) where T : class =>
        scene.AllObjects().First(o => o.ActiveInHierarchy && o.GetComponent<T>() != null)
            .FindChild("StackHolder")!.GetComponent<ItemStack>()!;
}
