using System.Globalization;
using BenchmarkDotNet.Running;
using Shopkeeper.Bench;

if (args is ["--store-minute", ..])
{
    // --store-minute [SECONDS] [memory]: the SQLite store, or the in-memory one as the control.
    return StoreBench.RunMinute(args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f, args is [_, _, "memory"]);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
