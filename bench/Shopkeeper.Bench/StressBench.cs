using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;

namespace Shopkeeper.Bench;

/// <summary>The stress level headless (`content/scenes/stress.json`: every stall and Area B open, 40 visitors,
/// three helpers, the cashier, 400 coins on 20 piles), one frame of 1/60 s after a minute of play, as the headless
/// runner steps it. The goals are at most 1% of a 16.7 ms frame (167 µs) and nothing allocated.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class StressBench
{
    private const int FramesPerOp = 600;
    private const float FrameTime = 1f / 60f;

    private GameHost _host = null!;

    public GameHost Host => _host;

    public static string LevelPath => System.IO.Path.Combine(System.IO.Path.GetDirectoryName(ShippedLevel.Path)!, "stress.json");

    [GlobalSetup]
    public void Setup()
    {
        _host = Start(LevelPath);
        for (var i = 0; i < 60 * 60; i++)
        {
            _host.Frame(FrameTime);
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void Frames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            _host.Frame(FrameTime);
        }
    }

    /// <summary>A level as the headless runner plays it: a fresh memory store and a screen of the window's size.</summary>
    public static GameHost Start(string level)
    {
        var host = new GameHost(level, new MemoryKeyValueStore(), new MemoryLog(), seed: 1, templates: ShippedLevelFile.Templates) { Devices = new Screen() };
        return host;
    }

    private sealed class Screen : IInputSource
    {
        public void Sample(Scene scene) => scene.Input.ScreenSize = new(1280, 720);
    }
}
