/*
 * Checks how StoreWriter gathers changes into batches, with a Recorder standing where the file
 * would be. Tests set keys on their own thread while the writer calls Recorder.Write from another,
 * either by itself or because of a flush or Dispose. The Recorder can block or refuse a batch, and
 * otherwise notes it and applies it to Durable as a file would. The writer's last two arguments
 * are called when saving fails and when it works again.
 */
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Engine.Tests;

/// <summary>The store's writer against a target that records each batch, and can hold one back or refuse it.</summary>
public sealed class StoreWriterTests
{
    [Fact]
    public void EverythingPendingIsCommittedAtDispose()
    {
        var target = new Recorder();
        var writer = new StoreWriter(target, TimeProvider.System, _ => { }, () => { });
        // A thousand writes go to just ten keys, Key0 to Key9. Some may be committed before the
        // erase and some still pending, and the erase must remove both kinds.
        for (var i = 0; i < 1000; i++)
        {
            writer.Set("Key" + (i % 10), i);
        }
        writer.EraseAll();
        writer.Set("After", 1);

        writer.Dispose();

        Assert.Equal(0, writer.PendingCount);
        Assert.Equal(new Dictionary<string, long> { ["After"] = 1 }, target.Durable);
    }

    [Fact]
    public void WritesToOneKeyLandInTheOrderTheyWereMade()
    {
        var target = new Recorder();
        using var writer = new StoreWriter(target, TimeProvider.System, _ => { }, () => { });
        for (var i = 1; i <= 300; i++)
        {
            writer.Set("Money", i);
            // The flushes fall after 7, 14 and so on up to 294, which is 42 of them. The last six
            // writes are left to the flush after the loop.
            if (i % 7 == 0)
            {
                writer.Flush();
            }
        }
        writer.Flush();

        // The indexer throws if a batch lacks Money, so an empty batch would fail the test too.
        var seen = target.Batches.Select(b => b["Money"]).ToList();
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(300, target.Durable["Money"]);
        // Each flush has new values to write, so there are at least 300 / 7 = 42 batches. The
        // writer may add more by committing between flushes.
        Assert.True(seen.Count >= 300 / 7, $"{seen.Count} batches");
    }

    [Fact]
    public void AWriteMadeDuringACommitLandsInTheNextBatch()
    {
        var target = new Recorder { Hold = new ManualResetEventSlim(false) };
        using var writer = new StoreWriter(target, TimeProvider.System, _ => { }, () => { });
        writer.Set("Money", 1);
        // Past this point the writer is inside Write with the first batch and stays there until
        // Hold is set.
        Assert.True(target.Entered.Wait(TimeSpan.FromSeconds(10)), "the writer never started a commit");

        // Both calls have to return while the commit is blocked, since the test releases it only
        // afterwards.
        writer.Set("Level", 2);
        writer.Set("Money", 3);
        target.Hold.Set();
        writer.Flush();

        Assert.Equal(2, target.Batches.Count);
        // The Recorder copies the values after the hold ends, so a batch that still shared the
        // pending changes would show Money as 3 here.
        Assert.Equal(new Dictionary<string, long> { ["Money"] = 1 }, target.Batches[0]);
        Assert.Equal(new Dictionary<string, long> { ["Level"] = 2, ["Money"] = 3 }, target.Batches[1]);
    }

    [Theory]
    [InlineData(false, "Level=2|Money=5")]
    [InlineData(true, "erase|Level=2")]
    public void AFailedBatchGoesBackUnderTheNewerChanges(bool eraseBetween, string expected)
    {
        var failures = new List<string>();
        var target = new Recorder { Refuse = int.MaxValue };
        using var writer = new StoreWriter(target, TimeProvider.System, e => failures.Add(e.Message), () => failures.Add("recovered"));
        writer.Set("Money", 4);
        writer.Set("Level", 1);
        Assert.False(writer.Flush());
        // The refused batch is pending again in full: Money and Level.
        Assert.Equal(2, writer.PendingCount);

        // Without an erase, Money=5 replaces the returned 4. With one, the returned Money=4 is
        // dropped and the erase goes out with the batch. Level=2 replaces 1 in both cases.
        if (eraseBetween)
        {
            writer.EraseAll();
        }
        else
        {
            writer.Set("Money", 5);
        }
        writer.Set("Level", 2);
        target.Refuse = 0;
        Assert.True(writer.Flush());

        Assert.Equal(expected, target.Last);
        // However many attempts were refused in between, the failure is reported once, and the
        // recovery once after it.
        Assert.Equal(["refused", "recovered"], failures);
    }

    [Fact]
    public void OnceFramesAreMarkedABatchHoldsWholeFramesOnlyAndAFlushTakesTheRest()
    {
        var target = new Recorder();
        using var writer = new StoreWriter(target, TimeProvider.System, _ => { }, () => { });
        writer.BeginFrames();
        // Frame 1 buys a stall: its money and its flag. Frame 2 is still running when the writer looks.
        writer.Set("StallMoneyIn", 20);
        writer.Set("StallFirstBought", 1);
        writer.EndFrame();
        writer.Set("Money", 5);
        Assert.True(SpinWait.SpinUntil(() => target.Durable.ContainsKey("StallFirstBought"), TimeSpan.FromSeconds(10)));
        // Several intervals give the writer time to look again, so Money is still pending because
        // its frame is open and not because the writer was slow.
        Thread.Sleep(StoreWriter.Interval * 3);
        Assert.False(target.Durable.ContainsKey("Money"));
        Assert.Equal(1, writer.PendingCount);
        Assert.All(target.Batches, b => Assert.Equal(b.ContainsKey("StallMoneyIn"), b.ContainsKey("StallFirstBought")));

        writer.EndFrame();
        Assert.True(SpinWait.SpinUntil(() => target.Durable.ContainsKey("Money"), TimeSpan.FromSeconds(10)));
        // No EndFrame follows, so only the flush can bring this key out.
        writer.Set("Level", 2);
        writer.Flush();
        Assert.Equal(2, target.Durable["Level"]);
        Assert.Equal(0, writer.PendingCount);
    }

    private sealed class Recorder : IBatchTarget
    {
        public ManualResetEventSlim Entered { get; } = new(false);

        public ManualResetEventSlim? Hold { get; init; }

        /// <summary>
        /// Set by the test's thread and read by the writer's, hence volatile.
        /// </summary>
        private volatile int _refuse;

        /// <summary>How many batches to refuse before taking any.</summary>
        public int Refuse { get => _refuse; set => _refuse = value; }

        public List<Dictionary<string, long>> Batches { get; } = new();

        public Dictionary<string, long> Durable { get; } = new();

        public string Last { get; private set; } = "";

        public void Write(StoreBatch batch)
        {
            // Signalled before the hold and the refusal, so a waiting test learns that a commit
            // began, not that it succeeded.
            Entered.Set();
            Hold?.Wait();
            if (_refuse > 0)
            {
                _refuse--;
                // Thrown before anything is recorded, so a refused batch leaves Batches, Durable
                // and Last as they were.
                throw new IOException("refused");
            }
            Batches.Add(new Dictionary<string, long>(batch.Values));
            // The erase comes before the values, so a batch with an erase and After=1 leaves just
            // After.
            if (batch.EraseAll)
            {
                Durable.Clear();
            }
            foreach (var (k, v) in batch.Values)
            {
                Durable[k] = v;
            }
            Last = string.Join("|", (batch.EraseAll ? ["erase"] : Array.Empty<string>())
                .Concat(batch.Values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
        }
    }
}
