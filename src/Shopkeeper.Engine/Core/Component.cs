using System.Numerics;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Timing;

namespace Shopkeeper.Engine.Core;

/// <summary>Marks a field that the scene data sets by its exact name. The loader refuses a number outside
/// [<see cref="Min"/>, <see cref="Max"/>] (for a vector, any element outside) and a text that is not one of the static
/// string array named by <see cref="OneOf"/>.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneFieldAttribute : Attribute
{
    public double Min { get; set; } = double.NegativeInfinity;
    public double Max { get; set; } = double.PositiveInfinity;

    /// <summary>The name of a static string array on the component type that lists the allowed texts.</summary>
    public string? OneOf { get; set; }

    /// <summary>The longest text the scene may give (0: no limit).</summary>
    public int MaxLength { get; set; }
}

/// <summary>A behaviour attached to a scene object. The scene calls the lifecycle steps in the order the frame loop documents.</summary>
public abstract class Component
{
    private bool _enabled = true;
    private ComponentDescription? _description;

    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The scene this component runs in. Only valid once the object is in a scene.</summary>
    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on {SceneObject.Name} is not in a scene");

    /// <summary>What the engine knows of this component's type; looked up once per component, because pooled
    /// objects are switched on and off all the time.</summary>
    internal ComponentDescription Description => _description ??= ComponentDescription.For(GetType());

    /// <summary>Where this component stands in the scene's step lists.</summary>
    internal StepPlaces Places;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsLive { get; set; }

    /// <summary>Whether this component runs; it runs only while its object is also active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy && !SceneObject.IsTemplate;

    public Vector3 Position
    {
        get => SceneObject.Position;
        set => SceneObject.Position = value;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Creation step: once, when the object first becomes active in a scene.</summary>
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    /// <summary>Before the first frame step of this component.</summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> seconds of scaled time, under <paramref name="name"/>.</summary>
    public void Invoke(string name, Action action, float delay) => Scene.Timers.AddNamed(this, name, action, delay, -1f);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds, under <paramref name="name"/>.</summary>
    public void InvokeRepeating(string name, Action action, float delay, float rate) => Scene.Timers.AddNamed(this, name, action, delay, Math.Max(rate, 1e-4f));

    public void CancelInvoke(string name) => SceneObject.Scene?.Timers.CancelNamed(this, name);

    public bool IsInvoking(string name) => SceneObject.Scene?.Timers.IsInvoking(this, name) ?? false;

    /// <summary>Starts a routine owned by this component; it ends with the component's object.</summary>
    public Routine StartRoutine(IEnumerator<IWait?> routine) => Scene.Timers.StartRoutine(this, routine);

    public void StopRoutine(Routine routine) => SceneObject.Scene?.Timers.StopRoutine(routine);
}
