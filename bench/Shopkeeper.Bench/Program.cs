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
    // --profile crowd|stress|feedback [FRAMES] [allocs]: sets the benchmark up, then plays its frames in a plain loop, for a
    // sampling profiler attached to this process (dotnet-trace collect -- ...). Prints the mean frame (wall and
    // processor time) and the bytes allocated; with "allocs", the types the runtime's allocation samples name.
    var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 6000;
    return Profile.Run(what, frames, args is [_, _, _, "allocs"]);
}
if (args is ["--soak", ..])
{
    // --soak [GAME_HOURS]: the autopilot plays headless, watched every game minute; see bench/soak.sh.
    return SoakRun.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 8.0);
}
if (args is ["--autopilot-speed", ..])
{
    // --autopilot-speed: game minutes a wall second, and the autopilot's own share of a frame.
    return AutopilotSpeed.Run();
}
if (args is ["--location-switch", ..])
{
    // --location-switch [ROUNDS]: moves round the chain's locations, each move timed whole (default 3 rounds).
    return LocationSwitch.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
