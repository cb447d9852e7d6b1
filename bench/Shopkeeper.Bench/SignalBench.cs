using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Bench;

/// <summary>Raising a <see cref="Signal{T}"/> with 10 subscribers, as a money change reaches its listeners.
/// Goal: nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class SignalBench
{
    private const int Subscribers = 10;

    private readonly Signal<int> _signal = new();
    private int _sum;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Subscribers; i++)
        {
            _signal.Subscribe(Add);
        }
    }

    [Benchmark]
    public void Raise() => _signal.Raise(1);

    private void Add(int value) => _sum += value;
}
