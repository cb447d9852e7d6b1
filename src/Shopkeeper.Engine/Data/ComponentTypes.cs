/*
 * Scans the given assemblies, plus the one that holds Component, once at construction and keys
 * each usable component class by its plain name. TryGet and Names answer from that table alone,
 * while FindReferenceType also searches the interfaces and base classes of the entries.
 */
using System.Reflection;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Data;

/// <summary>The component types a scene may name, by their class name.</summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public ComponentTypes(params Assembly[] assemblies)
    {
        foreach (var a in assemblies.Append(typeof(Component).Assembly).Distinct())
        {
            foreach (var t in a.GetTypes())
            {
                // An abstract class or one without a public parameterless constructor gets no
                // entry of its own; FindReferenceType can still reach it as the base of an entry.
                if (t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
                {
                    // The key has no namespace, so A.Door and B.Door clash and are refused here.
                    if (_byName.TryGetValue(t.Name, out var other) && other != t)
                    {
                        throw new InvalidOperationException($"two component types are named {t.Name}: {other.FullName} and {t.FullName}");
                    }
                    _byName[t.Name] = t;
                }
            }
        }
    }

    public IEnumerable<string> Names => _byName.Keys.OrderBy(n => n, StringComparer.Ordinal);

    public bool TryGet(string name, out Type type) => _byName.TryGetValue(name, out type!);

    /// <summary>Any type a reference may name: a component class, or an interface or base class of one.</summary>
    public Type? FindReferenceType(string name)
    {
        if (_byName.TryGetValue(name, out var t))
        {
            return t;
        }
        foreach (var c in _byName.Values)
        {
            foreach (var i in c.GetInterfaces())
            {
                if (i.Name == name)
                {
                    return i;
                }
            }
            // The walk includes Component itself and stops before object, so "object" names no
            // reference type.
            for (var b = c.BaseType; b != null && b != typeof(object); b = b.BaseType)
            {
                if (b.Name == name)
                {
                    return b;
                }
            }
        }
        return null;
    }
}
