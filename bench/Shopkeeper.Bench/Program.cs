using System.Globalization;
using BenchmarkDotNet.Running;
using Shopkeeper.Bench;

if (args is ["--store-minute", ..])
{
    return StoreBench.RunMinute(args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 60f);
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
