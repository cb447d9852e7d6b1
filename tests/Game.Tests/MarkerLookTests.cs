using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Game.Tests;

/// <summary>The floor marks that do something read apart at a glance from the footprints where stalls are yet to
/// stand: the storage's stand mark, the till's serve mark and the empty stall places are each a colour of their own.</summary>
public class MarkerLookTests
{
    private const float Apart = 0.2f;

    private static float Distance(Color a, Color b) => MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));

    private static Color ColourOf(SceneObject o) => o.GetComponent<MeshRenderer>()!.Color;

    [Fact]
    public void The_storage_mark_the_serve_mark_and_the_empty_places_are_told_apart()
    {
        var host = ShippedLevel.Start();
        var scene = host.Scene;
        var stand = ColourOf(scene.Find("/Hall/StorageCorner/FloorMark")!);
        var serve = ColourOf(scene.Find("/CashBox/ServeMark")!);
        var places = scene.Find("/Hall/StallPlaces")!.Children.Select(ColourOf).ToList();
        Assert.NotEmpty(places);

        Assert.True(Distance(stand, serve) >= Apart, $"the stand mark {stand} and the serve mark {serve}");
        foreach (var place in places)
        {
            Assert.True(Distance(stand, place) >= Apart, $"the stand mark {stand} and a stall's place {place}");
            Assert.True(Distance(serve, place) >= Apart, $"the serve mark {serve} and a stall's place {place}");
        }
    }
}
