using System.Globalization;
using BenchmarkDotNet.Running;
using Shopkeeper.Bench;

if (args is ["--store-minute", ..])
{
    // --store-minute [SECONDS] [memory]: the SQLite store, or the in-memory one as the control.
    return StoreBench.RunMinute(args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f, args is [_, _, "memory"]);
}
if (args is ["--profile", var what, ..])
{
    // --profile crowd|stress [FRAMES] [allocs]: sets the benchmark up, then plays its frames in a plain loop, for a
    // sampling profiler attached to this process (dotnet-trace collect -- ...). Prints the mean frame (wall and
    // processor time) and the bytes allocated; with "allocs", the types the runtime's allocation samples name.
    var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 6000;
    return Profile.Run(what, frames, args is [_, _, _, "allocs"]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
