using System.Reflection;
using System.Runtime.ExceptionServices;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Events;

/// <summary>A list of parameterless calls: those set up in the scene data run first, then those added at run time,
/// in the order they were added. Clearing removes only the run-time calls. A call that throws is logged as a fault
/// of its scene and the calls after it still run.</summary>
public sealed class ActionList
{
    private readonly List<SceneCall> _sceneCalls = new();
    private readonly List<Action> _runtime = new();

    /// <summary>A call bound in the scene data: a public method of a component, with at most one constant argument,
    /// compiled to a delegate when it is bound.</summary>
    public sealed class SceneCall
    {
        private readonly Action<object, object?> _invoke;

        private SceneCall(Component target, MethodInfo method, Action<object, object?> invoke, object? argument, string text)
        {
            Target = target;
            Method = method;
            _invoke = invoke;
            Argument = argument;
            Text = text;
        }

        public Component Target { get; }
        public MethodInfo Method { get; }
        public object? Argument { get; }

        /// <summary>The call as the scene data wrote it ("/Hall/Stall1#Stall.Open").</summary>
        public string Text { get; }

        /// <summary>Binds <paramref name="method"/> of <paramref name="target"/>: a public instance method that takes
        /// no parameter, or one that <paramref name="argument"/> fits.</summary>
        public static SceneCall Bind(Component target, MethodInfo method, object? argument, string text)
        {
            if (!method.IsPublic || method.IsStatic || method.IsGenericMethodDefinition || method.GetParameters().Length > 1)
            {
                throw new ArgumentException($"{method.Name} is not a public instance method with at most one parameter", nameof(method));
            }
            if (!method.DeclaringType!.IsInstanceOfType(target))
            {
                throw new ArgumentException($"{method.Name} is not a method of {target.GetType().Name}", nameof(method));
            }
            return new SceneCall(target, method, ComponentDescription.For(target.GetType()).Invoker(method), argument, text);
        }

        public void Invoke() => _invoke(Target, Argument);

        internal SceneCall WithTargets(Func<object?, object?> map) =>
            new((Component)map(Target)!, Method, _invoke, map(Argument), Text);
    }

    public IReadOnlyList<SceneCall> SceneCalls => _sceneCalls;
    public int RuntimeCount => _runtime.Count;

    /// <summary>The component that holds the list; its scene's log receives the faults of run-time calls.</summary>
    internal Component? Owner { get; set; }

    internal void AddSceneCall(SceneCall call) => _sceneCalls.Add(call);

    public void AddListener(Action call) => _runtime.Add(call);

    public void RemoveListener(Action call) => _runtime.Remove(call);

    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Runs every call. A failing call is logged as a fault of the scene of its target (or of the list's
    /// owner) and the rest still run; a failure with no scene to tell is thrown once every call has run.</summary>
    public void Invoke()
    {
        ExceptionDispatchInfo? unreported = null;
        foreach (var call in _sceneCalls.ToArray())
        {
            try
            {
                call.Invoke();
            }
            catch (Exception e)
            {
                // One failing call must not keep the others from running; the fault is logged.
                var failed = Report(new InvalidOperationException($"the call {call.Text} failed: {e.Message}", e), call.Target);
                unreported ??= failed;
            }
        }
        foreach (var call in _runtime.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                var failed = Report(e, null);
                unreported ??= failed;
            }
        }
        unreported?.Throw();
    }

    private ExceptionDispatchInfo? Report(Exception e, Component? target)
    {
        var scene = target?.SceneObject?.Scene ?? Owner?.SceneObject?.Scene;
        if (scene == null)
        {
            return ExceptionDispatchInfo.Capture(e);
        }
        scene.OnFault(e);
        return null;
    }

    /// <summary>A copy for a copied component: its scene calls point at <paramref name="map"/>'s images of their
    /// targets and arguments (for template copies); run-time calls stay behind.</summary>
    internal ActionList CopyMapped(Func<object?, object?> map, Component owner)
    {
        var copy = new ActionList { Owner = owner };
        foreach (var c in _sceneCalls)
        {
            copy._sceneCalls.Add(c.WithTargets(map));
        }
        return copy;
    }
}
