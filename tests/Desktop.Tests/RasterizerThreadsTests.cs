/*
 * Checks the thread count worked out from the processor count, and the override read through a
 * lookup.
 */
using Shopkeeper.Desktop.Platform;

namespace Shopkeeper.Desktop.Tests;

public class RasterizerThreadsTests
{
    /// <summary>
    /// One processor gets 1, not 2; 15 / 4 rounds down to 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    [InlineData(15, 3)]
    [InlineData(16, 4)]
    [InlineData(64, 4)]
    public void A_quarter_of_the_processors_at_least_two_and_at_most_four(int processors, int threads) =>
        Assert.Equal(threads, RasterizerThreads.For(processors));

    [Fact]
    public void A_count_the_player_set_is_kept()
    {
        // Off Linux null is expected even though the lookup answers "7".
        Assert.Equal(OperatingSystem.IsLinux() ? 7 : null, RasterizerThreads.Choose(name => name == RasterizerThreads.Variable ? "7" : null));
    }
}
