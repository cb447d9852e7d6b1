using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Builds the running game from a level file and steps it: the one piece that both the program and the
/// tests use, so a test plays the same game the window shows.</summary>
public sealed class GameHost
{
    public static readonly ComponentTypes Types = new(typeof(GameHost).Assembly);

    private readonly string _scenePath;
    private readonly int _seed;

    /// <summary>Loads the level and starts it. A bad level file throws <see cref="SceneDataException"/> and nothing runs.</summary>
    public GameHost(string scenePath, IKeyValueStore store, ILog log, int seed = 1, GameClock? clock = null, Notices? notices = null)
    {
        Notices = notices ?? new Notices();
        _scenePath = scenePath;
        _seed = seed;
        Store = store;
        Log = log;
        Clock = clock ?? new GameClock();
        Scene = Load();
    }

    public IKeyValueStore Store { get; }
    public ILog Log { get; }
    public GameClock Clock { get; }

    /// <summary>What the player should read on screen for a few seconds; every scene of this host gets it.</summary>
    public Notices Notices { get; }
    public Scene Scene { get; private set; }

    /// <summary>Scripted input applied before each frame, if any.</summary>
    public ScriptedInput? Script { get; set; }

    /// <summary>One frame: scripted input, then the scene's frame. The store commits on its own.</summary>
    public void Frame(float deltaTime)
    {
        Script?.Apply(Scene, Clock.Time + Math.Clamp(deltaTime, 0f, Engine.Scene.MaxFrameTime) * Clock.TimeScale);
        Scene.Frame(deltaTime);
        Scene.Input.EndFrame();
    }

    /// <summary>Runs frames of <paramref name="step"/> seconds until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float step = 1f / 60f)
    {
        var frames = (int)Math.Round(seconds / step);
        for (var i = 0; i < frames; i++)
        {
            Frame(step);
        }
    }

    /// <summary>Drops the running scene whole and loads the level afresh; the store and the host stay.</summary>
    public void Reload()
    {
        Scene.Unload();
        Scene = Load();
    }

    private Scene Load()
    {
        var result = SceneLoader.LoadFile(_scenePath, Types);
        var scene = new Scene(result.Name, Store, Log, new SeededRandom(_seed), Clock);
        scene.Container.BindInstance(Notices);
        SceneLoader.Place(scene, result);
        scene.Begin();
        return scene;
    }
}
