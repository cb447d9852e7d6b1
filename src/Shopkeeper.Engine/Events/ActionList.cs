namespace Shopkeeper.Engine;

/// <summary>A list of parameterless calls: those set up in the scene data run first, then those added at run time,
/// in the order they were added. Clearing removes only the run-time calls.</summary>
public sealed class ActionList
{
    private readonly List<SceneCall> _sceneCalls = new();
    private readonly List<Action> _runtime = new();

    /// <summary>A call bound in the scene data: a method of a component, with at most one constant argument.</summary>
    public sealed record SceneCall(Component Target, System.Reflection.MethodInfo Method, object? Argument, string Text)
    {
        public void Invoke() => Method.Invoke(Target, Method.GetParameters().Length == 0 ? null : new[] { Argument });
    }

    public IReadOnlyList<SceneCall> SceneCalls => _sceneCalls;
    public int RuntimeCount => _runtime.Count;

    internal void AddSceneCall(SceneCall call) => _sceneCalls.Add(call);

    public void AddListener(Action call) => _runtime.Add(call);

    public void RemoveListener(Action call) => _runtime.Remove(call);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke()
    {
        foreach (var call in _sceneCalls.ToArray())
        {
            call.Invoke();
        }
        foreach (var call in _runtime.ToArray())
        {
            call();
        }
    }

    /// <summary>A copy whose scene calls point at <paramref name="map"/>'s images of their targets (for template copies).</summary>
    internal ActionList CopyMapped(Func<Component, Component> map)
    {
        var copy = new ActionList();
        foreach (var c in _sceneCalls)
        {
            copy._sceneCalls.Add(c with { Target = map(c.Target) });
        }
        return copy;
    }
}
