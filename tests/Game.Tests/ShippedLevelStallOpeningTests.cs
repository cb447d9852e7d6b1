using Shopkeeper.Engine;

namespace Shopkeeper.Game.Tests;

/// <summary>How a stall of the shipped level comes into view when it opens.</summary>
public class ShippedLevelStallOpeningTests
{
    [Theory]
    // the stall, whether the level opens it at the start (else the test does, half a second in)
    [InlineData("Stall1", true)]
    [InlineData("Stall2", true)]
    [InlineData("Stall3", false)]
    [InlineData("Stall4", false)]
    public void NothingOfAStallShowsAheadOfItsModelGrowingIn(string name, bool openedByTheLevel)
    {
        var host = ShippedLevel.Start();
        var stallObject = host.Scene.Find("/Hall/Stalls/" + name)!;
        var stall = stallObject.GetComponent<Stall>()!;
        var model = stallObject.FindChild("Mesh")!;
        if (!openedByTheLevel)
        {
            host.Run(0.5f);
            Assert.All(Drawn(stallObject), part => Assert.Equal(0f, Size(part)));
            stall.Open();
            // The frame it opens: the solid block and the stocking volume are live, nothing is drawn yet.
            Assert.True(stallObject.FindChild("Dressing")!.ActiveInHierarchy);
            Assert.All(Drawn(stallObject), part => Assert.Equal(0f, Size(part)));
        }
        var seen = 0;
        for (var frame = 0; frame < 90; frame++)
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
        Assert.Equal(stall.ItemsCount, stallObject.Find("Mesh/Slots")!.Children.Count(s => s.ActiveInHierarchy));
        Assert.Equal(1f, stallObject.Find("Mesh/Board")!.LossyScale.Y, 4);
    }

    /// <summary>Everything under the stall the window would draw: meshes, particles and world labels with something
    /// to show, on objects that are on.</summary>
    private static IEnumerable<Component> Drawn(SceneObject root) =>
        root.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy)
            .SelectMany(o => o.Components)
            .Where(c => c.Enabled && c is MeshRenderer or ParticleSystem or WorldImage or WorldText { Text.Length: > 0 });

    private static float Size(Component part) => part.SceneObject.LossyScale.Y;
}
