using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Physics;

/// <summary>Colliders of the scene, their trigger contacts and the queries character controllers make.
/// <para>A pair of colliders is in contact when at least one is a trigger, at least one belongs to a moving body
/// (an object or ancestor with a <see cref="CharacterController"/> or <see cref="KinematicBody"/>), they belong to
/// different bodies, and their shapes overlap on the ground and in height. A collider that leaves (disabled,
/// deactivated, destroyed) ends its contacts at the next step, not at once, so game code is never re-entered in
/// the middle of the operation that removed it; the exit then goes only to the side still present.</para></summary>
public sealed class PhysicsWorld
{
    private static readonly Comparison<Collider> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);
    private static readonly Comparer<Collider> OrderComparer = Comparer<Collider>.Create(ByOrder);

    // Both in registration order: every collider, and those of moving bodies (the only ones a step looks around).
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _bodies = new();
    // Objects whose transform changed since the last sync while colliders were on them or under them, and the
    // colliders found there at the sync: a sync measures those alone instead of looking at every collider.
    private readonly List<SceneObject> _movedObjects = new();
    private readonly List<Collider> _moved = new();
    private readonly SpatialGrid _grid = new();
    private readonly TriggerContacts _contacts = new();
    private readonly List<Collider> _found = new();
    private int _nextOrder;
    private bool _bodiesDirty;
    private bool _synced;

    /// <summary>The registered colliders in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Goes up whenever a static solid (not a trigger, not part of a moving body) joins or leaves, so that
    /// what is built from the solids, such as the navigation grid, knows when to build again.</summary>
    public int SolidsVersion { get; private set; }

    /// <summary>Trigger contacts that lasted through the last step.</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>The solids a controller move works against; one list serves every move.</summary>
    internal List<Collider> MoveCandidates { get; } = new();

    internal void Register(Collider c)
    {
        if (c.Registered)
        {
            return;
        }
        c.Registered = true;
        c.Order = _nextOrder++;
        c.ShapeDirty = true;
        c.Body = FindBody(c.SceneObject);
        c.SeenParent = c.SceneObject.Parent;
        c.SceneObject.CountCollider(1);
        _colliders.Add(c);
        if (c.Body != null)
        {
            _bodies.Add(c);
        }
        Refresh(c);
        if (c is CharacterController)
        {
            MarkBodiesDirty();
        }
        CountSolidChange(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        c.Registered = false;
        c.SceneObject.CountCollider(-1);
        RemoveInOrder(_colliders, c);
        if (c.Body != null)
        {
            RemoveInOrder(_bodies, c);
        }
        _grid.Remove(c);
        CountSolidChange(c);
    }

    private void CountSolidChange(Collider c)
    {
        if (!c.IsTrigger && c.Body == null)
        {
            SolidsVersion++;
        }
    }

    /// <summary>Colliders already registered look for their moving body again at the next sync.</summary>
    internal void MarkBodiesDirty() => _bodiesDirty = true;

    /// <summary>Measures every collider whose object moved, turned, rescaled or was re-parented since it was last
    /// seen. Steps and controller moves do this themselves; call it only after moving solid objects in the middle of
    /// a fixed step when a controller must see them in that same step.</summary>
    public void SyncTransforms()
    {
        if (_bodiesDirty)
        {
            _bodiesDirty = false;
            foreach (var c in _colliders)
            {
                c.SeenParent = c.SceneObject.Parent;
                SetBody(c, FindBody(c.SceneObject));
            }
        }
        // Only a collider whose object's transform moved on can need measuring (a re-parenting moves it on too);
        // measured in registration order, as a walk over all of them would, so the grid's cells fill alike. Few
        // are sorted; when many moved (a crowd walking), the walk in order over all of them is the cheaper.
        foreach (var o in _movedObjects)
        {
            o.InMovedList = false;
            CollectMoved(o);
        }
        _movedObjects.Clear();
        if (_moved.Count * 8 > _colliders.Count)
        {
            foreach (var c in _colliders)
            {
                if (c.Seen.Moved)
                {
                    Measure(c);
                }
            }
        }
        else
        {
            if (_moved.Count > 1)
            {
                // Sorted as a span with the one comparison made once: a list's sort makes a delegate at every call.
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_moved).Sort(ByOrder);
            }
            foreach (var c in _moved)
            {
                Measure(c);
            }
        }
        _moved.Clear();
        _synced = true;
    }

    /// <summary>Adds the registered colliders on <paramref name="o"/> and under it to the ones to measure, going down
    /// only where there are some.</summary>
    private void CollectMoved(SceneObject o)
    {
        if (o.CollidersRegistered > 0)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider { Registered: true, Seen.Moved: false } c)
                {
                    c.Seen.Moved = true;
                    _moved.Add(c);
                }
            }
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.HasCollidersBelow)
            {
                CollectMoved(child);
            }
        }
    }

    private void Measure(Collider c)
    {
        c.Seen.Moved = false;
        if (c.SceneObject.Parent != c.SeenParent)
        {
            c.SeenParent = c.SceneObject.Parent;
            SetBody(c, FindBody(c.SceneObject));
        }
        Refresh(c);
    }

    /// <summary>An object with colliders on it or under it moved, turned, rescaled or was re-parented, or one of its
    /// colliders changed size: the next sync measures them.</summary>
    internal void NoteMoved(SceneObject o)
    {
        o.InMovedList = true;
        _movedObjects.Add(o);
    }

    private void SetBody(Collider c, SceneObject? body)
    {
        if ((c.Body == null) != (body == null))
        {
            if (body == null)
            {
                RemoveInOrder(_bodies, c);
            }
            else
            {
                var at = _bodies.BinarySearch(c, OrderComparer);
                _bodies.Insert(~at, c);
            }
        }
        c.Body = body;
    }

    /// <summary>Takes <paramref name="c"/> out of a list kept in registration order, found by halving.</summary>
    private static void RemoveInOrder(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var order = list[mid].Order;
            if (order == c.Order)
            {
                list.RemoveAt(mid);
                return;
            }
            if (order < c.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
    }

    /// <summary>Whether an upright capsule standing at <paramref name="feet"/> would overlap a solid collider,
    /// leaving out those of <paramref name="ignore"/> and its children.</summary>
    public bool OverlapsSolid(Vector3 feet, float radius, float height, SceneObject? ignore = null)
    {
        var probe = ColliderShape.Circle(new Vector2(feet.X, feet.Z), radius, feet.Y, feet.Y + height);
        GatherSolids(probe.Min, probe.Max, probe.MinY, probe.MaxY, ignore, _found);
        var hit = false;
        foreach (var c in _found)
        {
            if (ColliderShape.Overlap(probe, c.Shape))
            {
                hit = true;
                break;
            }
        }
        _found.Clear();
        return hit;
    }

    /// <summary>Adds to <paramref name="results"/> every collider (trigger or solid) that an upright capsule standing
    /// at <paramref name="feet"/> overlaps, in registration-independent grid order.</summary>
    public void OverlapCapsule(Vector3 feet, float radius, float height, List<Collider> results)
    {
        EnsureSynced();
        var probe = ColliderShape.Circle(new Vector2(feet.X, feet.Z), radius, feet.Y, feet.Y + height);
        _grid.Query(probe.Min, probe.Max, _found);
        foreach (var c in _found)
        {
            if (ColliderShape.Overlap(probe, c.Shape))
            {
                results.Add(c);
            }
        }
        _found.Clear();
    }

    /// <summary>Fills <paramref name="into"/> with the solid colliders near a ground rectangle and a height range,
    /// leaving out <paramref name="ignore"/> and its children.</summary>
    internal void GatherSolids(Vector2 min, Vector2 max, float minY, float maxY, SceneObject? ignore, List<Collider> into)
    {
        EnsureSynced();
        _grid.Query(min, max, into);
        var kept = 0;
        for (var i = 0; i < into.Count; i++)
        {
            var c = into[i];
            if (c.IsTrigger || !c.Shape.OverlapsHeight(minY, maxY) || (ignore != null && c.SceneObject.IsDescendantOf(ignore)))
            {
                continue;
            }
            into[kept++] = c;
        }
        into.RemoveRange(kept, into.Count - kept);
    }

    /// <summary>How many times a collider's world matrix was read to measure it again (colliders whose object did
    /// not change are passed over without reading it).</summary>
    internal int Measured { get; private set; }

    /// <summary>Measures one collider again if its object changed; a controller calls this after it moves. One whose
    /// object's transform did not change since keeps its shape and its grid cells without a look at its matrix.</summary>
    internal void Refresh(Collider c)
    {
        var obj = c.SceneObject;
        if (!c.ShapeDirty && obj.TransformVersion == c.Seen.Version)
        {
            return;
        }
        Measured++;
        var world = obj.WorldMatrix;
        c.Seen.Version = obj.TransformVersion;
        if (!c.ShapeDirty && world == c.Seen.World)
        {
            return;
        }
        c.Seen.World = world;
        c.ShapeDirty = false;
        c.Shape = c.ComputeShape(world, c.SceneObject.LossyScale);
        _grid.Place(c);
    }

    /// <summary>The fixed step's contact pass: the scene calls it after the fixed-step callbacks.</summary>
    internal void Step()
    {
        SyncTransforms();
        _contacts.Begin();
        foreach (var a in _bodies)
        {
            FindContacts(a);
        }
        _contacts.Dispatch();
        // Game code runs between steps and may move anything; the next query measures again.
        _synced = false;
    }

    /// <summary>Drops every collider and contact without calling anyone: the scene is being thrown away.</summary>
    internal void Clear()
    {
        foreach (var c in _colliders)
        {
            c.Registered = false;
            c.Cells = default;
            c.SceneObject.CountCollider(-1);
        }
        foreach (var o in _movedObjects)
        {
            o.InMovedList = false;
        }
        _movedObjects.Clear();
        _colliders.Clear();
        _bodies.Clear();
        _grid.Clear();
        _contacts.Clear();
        _found.Clear();
        _synced = false;
        SolidsVersion++;
    }

    private void EnsureSynced()
    {
        if (!_synced)
        {
            SyncTransforms();
        }
    }

    private void FindContacts(Collider a)
    {
        _grid.Query(a.Shape.Min, a.Shape.Max, _found);
        foreach (var b in _found)
        {
            if (b == a || (!a.IsTrigger && !b.IsTrigger) || b.Body == a.Body)
            {
                continue;
            }
            // Two moving colliders meet each other twice in this loop; the earlier one keeps the pair.
            if (b.Body != null && b.Order < a.Order)
            {
                continue;
            }
            if (ColliderShape.Overlap(a.Shape, b.Shape))
            {
                _contacts.Add(a, b);
            }
        }
        _found.Clear();
    }

    private static SceneObject? FindBody(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.IsBody)
            {
                return o;
            }
        }
        return null;
    }
}
