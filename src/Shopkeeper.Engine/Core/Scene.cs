using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Engine.Physics;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Timing;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Engine.Core;

/// <summary>A component that adds the scene's shared services to the container before anything is injected.</summary>
public interface ISceneInstaller
{
    void InstallBindings(Container container);
}

/// <summary>A running scene: its objects, services and the frame loop.
/// <para>Frame order: input sample (the input source, then clicks and joysticks); fixed steps at 50 Hz from an
/// accumulator (fixed-step callbacks, then trigger contacts); pending start steps; per-frame steps (navigation agents
/// plan and walk in theirs); due delayed calls, named calls and routines; tweens; after-update steps; then the
/// one-frame input is forgotten.</para></summary>
public sealed partial class Scene
{
    /// <summary>A longer frame (a minimised window, a debugger pause) counts as this long, so nothing jumps.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Goes up at every write of a transform in the scene: a world matrix found up to date at this count is
    /// still up to date while it stands.</summary>
    internal long TransformWrites;

    // A component enabled after this frame's start steps (in an update, a timer, a fixed step) waits for the next
    // frame's start steps: none of its frame steps runs before its start step.
    private static readonly Action<Component> AwakeStep = static c => c.Awake();
    private static readonly Action<Component> EnableStep = static c => c.OnEnable();
    private static readonly Action<Component> DisableStep = static c => c.OnDisable();
    private static readonly Action<Component> StartStep = static c => c.Start();

    private readonly List<SceneObject> _roots = new();
    private readonly ComponentList _updates = new(FrameStep.Update);
    private readonly ComponentList _lateUpdates = new(FrameStep.LateUpdate);
    private readonly ComponentList _fixedUpdates = new(FrameStep.FixedUpdate);
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly Stack<List<Component>> _componentLists = new();
    private readonly Action _sampleSource;
    private readonly Action _sampleInput;
    private readonly Action _runTimers;
    private readonly Action _stepTweens;
    private readonly Action<Exception> _onFault;
    private double _fixedAccumulator;

    public Scene(string name, IKeyValueStore store, ILog log, IRandom random, GameClock? clock = null)
    {
        Name = name;
        Store = store;
        Log = log;
        Random = random;
        Clock = clock ?? new GameClock();
        Timers = new Timers(Clock);
        Tweens = new TweenSystem(Clock);
        Physics = new PhysicsWorld();
        Container = new Container();
        Container.BindInstance(Container);
        Container.BindInstance(store);
        Container.BindInstance(log);
        Container.BindInstance(random);
        Container.BindInstance(Clock);
        // Delegates made once, so the frame loop allocates nothing.
        _sampleSource = () => InputSource?.Sample(this);
        _sampleInput = () => Ui.Sample(Input);
        _runTimers = Timers.Run;
        _stepTweens = Tweens.Step;
        _onFault = OnFault;
        Timers.Fault = _onFault;
    }

    public string Name { get; }
    public IKeyValueStore Store { get; }
    public ILog Log { get; }
    public IRandom Random { get; }
    public GameClock Clock { get; }
    public Timers Timers { get; }
    public TweenSystem Tweens { get; }
    public PhysicsWorld Physics { get; }
    public Container Container { get; }
    public UiSystem Ui { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>Sampled as each frame's first step; without one, the input stays as it was last written.</summary>
    public IInputSource? InputSource { get; set; }

    public bool IsStarted { get; private set; }

    /// <summary>True while <see cref="Unload"/> switches everything off: what a component would leave in order for
    /// someone to read later need not be done, as nothing of this scene is read again.</summary>
    public bool IsUnloading { get; private set; }

    /// <summary>Paused while a menu that stops the game is open (<see cref="UiFocusScope.Pauses"/>). A paused frame
    /// samples the input and runs the interface (clicks, menu commands) and nothing else: no clock of the game moves,
    /// no step runs. A menu opened during a frame pauses from the next one.</summary>
    public bool IsPaused => Ui.PausesGame;

    /// <summary>Nothing draws this scene (a run without a window): what only a picture needs, such as where a
    /// particle is and what colour it has, may be left unworked, as long as everything the game itself reads, and
    /// the scene dump, stays as it would be.</summary>
    public bool Unseen { get; set; }

    /// <summary>A reload of the level was asked for; the host carries it out once the frame is over, so nothing of
    /// this frame is cut short.</summary>
    public bool IsReloadRequested { get; private set; }

    /// <summary>Raised once at the end of <see cref="Unload"/>, after every disable step of the scene has run: the last
    /// word of a scene that is going away.</summary>
    public Signal OnUnload { get; } = new();

    /// <summary>Asks the host to drop this scene and load the level afresh at the end of the frame. Asking again
    /// while one is pending changes nothing.</summary>
    public void RequestReload() => IsReloadRequested = true;

    /// <summary>The file the scene was loaded from, named in refusals; null for a scene built in code.</summary>
    public string? Source { get; set; }

    /// <summary>Template prototypes by name; they never run, they are only copied.</summary>
    public Dictionary<string, SceneObject> Templates { get; } = new();

    internal List<Camera> Cameras { get; } = new();

    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Exceptions thrown by components; each is logged and the loop goes on.</summary>
    public int FaultCount { get; private set; }

    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    /// <summary>Finds an object by its path, such as "/Hall/Stall1".</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }
        var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
        return root == null ? null : parts.Length == 1 ? root : root.Find(string.Join('/', parts.Skip(1)));
    }

    public T? FindComponent<T>() where T : class =>
        AllObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    /// <summary>Places a built object at the top of the scene (before start: no lifecycle yet).</summary>
    public void Add(SceneObject obj)
    {
        obj.SetSceneRecursive(this);
        _roots.Add(obj);
        if (IsStarted && obj.ActiveInHierarchy)
        {
            OnActiveChanged(obj, true);
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>One rendered frame of <paramref name="deltaTime"/> seconds of unscaled time.</summary>
    public void Frame(float deltaTime)
    {
        if (!IsStarted)
        {
            Begin();
        }
        var dt = Math.Clamp(deltaTime, 0f, MaxFrameTime);
        var paused = IsPaused;
        Clock.Advance(dt, paused);
        Guard(_sampleSource);
        Guard(_sampleInput);
        if (paused)
        {
            Input.EndFrame();
            return;
        }
        _fixedAccumulator += Clock.DeltaTime;
        while (_fixedAccumulator + Timers.Epsilon >= GameClock.FixedStep)
        {
            _fixedAccumulator -= GameClock.FixedStep;
            _fixedUpdates.Walk(_onFault);
            Physics.Step();
        }
        RunPendingStarts();
        _updates.Walk(_onFault);
        Guard(_runTimers);
        Guard(_stepTweens);
        _lateUpdates.Walk(_onFault);
        Input.EndFrame();
    }

    /// <summary>Makes a copy of <paramref name="template"/> under <paramref name="parent"/> (or at the top). With
    /// <paramref name="inject"/>, its components get the container's services before their creation step; the plain
    /// copy that pools use gets none.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null, bool inject = true, bool? active = null)
    {
        var copy = ObjectCopier.Copy(template);
        if (active.HasValue)
        {
            // Set before the copy joins the scene, so an inactive copy never runs a step.
            copy.SetActiveRaw(active.Value);
        }
        if (inject)
        {
            foreach (var o in copy.SelfAndDescendants())
            {
                foreach (var c in o.Components)
                {
                    Container.Inject(c);
                }
            }
        }
        if (parent == null)
        {
            Add(copy);
        }
        else
        {
            copy.SetSceneRecursive(this);
            parent.AddChildRaw(copy);
            if (IsStarted && copy.ActiveInHierarchy)
            {
                OnActiveChanged(copy, true);
            }
        }
        return copy;
    }

    /// <summary>Takes an object out of the scene for good: disable steps run and its timers end.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            OnActiveChanged(obj, false);
        }
        foreach (var o in obj.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                Timers.EndOwner(c, namedCallsToo: true);
            }
        }
        obj.SetParent(null, keepWorld: false);
        _roots.Remove(obj);
        obj.SetSceneRecursive(null);
    }

    /// <summary>Drops the whole scene: disable steps of everything running, then objects, calls, tweens and contacts.</summary>
    public void Unload()
    {
        IsUnloading = true;
        try
        {
            foreach (var r in _roots.ToArray())
            {
                if (r.ActiveInHierarchy)
                {
                    OnActiveChanged(r, false);
                }
            }
        }
        finally
        {
            IsUnloading = false;
        }
        Timers.Clear();
        Tweens.Clear();
        Physics.Clear();
        _roots.Clear();
        IsStarted = false;
        OnUnload.RaiseAndClear();
    }

    internal void OnActiveChanged(SceneObject obj, bool isActive)
    {
        if (!IsStarted || obj.IsTemplate)
        {
            return;
        }
        if (isActive)
        {
            var components = RentComponents();
            CollectActive(obj, components);
            Activate(components);
        }
        else
        {
            Deactivate(obj);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (!IsStarted)
        {
            return;
        }
        // Injected now even on an inactive object: its creation step comes later, on activation, with services.
        Container.Inject(c);
        if (!c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        Wake(c);
        if (c.Enabled)
        {
            Enable(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!IsStarted || !c.SceneObject.ActiveInHierarchy || c.SceneObject.IsTemplate)
        {
            return;
        }
        if (c.Enabled && !c.IsLive)
        {
            Wake(c);
            Enable(c);
        }
        else if (!c.Enabled && c.IsLive)
        {
            Disable(c);
        }
    }

    private void Activate(List<SceneObject> tops)
    {
        var components = RentComponents();
        foreach (var top in tops)
        {
            CollectActive(top, components);
        }
        Activate(components);
    }

    /// <summary>Wakes then enables the collected components, and hands the list back.</summary>
    private void Activate(List<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            Wake(components[i]);
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && !c.IsLive && c.SceneObject.ActiveInHierarchy)
            {
                Enable(c);
            }
        }
        ReturnComponents(components);
    }

    private static void CollectActive(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        CollectAll(o, into, activeOnly: true);
    }

    private void Deactivate(SceneObject obj)
    {
        var components = RentComponents();
        CollectAll(obj, components, activeOnly: false);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsLive)
            {
                Disable(components[i]);
            }
        }
        ReturnComponents(components);
    }

    private static void CollectAll(SceneObject o, List<Component> into, bool activeOnly)
    {
        var own = o.Components;
        for (var i = 0; i < own.Count; i++)
        {
            into.Add(own[i]);
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (!activeOnly || child.ActiveSelf)
            {
                CollectAll(child, into, activeOnly);
            }
        }
    }

    // Objects are switched on and off all the time (pooled boxes and coins); the collected lists are reused rather
    // than made anew. A stack, because an enable step may switch on other objects while a list is in use.
    private List<Component> RentComponents() => _componentLists.Count > 0 ? _componentLists.Pop() : new List<Component>();

    private void ReturnComponents(List<Component> list)
    {
        list.Clear();
        _componentLists.Push(list);
    }

    private void Wake(Component c)
    {
        if (c.Awoken)
        {
            return;
        }
        c.Awoken = true;
        Guard(c, AwakeStep);
    }

    private void Enable(Component c)
    {
        c.IsLive = true;
        var flags = c.Description.Steps;
        if ((flags & LifecycleFlags.Update) != 0)
        {
            _updates.Add(c);
        }
        if ((flags & LifecycleFlags.LateUpdate) != 0)
        {
            _lateUpdates.Add(c);
        }
        if ((flags & LifecycleFlags.FixedUpdate) != 0)
        {
            _fixedUpdates.Add(c);
        }
        Guard(c, EnableStep);
        if (!c.Started)
        {
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.IsLive = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
        Guard(c, DisableStep);
        Timers.EndOwner(c, namedCallsToo: false);
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBatch)
            {
                if (!c.Started && c.IsLive)
                {
                    c.Started = true;
                    Guard(c, StartStep);
                }
                else if (!c.Started)
                {
                    // Disabled before its start step: it starts when it is next enabled.
                }
            }
        }
        _startBatch.Clear();
    }

    /// <summary>Runs one lifecycle step of <paramref name="c"/> under the fault guard. The steps are static
    /// delegates taking the component: a method group of the component itself would make a new delegate on every
    /// switch on and off, and pooled objects switch all the time.</summary>
    private void Guard(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            OnFault(e);
        }
    }

    internal void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            OnFault(e);
        }
    }

    internal void OnFault(Exception e)
    {
        FaultCount++;
        Log.Error("fault: " + e);
    }
}
