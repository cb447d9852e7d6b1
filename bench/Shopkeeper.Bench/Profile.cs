/*
 * Plays one named benchmark outside the benchmark runner and prints its cost per frame to the
 * console. Run picks the benchmark by name, calls its Setup and then takes one of two paths. The
 * plain names time whole operations of perOp frames and report wall time, processor time,
 * allocated bytes and collections. The names ending in "-frames" go to Frames, which steps single
 * frames and groups them by bytes allocated. AllocationSamples listens to the runtime's events
 * during the timed loop only, and Run prints its tally at the end.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Shopkeeper.Bench;

/// <summary>A benchmark's frames in a plain loop after its own setup, for a profiler to sample; with "allocs", the
/// types the runtime's allocation samples (one per 100 KB or so) name during the loop.</summary>
internal static class Profile
{
    /// <summary>
    /// Returns 0 after a run and 2 for an unknown name, which Program passes on as the exit code.
    /// The allocs flag matters only to names that break out of the switch; the "-frames" names
    /// return before a listener exists.
    /// </summary>
    public static int Run(string what, int frames, bool allocs)
    {
        Action frame;
        int perOp;
        switch (what)
        {
            case "crowd" or "crowd10":
                var crowd = new CrowdBench { Shops = what == "crowd" ? 100 : 10 };
                crowd.Setup();
                frame = crowd.Frames;
                perOp = 120;
                break;
            case "stress-frames":
                var stressed = new StressBench();
                stressed.Setup();
                return Frames("stress", () => stressed.Host.Frame(1f / 60f), frames);
            case "feedback-frames" or "feedback-off-frames":
                var fed = new FeedbackBench { Shown = what == "feedback-frames" };
                fed.Setup();
                // The result is dropped because the totals below can be read only once the frames
                // have played.
                Frames(what, fed.Step, frames);
                Console.WriteLine($"// {what}: {fed.CoinsCollected} coins taken up, {fed.BoxesLanded} boxes landed");
                return 0;
            case "feedback":
                var feedback = new FeedbackBench();
                feedback.Setup();
                frame = feedback.Frames;
                perOp = 600;
                break;
            case "stress":
                var stress = new StressBench();
                stress.Setup();
                frame = stress.Frames;
                perOp = 600;
                break;
            default:
                Console.Error.WriteLine("--profile crowd|crowd10|stress|stress-frames|feedback|feedback-frames|feedback-off-frames [FRAMES] [allocs]");
                return 2;
        }
        // Only whole operations run, and at least one: 1000 frames at 600 per operation give one
        // operation of 600 frames, and 6000 at 120 give 50. The figures therefore divide by n, not
        // by the frames asked for.
        var ops = Math.Max(1, frames / perOp);
        using var listener = allocs ? new AllocationSamples() : null;
        var gcs = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        // Counts this thread's allocations alone, while the processor time below covers every
        // thread of the process and so can exceed the wall time.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        // Each operation timed alone as well: on a shared machine the median and the fastest of them say more than
        // the mean, which one busy second can double.
        var each = new double[ops];
        for (var i = 0; i < ops; i++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            frame();
            // Milliseconds per operation become microseconds per frame: 60 ms over 120 frames
            // gives 500.
            each[i] = (clock.Elapsed.TotalMilliseconds - start) * 1000 / perOp;
        }
        clock.Stop();
        // Sorting puts the fastest run at index 0 and the median at ops / 2, but loses the order
        // in which the runs were played.
        Array.Sort(each);
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var n = ops * perOp;
        Console.WriteLine($"// {what}: {n} frames, {clock.Elapsed.TotalMilliseconds * 1000 / n:F1} µs wall and {cpu.TotalMilliseconds * 1000 / n:F1} µs processor a frame, {(double)bytes / n:F1} B a frame");
        Console.WriteLine($"// per frame over {ops} runs of {perOp} frames: median {each[ops / 2]:F1} µs, fastest {each[0]:F1} µs");
        Console.WriteLine($"// collections during the loop: gen0 {GC.CollectionCount(0) - gcs.Item1}, gen1 {GC.CollectionCount(1) - gcs.Item2}, gen2 {GC.CollectionCount(2) - gcs.Item3}; heap {GC.GetTotalMemory(false) / 1e6:F0} MB");
        listener?.Print();
        return 0;
    }

    /// <summary>A benchmark's level frame by frame: how many frames allocate anything, and how much, by size.</summary>
    private static int Frames(string what, Action step, int frames)
    {
        var sizes = new SortedDictionary<long, int>();
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating++;
                sizes[bytes] = sizes.GetValueOrDefault(bytes) + 1;
            }
        }
        Console.WriteLine($"// {what}: {allocating} of {frames} frames allocate");
        // The commonest sizes come first; equal counts keep the dictionary's ascending size, as
        // the sort is stable.
        foreach (var (size, count) in sizes.OrderByDescending(s => s.Value).Take(15))
        {
            Console.WriteLine($"//   {count,6} frames of {size} B");
        }
        return 0;
    }

    private sealed class AllocationSamples : EventListener
    {
        /// <summary>
        /// Must stay a field initializer: the base constructor can already call back into this
        /// class, before any constructor body here would run.
        /// </summary>
        private readonly Dictionary<string, int> _types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event's name.
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.Payload != null)
            {
                var i = e.PayloadNames!.IndexOf("TypeName");
                var type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
                // Events arrive on whichever thread raised them, so counting and printing share
                // this lock.
                lock (_types)
                {
                    _types[type] = _types.GetValueOrDefault(type) + 1;
                }
            }
        }

        public void Print()
        {
            lock (_types)
            {
                foreach (var (type, count) in _types.OrderByDescending(t => t.Value))
                {
                    Console.WriteLine($"//   {count,5} samples  {type}");
                }
            }
        }
    }
}
