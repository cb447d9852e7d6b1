using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Bench;

/// <summary>The feedback on gains at work in the shipped hall: four open stalls and their visitors, the shopkeeper
/// at the till taking every coin up as it lands (a rising number over the pile and by the counter, the counter
/// bouncing and counting up), the stalls' count labels shown and bouncing with each box landed on them (a box
/// lands whenever a stall runs low). Figures are per frame of 1/60 s after a minute of play; the goal is nothing
/// allocated. With <see cref="Shown"/> false the feedback is switched off: the control that says which bytes are its own.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class FeedbackBench
{
    private const int FramesPerOp = 600;
    private const float FrameTime = 1f / 60f;

    private GameHost _host = null!;
    private Stall[] _stalls = null!;

    [Params(true, false)]
    public bool Shown { get; set; } = true;

    /// <summary>Coins taken up and boxes landed since the set-up, to show the feedback had work to do.</summary>
    public int CoinsCollected { get; private set; }
    public int BoxesLanded { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates);
        var scene = _host.Scene;
        scene.Find("/Feedback")!.SetActive(Shown);
        _stalls = ShippedLevel.OpenHall(_host);
        for (var i = 0; i < 60 * 60; i++)
        {
            Step();
        }
        // The count labels as the shopkeeper coming near shows them, so a landing box bounces a visible label.
        foreach (var stall in _stalls)
        {
            stall.OnInfoShow();
        }
        for (var i = 0; i < 60; i++)
        {
            Step();
        }
        var cues = scene.Container.Resolve<IGameCues>();
        cues.OnCoinCollected.Subscribe(_ => CoinsCollected++);
        cues.OnBoxLanded.Subscribe(_ => BoxesLanded++);
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Step();
        }
    }

    /// <summary>One frame, with the deliveries.</summary>
    public void Step()
    {
        // Stands in for the shopkeeper's deliveries: a box reserved and landed on a stall that runs low.
        for (var i = 0; i < _stalls.Length; i++)
        {
            var stall = _stalls[i];
            if (stall.ItemCount < 3)
            {
                stall.MarkLikeFilling();
                stall.ItemLanded();
            }
        }
        _host.Frame(FrameTime);
    }
}
