using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Injection;

/// <summary>Marks a field that the container fills with a bound service. A field declared without '?' is required:
/// filling it with nothing bound is refused.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>A required [Inject] field whose type has nothing bound.</summary>
public sealed class MissingBindingException : InvalidOperationException
{
    public MissingBindingException(Type owner, InjectMember member)
        : base($"{owner.Name}.{member.Name} needs a bound {member.Type.Name}, and nothing is bound as {member.Type.Name}")
    {
        Owner = owner;
        Member = member;
    }

    public Type Owner { get; }
    public InjectMember Member { get; }
}

/// <summary>The scene's injection container: services are single shared instances, bound under their own type
/// and every interface they implement, and handed to [Inject] fields.</summary>
public sealed class Container
{
    private readonly Dictionary<Type, object> _bindings = new();

    /// <summary>Makes one <typeparamref name="T"/> (its own [Inject] fields filled) and binds it. A required field of
    /// it with nothing bound throws <see cref="MissingBindingException"/> and binds nothing.</summary>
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

    /// <summary>Binds <paramref name="instance"/> under <typeparamref name="T"/> only. A later binding of the same type wins.</summary>
    public void BindAs<T>(T instance) where T : class => _bindings[typeof(T)] = instance;

    public bool TryResolve(Type type, out object? instance) => _bindings.TryGetValue(type, out instance);

    public T Resolve<T>() where T : class =>
        _bindings.TryGetValue(typeof(T), out var o) ? (T)o : throw new InvalidOperationException($"nothing is bound as {typeof(T).Name}");

    public bool IsBound(Type type) => _bindings.ContainsKey(type);

    /// <summary>The first required [Inject] field of <paramref name="type"/> with nothing bound, or null.</summary>
    public InjectMember? FirstMissing(Type type)
    {
        foreach (var m in ComponentDescription.For(type).InjectMembers)
        {
            if (!_bindings.ContainsKey(m.Type) && m.IsRequired)
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>Fills every [Inject] field of <paramref name="target"/> whose type is bound; an optional field with
    /// nothing bound stays as it is. A required one throws <see cref="MissingBindingException"/> before anything is
    /// filled.</summary>
    public void Inject(object target)
    {
        var type = target.GetType();
        if (FirstMissing(type) is { } missing)
        {
            throw new MissingBindingException(type, missing);
        }
        foreach (var m in ComponentDescription.For(type).InjectMembers)
        {
            if (_bindings.TryGetValue(m.Type, out var value))
            {
                m.Set(target, value);
            }
        }
    }
}
