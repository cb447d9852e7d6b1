using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Bench;

/// <summary>The shipped Hall A running at full tilt: all four stalls open, their 10 visitors walking, queueing,
/// taking goods and paying at the till, where the shopkeeper stands. The stalls are topped up whenever they run
/// low, so trade never stops. Figures are per frame of 1/60 s, after a minute of play to reach steady state; the
/// goals are under 1% of a 16.7 ms frame and nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class ShopBench
{
    private const int FramesPerOp = 600;
    private const float FrameTime = 1f / 60f;

    private GameHost _host = null!;
    private Stall[] _stalls = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates);
        _stalls = ShippedLevel.OpenHall(_host);
        for (var i = 0; i < 60 * 60; i++)
        {
            Step();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Step();
        }
    }

    private void Step()
    {
        // Stands in for the shopkeeper's deliveries.
        ShippedLevel.TopUp(_stalls);
        _host.Frame(FrameTime);
    }
}
