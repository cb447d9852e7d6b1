using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Bench;

/// <summary>The engine's own cost per frame: 1,000 objects whose components have an empty per-frame step, so only
/// the loop itself (clock, input sample, fixed steps, update list, timers, tweens, after-update list) is measured.
/// Goals: under 0.1% of a 16.7 ms frame, and nothing allocated once running.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class FrameLoopBench
{
    private const int Objects = 1000;

    private Scene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene("bench", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(1));
        for (var i = 0; i < Objects; i++)
        {
            var obj = new SceneObject("Idle" + i);
            obj.AddComponent<Idle>();
            _scene.Add(obj);
        }
        _scene.Begin();
        // Past the first frames: pending starts are done and every list has its working size.
        for (var i = 0; i < 120; i++)
        {
            _scene.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _scene.Frame(1f / 60f);

    private sealed class Idle : Component
    {
        protected internal override void Update()
        {
        }
    }
}
