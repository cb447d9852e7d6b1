using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Characters;

namespace Shopkeeper.Game.Tests;

/// <summary>Every queue of the shipped level has reachable room for everyone the visitor flow can bring.</summary>
public class QueueRoomTests
{
    [Fact]
    public void Every_place_of_every_queue_is_reachable_with_everything_bought()
    {
        var host = ShippedLevel.Start();

        Assert.Empty(QueueRoom.Problems(host.Scene));
    }

    [Theory]
    // Six stalls: three visitors for each of the first two, two for each of the next four.
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(6, 14)]
    [InlineData(8, 16)]
    public void The_most_visitors_a_level_brings_adds_up_the_openings(int stalls, int visitors) =>
        Assert.Equal(visitors, ShippedLevel.Start().Scene.FindComponent<VisitorManager>()!.MaxVisitorsFor(stalls));

    [Fact]
    public void A_queue_whose_places_lie_in_a_closed_off_pocket_is_refused_place_by_place()
    {
        // Walls all round the fruit stall's line, clear of it: every place is open floor, each line between two is
        // clear, and none can be walked to from the exit.
        var places = Enumerable.Range(0, 8).Select(ShippedLevel.Start().Scene.Find(Fruit)!.GetComponent<VisitorQueue>()!.GetVisitorPosition).ToList();
        var (minX, maxX) = (places.Min(p => p.X) - 1f, places.Max(p => p.X) + 1f);
        var (minZ, maxZ) = (places.Min(p => p.Z) - 1f, places.Max(p => p.Z) + 1f);
        string Wall(string name, float x, float z, float sx, float sz) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $$"""{ "name": "{{name}}", "instanceOf": "Wall", "position": [{{x}}, 1.5, {{z}}], "scale": [{{sx}}, 3, {{sz}}] },""");
        var pocket = string.Join("\n",
            Wall("PocketN", (minX + maxX) / 2, maxZ, maxX - minX + 0.3f, 0.3f), Wall("PocketS", (minX + maxX) / 2, minZ, maxX - minX + 0.3f, 0.3f),
            Wall("PocketW", minX, (minZ + maxZ) / 2, 0.3f, maxZ - minZ + 0.3f), Wall("PocketE", maxX, (minZ + maxZ) / 2, 0.3f, maxZ - minZ + 0.3f));
        var text = File.ReadAllText(ShippedLevel.Path);
        var at = text.IndexOf("\"objects\": [", StringComparison.Ordinal) + "\"objects\": [".Length;
        using var temp = new TempFolder("shopkeeper-pocket-");
        var level = temp.File("pocket.json");
        File.WriteAllText(level, text.Insert(at, "\n" + pocket));
        var host = new GameHost(level, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);
        Directory.Delete(Path.GetDirectoryName(level)!, recursive: true);

        var fruit = QueueRoom.Problems(host.Scene).Where(p => p.StartsWith(Fruit + "#VisitorQueue", StringComparison.Ordinal)).ToList();

        Assert.Equal(8, fruit.Count);
        Assert.All(fruit, p => Assert.EndsWith("cannot be reached from /VisitorExit", p));
    }

    private const string Fruit = "/Hall/Stalls/Stall1";
}
