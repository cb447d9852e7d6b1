using System.Runtime;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

/// <summary>The region is the whole process's: these run alone, so no other test's allocations use its budget up.</summary>
[CollectionDefinition(nameof(NoCollectionsTests), DisableParallelization = true)]
public sealed class NoCollectionsCollection
{
}

[Collection(nameof(NoCollectionsTests))]
public class NoCollectionsTests
{
    [Fact]
    public void A_region_is_open_until_disposed_and_one_asked_for_inside_it_is_not_opened()
    {
        using (var outer = NoCollections.For(128L << 20))
        {
            Assert.True(outer.IsOpen);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
            var inner = NoCollections.For(1 << 20);
            Assert.False(inner.IsOpen);
            inner.Dispose();
            // Not its own to close.
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        // The inner one, never opened, left the outer one open for its owner to close.
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_region_whose_budget_ran_out_is_closed_already_and_disposes_quietly()
    {
        var region = NoCollections.For(1 << 20);
        Assert.True(region.IsOpen);
        var kept = new List<byte[]>();
        for (var i = 0; i < 32; i++)
        {
            kept.Add(new byte[1 << 20]);
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        region.Dispose();
        Assert.Equal(32, kept.Count);
        // And the next start opens a region again.
        using var next = NoCollections.For(1 << 20);
        Assert.True(next.IsOpen);
    }
}
