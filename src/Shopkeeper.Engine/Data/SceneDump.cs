using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Engine.Data;

/// <summary>Writes the state of a running scene as JSON: the clock, every object (path, active in the hierarchy,
/// world position) with each component's simple fields, and every store key. Two runs that played the same game
/// write the same text, so a dump can be compared between runs.
/// <para>A field is written when its type is simple: numbers, booleans, text, vectors (arrays), colours
/// ("#rrggbbaa"), enums (their name), collections (their length) and references to objects or components (the
/// object's path, or null). Scene-set members come first under their scene names, then the other instance fields
/// and public properties in name order.</para></summary>
public static class SceneDump
{
    public static void WriteFile(Scene scene, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        using var stream = File.Create(path);
        Write(scene, stream);
    }

    public static void Write(Scene scene, Stream stream)
    {
        foreach (var o in scene.AllObjects())
        {
            foreach (var c in o.Components)
            {
                if (c is ICatchUp lagging && c.IsActiveAndEnabled)
                {
                    lagging.CatchUp();
                }
            }
        }
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WritePropertyName("time");
        WriteNumber(w, scene.Clock.Time);
        w.WriteStartArray("objects");
        foreach (var o in scene.AllObjects())
        {
            WriteObject(w, o);
        }
        w.WriteEndArray();
        w.WriteStartObject("store");
        foreach (var (key, value) in scene.Store.Entries())
        {
            w.WriteNumber(key, value);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteString("path", o.Path);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, o.Position.X, o.Position.Y, o.Position.Z);
        w.WriteStartArray("components");
        foreach (var c in o.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.Enabled);
            w.WriteStartObject("fields");
            foreach (var m in ComponentDescription.For(c.GetType()).DumpMembers)
            {
                object? value;
                try
                {
                    value = m.Get(c);
                }
                catch (Exception)
                {
                    // A property that cannot answer in this state (say, before the scene starts) is left out.
                    continue;
                }
                if (IsWritable(value, m.Type))
                {
                    w.WritePropertyName(m.Name);
                    WriteValue(w, value);
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    internal static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3) ||
        t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || IsReference(t) ||
        (Nullable.GetUnderlyingType(t) is { } inner && IsSimple(inner)) ||
        t.IsArray || (t != typeof(string) && typeof(IEnumerable).IsAssignableFrom(t) && CountOf(t) != null) || t == typeof(ActionList);

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t.IsInterface && !typeof(IEnumerable).IsAssignableFrom(t);

    private static PropertyInfo? CountOf(Type t) => t.GetProperty("Count", BindingFlags.Instance | BindingFlags.Public);

    /// <summary>An interface-typed member is written only when it holds a component (or nothing).</summary>
    private static bool IsWritable(object? value, Type declared) =>
        !declared.IsInterface || value is null or Component || typeof(IEnumerable).IsAssignableFrom(declared);

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case float f: WriteNumber(w, f); break;
            case double d: WriteNumber(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case Vector2 v: WriteVector(w, v.X, v.Y); break;
            case Vector3 v: WriteVector(w, v.X, v.Y, v.Z); break;
            case Vector4 v: WriteVector(w, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteVector(w, q.X, q.Y, q.Z, q.W); break;
            case Color c: w.WriteStringValue(c.ToString()); break;
            case SceneObject o: w.WriteStringValue(o.Path); break;
            case Component c: WriteComponentPath(w, c); break;
            case ActionList a: w.WriteNumberValue(a.SceneCalls.Count + a.RuntimeCount); break;
            case Array a: w.WriteNumberValue(a.Length); break;
            case ICollection c: w.WriteNumberValue(c.Count); break;
            case IConvertible n: w.WriteNumberValue(Convert.ToDecimal(n, System.Globalization.CultureInfo.InvariantCulture)); break;
            default:
                // A generic read-only collection without the non-generic interface.
                w.WriteNumberValue(value.GetType().GetProperty("Count")?.GetValue(value) is int count ? count : 0);
                break;
        }
    }

    private static void WriteComponentPath(Utf8JsonWriter w, Component c)
    {
        if (c.SceneObject == null)
        {
            w.WriteNullValue();
        }
        else
        {
            w.WriteStringValue(c.SceneObject.Path);
        }
    }

    private static void WriteVector(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values)
        {
            WriteNumber(w, v);
        }
        w.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinity; such a value is written as null.</summary>
    private static void WriteNumber(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteNullValue();
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v))
        {
            w.WriteNumberValue(v);
        }
        else
        {
            w.WriteNullValue();
        }
    }
}

/// <summary>A member a scene dump writes: scene members first under their scene names, then the other instance
/// fields and public properties of simple types in ordinal name order.</summary>
internal sealed class DumpMember
{
    private readonly MemberInfo? _member;
    private readonly SceneMember? _scene;
    private Func<object, object?>? _get;

    private DumpMember(string name, Type type, MemberInfo? member, SceneMember? scene)
    {
        Name = name;
        Type = type;
        _member = member;
        _scene = scene;
    }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _scene != null ? _scene.Get(target) : (_get ??= Accessors.Getter(_member!))(target);

    public static DumpMember[] Collect(Type type, IReadOnlyList<SceneMember> sceneMembers)
    {
        var list = sceneMembers.Where(m => SceneDump.IsSimple(m.Type)).Select(m => new DumpMember(m.Name, m.Type, null, m)).ToList();
        var taken = new HashSet<string>(list.Select(m => m.Name), StringComparer.Ordinal);
        var sceneBacked = new HashSet<string>(StringComparer.Ordinal);
        var rest = new List<DumpMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(flags))
            {
                if (p.IsDefined(typeof(SceneFieldAttribute), inherit: false))
                {
                    // Written above under its scene name; its backing field is the same value.
                    sceneBacked.Add(p.Name);
                    continue;
                }
                if (p.GetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && SceneDump.IsSimple(p.PropertyType))
                {
                    rest.Add(new DumpMember(p.Name, p.PropertyType, p, null));
                }
            }
            foreach (var f in t.GetFields(flags))
            {
                var backing = BackingPropertyName(f);
                if (backing != null || f.IsDefined(typeof(SceneFieldAttribute), inherit: false) || !SceneDump.IsSimple(f.FieldType))
                {
                    // A backing field shows through its property (public ones are listed, private ones by name).
                    if (backing != null && !sceneBacked.Contains(backing) && SceneDump.IsSimple(f.FieldType) && t.GetProperty(backing, flags)?.GetMethod is not { IsPublic: true })
                    {
                        rest.Add(new DumpMember(backing, f.FieldType, f, null));
                    }
                    continue;
                }
                rest.Add(new DumpMember(f.Name, f.FieldType, f, null));
            }
        }
        foreach (var m in rest.OrderBy(m => m.Name, StringComparer.Ordinal))
        {
            if (taken.Add(m.Name))
            {
                list.Add(m);
            }
        }
        return list.ToArray();
    }

    /// <summary>"Shape" for the compiler's "&lt;Shape&gt;k__BackingField"; null for an ordinary field.</summary>
    private static string? BackingPropertyName(FieldInfo f)
    {
        if (!f.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false) || !f.Name.StartsWith('<'))
        {
            return null;
        }
        var end = f.Name.IndexOf('>', StringComparison.Ordinal);
        return end > 1 ? f.Name[1..end] : null;
    }
}
