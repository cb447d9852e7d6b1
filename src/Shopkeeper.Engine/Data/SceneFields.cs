using System.Reflection;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Data;

/// <summary>A [SceneField] member of a component: a field named as in the scene data, or a property whose scene
/// name is its name with a lower-case first letter ("Shape" is "shape").</summary>
public sealed class SceneMember
{
    private readonly MemberInfo _member;
    private readonly Func<NullabilityInfo>? _nullability;
    // -1 until the nullability is read, then 1 for a required reference, 0 for anything else.
    private int _required = -1;
    private Func<object, object?>? _get;
    private Action<object, object?>? _set;

    internal SceneMember(FieldInfo field, SceneFieldAttribute attribute, NullabilityInfoContext nullability)
        : this(field, field.Name, field.FieldType, () => ReadNullability(nullability, field), attribute)
    {
    }

    internal SceneMember(PropertyInfo property, SceneFieldAttribute attribute, NullabilityInfoContext nullability)
        : this(property, char.ToLowerInvariant(property.Name[0]) + property.Name[1..], property.PropertyType,
            () => ReadNullability(nullability, property), attribute)
    {
    }

    private SceneMember(MemberInfo member, string name, Type type, Func<NullabilityInfo> nullability, SceneFieldAttribute attribute)
    {
        _member = member;
        Name = name;
        Type = type;
        // Only a reference can be required, so only a reference's nullability is read, and only when first asked.
        _nullability = !type.IsValueType && type != typeof(string) && type != typeof(ActionList) && !IsListType(type) ? nullability : null;
        Min = attribute.Min;
        Max = attribute.Max;
        MaxLength = attribute.MaxLength;
        Choices = attribute.OneOf == null ? null : ReadChoices(member.DeclaringType!, attribute.OneOf);
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>A reference the scene must set: declared without '?'.</summary>
    public bool IsRequiredReference
    {
        get
        {
            if (_required < 0)
            {
                _required = _nullability != null && _nullability().WriteState == NullabilityState.NotNull ? 1 : 0;
            }
            return _required == 1;
        }
    }

    /// <summary>What <paramref name="context"/> reads of <paramref name="member"/>; one context serves a type's members,
    /// read on whichever thread asks first.</summary>
    internal static NullabilityInfo ReadNullability(NullabilityInfoContext context, MemberInfo member)
    {
        lock (context)
        {
            return member is FieldInfo f ? context.Create(f) : context.Create((PropertyInfo)member);
        }
    }

    public bool IsList => IsListType(Type);

    /// <summary>The smallest and largest number the scene may give (each element of a vector).</summary>
    public double Min { get; }
    public double Max { get; }

    /// <summary>The longest text the scene may give, 0 for no limit.</summary>
    public int MaxLength { get; }

    /// <summary>The texts the scene may give, or null for any text.</summary>
    public IReadOnlyList<string>? Choices { get; }

    public object? Get(object target) => (_get ??= Accessors.Getter(_member))(target);

    public void Set(object target, object? value) => (_set ??= Accessors.Setter(_member))(target, value);

    private static bool IsListType(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static string[] ReadChoices(Type owner, string memberName)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        var value = owner.GetField(memberName, flags)?.GetValue(null) ?? owner.GetProperty(memberName, flags)?.GetValue(null);
        return value as string[] ?? throw new InvalidOperationException($"{owner.Name}: the choices {memberName} of a scene field must be a static string array");
    }
}

/// <summary>The scene members of a component type, from its <see cref="ComponentDescription"/>.</summary>
public static class SceneFields
{
    /// <summary>The scene members of a component type, base types first.</summary>
    public static IReadOnlyList<SceneMember> For(Type type) => ComponentDescription.For(type).SceneMembers;

    public static SceneMember? Find(Type type, string name) => ComponentDescription.For(type).FindSceneMember(name);
}
