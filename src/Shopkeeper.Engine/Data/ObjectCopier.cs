using System.Collections;

namespace Shopkeeper.Engine;

/// <summary>The plain copy of an object tree: new objects and new components with the scene fields of the
/// original. References that point inside the copied tree are moved to their images in the copy; run-time state
/// starts fresh, because each copied component is made anew.</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject source)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(source, objects, components);
        foreach (var (from, to) in components)
        {
            foreach (var m in SceneFields.For(from.GetType()))
            {
                m.Set(to, MapValue(m.Get(from), objects, components));
            }
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var dst = new SceneObject(src.Name)
        {
            LocalPosition = src.LocalPosition,
            LocalRotation = src.LocalRotation,
            LocalScale = src.LocalScale,
        };
        dst.SetActiveRaw(src.ActiveSelf);
        objects[src] = dst;
        foreach (var c in src.Components)
        {
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            made.Enabled = c.Enabled;
            made.SceneObject = dst;
            dst.AddComponentRaw(made);
            components[c] = made;
        }
        foreach (var child in src.Children)
        {
            dst.AddChildRaw(CopyTree(child, objects, components));
        }
        return dst;
    }

    private static object? MapValue(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var mapped) ? mapped : o;
            case Component c:
                return components.TryGetValue(c, out var mc) ? mc : c;
            case ActionList list:
                return list.CopyMapped(t => components.TryGetValue(t, out var m) ? m : t);
            case IList list when value.GetType().IsGenericType:
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(MapValue(item, objects, components));
                }
                return copy;
            default:
                return value;
        }
    }
}
