using System.Reflection;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Core;

/// <summary>Which frame steps a component type overrides, so that the loop only calls what does something.</summary>
[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Triggers = 8,
}

/// <summary>Works out a type's <see cref="LifecycleFlags"/>; the type's <see cref="ComponentDescription"/> keeps them.</summary>
internal static class LifecycleSteps
{
    public static LifecycleFlags Of(Type type)
    {
        var flags = LifecycleFlags.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            flags |= LifecycleFlags.Update;
        }
        if (Overrides(type, nameof(Component.LateUpdate)))
        {
            flags |= LifecycleFlags.LateUpdate;
        }
        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            flags |= LifecycleFlags.FixedUpdate;
        }
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit)) ||
            Overrides(type, nameof(Component.OnTriggerStay)))
        {
            flags |= LifecycleFlags.Triggers;
        }
        return flags;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
