using System.Reflection;

namespace Shopkeeper.Engine;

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

internal static class LifecycleCache
{
    private static readonly Dictionary<Type, LifecycleFlags> Cache = new();

    public static LifecycleFlags For(Type type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var flags))
            {
                flags = LifecycleFlags.None;
                if (Overrides(type, "Update"))
                {
                    flags |= LifecycleFlags.Update;
                }
                if (Overrides(type, "LateUpdate"))
                {
                    flags |= LifecycleFlags.LateUpdate;
                }
                if (Overrides(type, "FixedUpdate"))
                {
                    flags |= LifecycleFlags.FixedUpdate;
                }
                if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit") || Overrides(type, "OnTriggerStay"))
                {
                    flags |= LifecycleFlags.Triggers;
                }
                Cache[type] = flags;
            }
            return flags;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
