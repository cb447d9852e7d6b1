using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Engine.Tests;

/// <summary>Headless scenes for the engine tests: an in-memory store and log, a fixed seed, the scene's own clock.</summary>
internal static class CoreTestKit
{
    public static Scene NewScene(GameClock? clock = null) =>
        new("Test", new MemoryKeyValueStore(), new MemoryLog(), new SeededRandom(1), clock);

    /// <summary>A scene with one top-level object carrying a <typeparamref name="T"/>.</summary>
    public static (Scene Scene, T Component) SceneWith<T>(GameClock? clock = null) where T : Component, new()
    {
        var scene = NewScene(clock);
        var obj = new SceneObject("Owner");
        var c = obj.AddComponent<T>();
        scene.Add(obj);
        return (scene, c);
    }
}

/// <summary>Writes every lifecycle step it receives, prefixed by its tag, into a shared journal.</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "r";

    /// <summary>Runs inside this component's per-frame step, once, then is cleared.</summary>
    public Action? OnNextUpdate { get; set; }

    /// <summary>Runs inside every per-frame step of this component.</summary>
    public Action? OnEveryUpdate { get; set; }

    private void Note(string step) => Journal.Add(Tag + "." + step);

    protected internal override void Awake() => Note("awake");
    /// <summary>Runs inside every enable step of this component.</summary>
    public Action? OnEnabled { get; set; }

    protected internal override void OnEnable()
    {
        Note("enable");
        OnEnabled?.Invoke();
    }
    protected internal override void OnDisable() => Note("disable");
    protected internal override void Start() => Note("start");
    protected internal override void FixedUpdate() => Note("fixed");
    protected internal override void LateUpdate() => Note("late");

    protected internal override void Update()
    {
        Note("update");
        OnEveryUpdate?.Invoke();
        var once = OnNextUpdate;
        OnNextUpdate = null;
        once?.Invoke();
    }
}
