using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Tutorials;

namespace Shopkeeper.Game.Tests;

/// <summary>A step that only counts its starts and ends.</summary>
public sealed class ProbeTutorial : TutorialBase
{
    public int Begins { get; private set; }
    public int Finishes { get; private set; }

    public override void Begin() => Begins++;

    public override void Finish() => Finishes++;
}

/// <summary>A scene holding a sequencer over probe steps named Step0, Step1, ..., on a store that outlives it, with
/// a wall clock the test moves.</summary>
public sealed class TutorialChain
{
    public TutorialChain(int steps, MemoryKeyValueStore? store = null, bool showInStart = true, bool oneAfterOne = true, int startIndex = 0,
        Action<int, ProbeTutorial>? setUp = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        Scene = new Scene("chain", Store, Log, new SeededRandom(1), new GameClock(Wall));
        // No composition root here: the cues it would bind are bound by hand.
        Scene.Container.Bind<GameCues>();
        var root = new SceneObject("Tutorials");
        Scene.Add(root);
        for (var i = 0; i < steps; i++)
        {
            var o = new SceneObject("Step" + i);
            o.SetParent(root, keepWorld: false);
            var t = o.AddComponent<ProbeTutorial>();
            t.SaveId = o.Name;
            setUp?.Invoke(i, t);
            Steps.Add(t);
        }
        Provider = root.AddComponent<TutorialProvider>();
        TestWorld.Set(Provider, "_showTutorialsInStart", showInStart);
        TestWorld.Set(Provider, "_showTutorialsOneAfterOne", oneAfterOne);
        TestWorld.Set(Provider, "_tutorialNumber", startIndex);
        Provider.Tutorials = Steps.Cast<TutorialBase>().ToList();
    }

    public MemoryKeyValueStore Store { get; }
    public MemoryLog Log { get; } = new();
    public HandWallClock Wall { get; } = new();
    public Scene Scene { get; }
    public TutorialProvider Provider { get; }
    public List<ProbeTutorial> Steps { get; } = new();

    public TutorialChain Begin()
    {
        Scene.Begin();
        return this;
    }

    /// <summary>Frames of 1/50 s of game time each, moving the wall clock by <paramref name="wallMsPerFrame"/>.</summary>
    public void Frames(int frames, double wallMsPerFrame = 20)
    {
        for (var i = 0; i < frames; i++)
        {
            Wall.Milliseconds += wallMsPerFrame;
            Scene.Frame(0.02f);
        }
    }

    public int[] Begins => Steps.Select(s => s.Begins).ToArray();
}
