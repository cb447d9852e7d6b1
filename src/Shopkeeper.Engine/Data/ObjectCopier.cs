/*
 * Copies an object tree in two passes. CopyTree first makes every object and component and records
 * each original with its image; Copy then carries the scene members over, sending each value
 * through MapValue. The second pass must wait for the whole tree, since a member may point to an
 * object or component that comes later in it.
 */
using System.Collections;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Data;

/// <summary>The plain copy of an object tree: new objects and new components with the scene fields of the
/// original. References that point inside the copied tree are moved to their images in the copy; run-time state
/// starts fresh, because each copied component is made anew.</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source)
    {
        // Keys are compared by identity, so two originals that count as equal still get separate
        // images.
        var images = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component From, Component To)>();
        var copy = CopyTree(source, images, components);
        // One delegate for the whole copy, not one per member.
        Func<object?, object?> map = value => value != null && images.TryGetValue(value, out var image) ? image : value;
        foreach (var (from, to) in components)
        {
            foreach (var m in ComponentDescription.For(from.GetType()).SceneMembers)
            {
                m.Set(to, MapValue(m.Get(from), map, to));
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> images, List<(Component, Component)> components)
    {
        // IsTemplate is not carried over, and the root's copy is left without a parent for the
        // caller to place.
        var dst = new SceneObject(src.Name)
        {
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        // Takes the object's own flag, not its state in the hierarchy: a child switched on under a
        // switched-off parent stays switched on itself.
        dst.SetActiveRaw(src.ActiveSelf);
        images[src] = dst;
        foreach (var c in src.Components)
        {
            var made = ComponentDescription.For(c.GetType()).CreateComponent();
            made.Enabled = c.Enabled;
            made.SceneObject = dst;
            dst.AddComponentRaw(made);
            images[c] = made;
            components.Add((c, made));
        }
        foreach (var child in src.Children)
        {
            dst.AddChildRaw(CopyTree(child, images, components));
        }
        return dst;
    }

    private static object? MapValue(object? value, Func<object?, object?> map, Component owner)
    {
        switch (value)
        {
            case null:
                return null;
            // A target outside the copied tree has no image, so the copy keeps pointing at the
            // same object as the original.
            case SceneObject or Component:
                return map(value);
            case ActionList list:
                return list.CopyMapped(map, owner);
            // Entries are rebuilt member by member, recursively, so that original and copy do not
            // share one.
            case ISceneRecord record:
                var description = ComponentDescription.For(record.GetType());
                var entry = description.Create();
                foreach (var m in description.SceneMembers)
                {
                    m.Set(entry, MapValue(m.Get(record), map, owner));
                }
                return entry;
            // A list is rebuilt with the same runtime type: [child, outsider] becomes [image of
            // child, outsider]. An array is not a generic type, so it falls to the default case
            // and is shared with the original.
            case IList list when value.GetType().IsGenericType:
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(MapValue(item, map, owner));
                }
                return copy;
            default:
                return value;
        }
    }
}
