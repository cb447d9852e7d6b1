using System.Reflection;

namespace Shopkeeper.Engine;

/// <summary>A [SceneField] member of a component: a field named as in the scene data, or a property whose scene
/// name is its name with a lower-case first letter ("Shape" is "shape").</summary>
public sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Nullability = new NullabilityInfoContext().Create(field);
    }

    internal SceneMember(PropertyInfo property)
    {
        _property = property;
        Name = char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
        Type = property.PropertyType;
        Nullability = new NullabilityInfoContext().Create(property);
    }

    public string Name { get; }
    public Type Type { get; }
    internal NullabilityInfo Nullability { get; }

    /// <summary>A reference the scene must set: declared without '?'.</summary>
    public bool IsRequiredReference =>
        !Type.IsValueType && Type != typeof(string) && Type != typeof(ActionList) &&
        Nullability.WriteState == NullabilityState.NotNull && !IsList;

    public bool IsList => Type.IsGenericType && Type.GetGenericTypeDefinition() == typeof(List<>);

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }
}

public static class SceneFields
{
    private static readonly Dictionary<Type, SceneMember[]> Cache = new();

    /// <summary>The scene members of a component type, base types first.</summary>
    public static SceneMember[] For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var members))
            {
                return members;
            }
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                chain.Insert(0, t);
            }
            var list = new List<SceneMember>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(flags))
                {
                    if (f.GetCustomAttribute<SceneFieldAttribute>() != null)
                    {
                        list.Add(new SceneMember(f));
                    }
                }
                foreach (var p in t.GetProperties(flags))
                {
                    if (p.GetCustomAttribute<SceneFieldAttribute>() != null && p.CanWrite)
                    {
                        list.Add(new SceneMember(p));
                    }
                }
            }
            members = list.ToArray();
            Cache[type] = members;
            return members;
        }
    }

    public static SceneMember? Find(Type type, string name) => For(type).FirstOrDefault(m => m.Name == name);
}
