using System.Reflection;

namespace Shopkeeper.Engine;

/// <summary>Marks a field that the container fills with a bound service.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>The scene's injection container: services are single shared instances, bound under their own type
/// and every interface they implement, and handed to [Inject] fields.</summary>
public sealed class Container
{
    private static readonly Dictionary<Type, FieldInfo[]> InjectFieldsByType = new();
    private readonly Dictionary<Type, object> _bindings = new();

    /// <summary>Makes one <typeparamref name="T"/> (its own [Inject] fields filled) and binds it.</summary>
    public T Bind<T>() where T : class, new()
    {
        var instance = new T();
        Inject(instance);
        BindInstance(instance);
        return instance;
    }

    /// <summary>Binds an existing object under its type and all its interfaces. A later binding of the same type wins.</summary>
    public void BindInstance(object instance)
    {
        var type = instance.GetType();
        _bindings[type] = instance;
        foreach (var i in type.GetInterfaces())
        {
            _bindings[i] = instance;
        }
    }

    public bool TryResolve(Type type, out object? instance) => _bindings.TryGetValue(type, out instance);

    public T Resolve<T>() where T : class =>
        _bindings.TryGetValue(typeof(T), out var o) ? (T)o : throw new InvalidOperationException($"nothing is bound as {typeof(T).Name}");

    public bool IsBound(Type type) => _bindings.ContainsKey(type);

    /// <summary>Fills every [Inject] field of <paramref name="target"/> whose type is bound; others stay as they are.</summary>
    public void Inject(object target)
    {
        foreach (var f in InjectFields(target.GetType()))
        {
            if (_bindings.TryGetValue(f.FieldType, out var value))
            {
                f.SetValue(target, value);
            }
        }
    }

    /// <summary>The [Inject] fields of a type, its base types included.</summary>
    public static FieldInfo[] InjectFields(Type type)
    {
        lock (InjectFieldsByType)
        {
            if (!InjectFieldsByType.TryGetValue(type, out var fields))
            {
                var list = new List<FieldInfo>();
                for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                {
                    list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                        .Where(f => f.GetCustomAttribute<InjectAttribute>() != null));
                }
                fields = list.ToArray();
                InjectFieldsByType[type] = fields;
            }
            return fields;
        }
    }
}
