using System.Diagnostics;

namespace Shopkeeper.Bench;

/// <summary>A benchmark's frames in a plain loop after its own setup, for a profiler to sample.</summary>
internal static class Profile
{
    public static int Run(string what, int frames)
    {
        Action frame;
        switch (what)
        {
            case "crowd":
                var crowd = new CrowdBench { Shops = 100 };
                crowd.Setup();
                frame = crowd.Frames;
                frames /= 120;
                break;
            case "stress":
                var stress = new StressBench();
                stress.Setup();
                frame = stress.Frames;
                frames /= 600;
                break;
            default:
                Console.Error.WriteLine("--profile crowd|stress [FRAMES]");
                return 2;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            frame();
        }
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var perOp = what == "crowd" ? 120 : 600;
        Console.WriteLine($"// {what}: {frames * perOp} frames, {clock.Elapsed.TotalMilliseconds * 1000 / (frames * perOp):F1} µs and {(double)bytes / (frames * perOp):F1} B a frame");
        return 0;
    }
}
