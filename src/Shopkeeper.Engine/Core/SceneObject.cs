using System.Numerics;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Core;

/// <summary>An object of the scene: a named transform in a hierarchy, with an active flag and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    // Pulled, not pushed: a write moves the local version on and nothing else; a read checks up the chain whether
    // its own local version or its parent's world version moved on since the world matrix was made from them.
    private int _localVersion = 1;
    private int _madeFromLocal;
    private int _madeFromParent;
    private int _worldVersion;
    // The scene's count of transform writes when the world matrix (and the rotation) was last found up to date: while
    // nothing in the scene was written since, a read checks nothing up the chain.
    private long _checkedAt = -1;
    private long _turnCheckedAt = -1;
    // The world rotation kept the same way, from the turns alone: a move that does not turn leaves it as it is.
    private Quaternion _worldRotation = Quaternion.Identity;
    private int _localTurns = 1;
    private int _turnMadeFromLocal;
    private int _turnMadeFromParent;
    private int _turnVersion;
    // Registered colliders on this object and under it: a write tells the physics only when there are some.
    private int _collidersBelow;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public SceneObject(string name)
    {
        Name = name;
    }

    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene that runs this object; null for templates and objects not yet placed in a scene.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Set for a template prototype and everything under it: such objects never run.</summary>
    public bool IsTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    /// <summary>Kept up to date by every switch and re-parenting, so reading it costs nothing.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Goes up when the world matrix is worked out again because this object's own transform or one of
    /// its ancestors' changed since it was last read: what keeps a copy of it (a collider's shape) measures again
    /// only when this moved on. Reading it brings the world matrix up to date.</summary>
    public int TransformVersion => Refresh();

    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>"/Root/Child/Leaf": the path the scene data and the dump use.</summary>
    public string Path => Parent == null ? "/" + Name : Parent.Path + "/" + Name;

    public override string ToString() => Name + " (SceneObject)";

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition)
            {
                return;
            }
            _localPosition = value;
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (value == _localRotation)
            {
                return;
            }
            _localRotation = value;
            _localTurns++;
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale)
            {
                return;
            }
            _localScale = value;
            MarkChanged();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Local to world, in System.Numerics row-vector form (scale, then rotation, then translation, then the parent's).
    /// Worked out when read, once per change of it or of an ancestor: a read checks the chain up to the top, a
    /// write costs the same however many objects hang below.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>Brings the world matrix up to date from the top down and gives its version.</summary>
    private int Refresh()
    {
        var scene = Scene;
        if (scene != null && _checkedAt == scene.TransformWrites)
        {
            return _worldVersion;
        }
        var parent = Parent;
        if (scene != null)
        {
            _checkedAt = scene.TransformWrites;
        }
        if (parent == null)
        {
            if (_madeFromLocal != _localVersion)
            {
                _world = LocalMatrix();
                _madeFromLocal = _localVersion;
                _worldVersion++;
            }
            return _worldVersion;
        }
        var parentVersion = parent.Refresh();
        if (_madeFromLocal != _localVersion || _madeFromParent != parentVersion)
        {
            _world = LocalMatrix() * parent._world;
            _madeFromLocal = _localVersion;
            _madeFromParent = parentVersion;
            _worldVersion++;
        }
        return _worldVersion;
    }

    /// <summary>Brings the world rotation up to date from the top down and gives its version.</summary>
    private int RefreshTurn()
    {
        var scene = Scene;
        if (scene != null && _turnCheckedAt == scene.TransformWrites)
        {
            return _turnVersion;
        }
        var parent = Parent;
        if (scene != null)
        {
            _turnCheckedAt = scene.TransformWrites;
        }
        if (parent == null)
        {
            if (_turnMadeFromLocal != _localTurns)
            {
                _worldRotation = _localRotation;
                _turnMadeFromLocal = _localTurns;
                _turnVersion++;
            }
            return _turnVersion;
        }
        var parentVersion = parent.RefreshTurn();
        if (_turnMadeFromLocal != _localTurns || _turnMadeFromParent != parentVersion)
        {
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _turnMadeFromLocal = _localTurns;
            _turnMadeFromParent = parentVersion;
            _turnVersion++;
        }
        return _turnVersion;
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            RefreshTurn();
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>World scale along the object's own axes (assumes no skew, as every scene here is built).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public void LookAt(Vector3 worldPoint) => Rotation = MathUtil.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void Rotate(Vector3 axis, float degrees) =>
        LocalRotation = Quaternion.Normalize(_localRotation * Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad));

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the top of the scene).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.</summary>
    public void SetParent(SceneObject? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Path} cannot become a child of its own descendant {parent!.Path}");
            }
        }
        var wasActive = ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var scene = Scene;
        var oldParent = Parent;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            scene?.RemoveRoot(this);
        }
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            scene?.AddRoot(this);
        }
        MoveCollidersBelow(oldParent, parent);
        RefreshActiveInHierarchy();
        _localTurns++;
        MarkChanged();
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            (Scene ?? scene)?.OnActiveChanged(this, isActive);
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetSceneRecursive(Scene? scene)
    {
        if (Scene == scene)
        {
            return;
        }
        Scene = scene;
        // Checked against another scene's count, which says nothing here.
        _checkedAt = -1;
        _turnCheckedAt = -1;
        foreach (var c in _children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            Scene?.OnActiveChanged(this, isActive);
        }
    }

    /// <summary>Sets the flag without running lifecycle steps: for the loader and for copies being built.</summary>
    internal void SetActiveRaw(bool active)
    {
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void AddChildRaw(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        child.RefreshActiveInHierarchy();
        child.MoveCollidersBelow(null, this);
        child._localTurns++;
        child.MarkChanged();
    }

    internal void AddComponentRaw(Component component)
    {
        _components.Add(component);
        NoteBody(component);
    }

    /// <summary>Whether a <see cref="CharacterController"/> or <see cref="KinematicBody"/> is on this object, enabled
    /// or not: what makes it a moving body for the physics, read without a search.</summary>
    internal bool IsBody { get; private set; }

    /// <summary>Colliders of this object the physics world holds.</summary>
    internal int CollidersRegistered { get; private set; }

    /// <summary>Whether a registered collider is on this object or under it: where a moved object's colliders are
    /// looked for.</summary>
    internal bool HasCollidersBelow => _collidersBelow > 0;

    /// <summary>Set while the physics world has this object in its list of moved ones.</summary>
    internal bool InMovedList;

    /// <summary>The physics world registered (+1) or let go (-1) a collider of this object.</summary>
    internal void CountCollider(int change)
    {
        CollidersRegistered += change;
        for (var o = this; o != null; o = o.Parent)
        {
            o._collidersBelow += change;
        }
    }

    /// <summary>The colliders under this object move with it from one parent's chain to the other's.</summary>
    private void MoveCollidersBelow(SceneObject? from, SceneObject? to)
    {
        var count = _collidersBelow;
        if (count == 0)
        {
            return;
        }
        for (var o = from; o != null; o = o.Parent)
        {
            o._collidersBelow -= count;
        }
        for (var o = to; o != null; o = o.Parent)
        {
            o._collidersBelow += count;
        }
    }

    private void NoteBody(Component component)
    {
        if (component is CharacterController or KinematicBody)
        {
            IsBody = true;
        }
    }

    /// <summary>This object's own transform changed (or its parent did): its world matrix and those below it are
    /// worked out again when next read; colliders on it or under it are measured at the physics' next sync.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void MarkChanged()
    {
        _localVersion++;
        if (Scene is { } scene)
        {
            scene.TransformWrites++;
        }
        if (_collidersBelow > 0 && !InMovedList)
        {
            Scene?.Physics.NoteMoved(this);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null)
        {
            throw new InvalidOperationException("A component belongs to one object");
        }
        component.SceneObject = this;
        _components.Add(component);
        NoteBody(component);
        if (Scene != null && !IsTemplate)
        {
            Scene.OnComponentAdded(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a relative path such as "Body/Head"; ".." goes up one level.</summary>
    public SceneObject? Find(string relativePath)
    {
        SceneObject? current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current == null)
            {
                return null;
            }
            current = part switch
            {
                "." => current,
                ".." => current.Parent,
                _ => current.FindChild(part),
            };
        }
        return current;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
        {
            foreach (var d in c.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    /// <summary>Works the cached flag out again from the parent's, down the subtree as far as it changes.</summary>
    private void RefreshActiveInHierarchy()
    {
        var now = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        foreach (var c in _children)
        {
            c.RefreshActiveInHierarchy();
        }
    }
}
