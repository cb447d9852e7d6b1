using Shopkeeper.Engine;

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
}
