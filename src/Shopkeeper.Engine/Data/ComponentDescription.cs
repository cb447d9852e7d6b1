using System.Collections.Concurrent;
using System.Reflection;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;

namespace Shopkeeper.Engine.Data;

/// <summary>What the engine needs to know of one type, worked out once and shared by the loader, the template copy,
/// the container, the frame loop and the dump: the members the scene data sets, the members the container fills,
/// which frame steps the type overrides and which members a dump writes. Reads, writes and construction go through
/// compiled delegates. Plain service types have a description too; only their injected members matter.</summary>
public sealed class ComponentDescription
{
    private const BindingFlags DeclaredInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, ComponentDescription> ByType = new();

    private readonly Dictionary<string, SceneMember> _sceneByName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<MethodInfo, Action<object, object?>> _calls = new();
    private readonly Lazy<Func<object>> _create;
    private readonly Lazy<DumpMember[]> _dumped;

    private ComponentDescription(Type type)
    {
        Type = type;
        var scene = new List<SceneMember>();
        var injected = new List<InjectMember>();
        // One context for the type: it keeps what it read of each module and declaring type.
        var nullability = new NullabilityInfoContext();
        foreach (var t in ChainFromBase(type))
        {
            foreach (var f in t.GetFields(DeclaredInstance))
            {
                if (SceneFieldOf(f) is { } sf)
                {
                    scene.Add(new SceneMember(f, sf, nullability));
                }
                if (f.IsDefined(typeof(InjectAttribute), inherit: false))
                {
                    injected.Add(new InjectMember(f, nullability));
                }
            }
            foreach (var p in t.GetProperties(DeclaredInstance))
            {
                if (p.CanWrite && SceneFieldOf(p) is { } sp)
                {
                    scene.Add(new SceneMember(p, sp, nullability));
                }
            }
        }
        SceneMembers = scene.ToArray();
        InjectMembers = injected.ToArray();
        foreach (var m in SceneMembers)
        {
            _sceneByName.TryAdd(m.Name, m);
        }
        Steps = typeof(Component).IsAssignableFrom(type) ? LifecycleSteps.Of(type) : LifecycleFlags.None;
        _create = new Lazy<Func<object>>(() => Accessors.Constructor(type));
        _dumped = new Lazy<DumpMember[]>(() => DumpMember.Collect(type, SceneMembers));
    }

    public Type Type { get; }

    /// <summary>Members the scene data sets, base types first, in declaration order.</summary>
    public IReadOnlyList<SceneMember> SceneMembers { get; }

    /// <summary>[Inject] members, base types first.</summary>
    public IReadOnlyList<InjectMember> InjectMembers { get; }

    /// <summary>The frame steps the type overrides, so that the loop only calls what does something.</summary>
    internal LifecycleFlags Steps { get; }

    /// <summary>The members a scene dump writes, in the dump's order.</summary>
    internal IReadOnlyList<DumpMember> DumpMembers => _dumped.Value;

    public static ComponentDescription For(Type type) => ByType.GetOrAdd(type, static t => new ComponentDescription(t));

    public SceneMember? FindSceneMember(string name) => _sceneByName.GetValueOrDefault(name);

    /// <summary>The public instance methods named <paramref name="name"/> that an action list may call: no
    /// parameter or one.</summary>
    public IReadOnlyList<MethodInfo> CallableMethods(string name) =>
        Type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1).ToList();

    /// <summary>A compiled call of <paramref name="method"/> on an instance, with its argument (if it takes one).</summary>
    internal Action<object, object?> Invoker(MethodInfo method) => _calls.GetOrAdd(method, Accessors.Call);

    /// <summary>A new instance through the type's parameterless constructor.</summary>
    public Component CreateComponent() => (Component)_create.Value();

    /// <summary>A new instance of a plain type (a scene record) through its parameterless constructor.</summary>
    internal object Create() => _create.Value();

    /// <summary>The member's [SceneField], read from the metadata as data: making the attribute itself would set its
    /// named values through reflection's generated invoke stubs, one compile per property.</summary>
    internal static SceneFieldAttribute? SceneFieldOf(MemberInfo member)
    {
        if (!member.IsDefined(typeof(SceneFieldAttribute), inherit: false))
        {
            return null;
        }
        foreach (var data in member.CustomAttributes)
        {
            if (data.AttributeType != typeof(SceneFieldAttribute))
            {
                continue;
            }
            var attribute = new SceneFieldAttribute();
            foreach (var named in data.NamedArguments)
            {
                var value = named.TypedValue.Value;
                switch (named.MemberName)
                {
                    case nameof(SceneFieldAttribute.Min): attribute.Min = (double)value!; break;
                    case nameof(SceneFieldAttribute.Max): attribute.Max = (double)value!; break;
                    case nameof(SceneFieldAttribute.OneOf): attribute.OneOf = (string?)value; break;
                    case nameof(SceneFieldAttribute.MaxLength): attribute.MaxLength = (int)value!; break;
                    default: throw new InvalidOperationException($"{member.DeclaringType?.Name}.{member.Name}: [SceneField] has no value {named.MemberName}");
                }
            }
            return attribute;
        }
        return null;
    }

    /// <summary>The type and its bases up to (not including) the engine's component base or object, base first.</summary>
    internal static List<Type> ChainFromBase(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        return chain;
    }
}

/// <summary>An [Inject] field. One declared without '?' is required: a scene whose container has nothing bound
/// for it does not start.</summary>
public sealed class InjectMember
{
    private readonly FieldInfo _field;
    private Action<object, object?>? _set;

    private readonly NullabilityInfoContext _nullability;
    // -1 until the nullability is read, then 1 for a required field, 0 for an optional one.
    private int _required = -1;

    internal InjectMember(FieldInfo field, NullabilityInfoContext nullability)
    {
        _field = field;
        _nullability = nullability;
    }

    public string Name => _field.Name;
    public Type Type => _field.FieldType;

    /// <summary>Declared without '?'; read when first asked.</summary>
    public bool IsRequired
    {
        get
        {
            if (_required < 0)
            {
                _required = SceneMember.ReadNullability(_nullability, _field).WriteState == NullabilityState.NotNull ? 1 : 0;
            }
            return _required == 1;
        }
    }

    public void Set(object target, object? value) => (_set ??= Accessors.Setter(_field))(target, value);
}
