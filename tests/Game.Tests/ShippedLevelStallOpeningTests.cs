using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>How a stall of the shipped level comes into view when it opens.</summary>
public class ShippedLevelStallOpeningTests
{
    [Theory]
    // the stall, whether the shopkeeper buys it on its price marker with the first start's money (else the test
    // opens it, half a second in)
    [InlineData("Stall1", true)]
    [InlineData("Stall2", false)]
    [InlineData("Stall3", false)]
    [InlineData("Stall4", false)]
    public void NothingOfAStallShowsAheadOfItsModelGrowingIn(string name, bool bought)
    {
        var host = ShippedLevel.Start();
        var stallObject = host.Scene.Find("/Hall/Stalls/" + name)!;
        var stall = stallObject.GetComponent<Stall>()!;
        var model = stallObject.FindChild("Mesh")!;
        host.Run(0.5f);
        Assert.All(Drawn(stallObject), part => Assert.Equal(0f, Size(part)));
        if (bought)
        {
            ShippedLevel.Play(host, 0f, $"{{\"t\": 0, \"teleport\": \"/Hall/Stalls/{name}/Marker\"}}");
        }
        else
        {
            stall.Open();
            // The frame it opens: the solid block and the stocking volume are live, nothing is drawn yet.
            Assert.True(stallObject.FindChild("Dressing")!.ActiveInHierarchy);
            Assert.All(Drawn(stallObject), part => Assert.Equal(0f, Size(part)));
        }
        var seen = 0;
        // Paying takes a moment, growing in a second.
        for (var frame = 0; frame < 240; frame++)
        {
            host.Run(1f / 60f);
            foreach (var part in Drawn(stallObject))
            {
                seen++;
                Assert.True(Size(part) <= model.LossyScale.Y + 1e-4f,
                    $"{part.SceneObject.Path} at {Size(part)} while the model is at {model.LossyScale.Y}, frame {frame}");
            }
        }
        Assert.True(seen > 0);
        // Grown: the model, its board and a first opening's goods at full size.
        Assert.Equal(1f, model.LossyScale.Y, 4);
        Assert.True(stall.ItemCount > 0);
        Assert.Equal(stall.ItemCount, stallObject.Find("Mesh/Slots")!.Children.Count(s => s.ActiveInHierarchy));
        Assert.Equal(1f, stallObject.Find("Mesh/Board")!.LossyScale.Y, 4);
    }

    /// <summary>Everything of the stall the window would draw: meshes, particles and world labels with something to
    /// show, on objects that are on; not its price marker, which is there before the stall.</summary>
    private static IEnumerable<Component> Drawn(SceneObject stall) =>
        stall.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && !o.IsDescendantOf(stall.FindChild("Marker")!))
            .SelectMany(o => o.Components)
            .Where(c => c.Enabled && c is MeshRenderer or ParticleSystem or WorldImage or WorldText { Text.Length: > 0 });

    private static float Size(Component part) => part.SceneObject.LossyScale.Y;
}
