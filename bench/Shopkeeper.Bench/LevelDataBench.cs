using BenchmarkDotNet.Attributes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Game;

namespace Shopkeeper.Bench;

/// <summary>The shipped level read from its file, and one stall template copied as a spawn copies it (every scene
/// field of every component set on the copy). Goal: a copy well inside a frame, so spawning never stalls one.</summary>
[MemoryDiagnoser]
[Config(typeof(FrameBudgetConfig))]
public class LevelDataBench
{
    private string _level = "";
    private SceneObject _stall = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = ShippedLevel.Path;
        _stall = SceneLoader.LoadFile(_level, GameHost.Types, ShippedLevelFile.Templates).Templates["FruitStall"];
    }

    [Benchmark]
    public int LoadLevel() => SceneLoader.LoadFile(_level, GameHost.Types, ShippedLevelFile.Templates).Roots.Count;

    [Benchmark]
    public int CopyStall() => ObjectCopier.Copy(_stall).ChildCount;
}
