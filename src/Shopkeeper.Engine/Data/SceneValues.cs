/*
 * Converts JSON nodes into the typed values that component fields, records and object transforms
 * take. Convert picks a branch by the target type and calls itself for list elements and record
 * fields, while reference texts go to SceneReferences and action lists to ActionListReader.
 * Numbers pass through Number, which checks kind and finiteness, and then, where a member sets
 * bounds, through Within. The private readers return null for a node of the wrong shape, so the
 * caller can word what it expected, but throw at once for a value that is out of range.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Rendering;

namespace Shopkeeper.Engine.Data;

/// <summary>Turns scene-data values into field values: numbers, flags, texts, enums, vectors, colours, lists,
/// references and action lists. Numbers must be finite and, where the member says so, within its bounds; a text
/// must be one of the member's choices when it has some.</summary>
internal sealed class SceneValues
{
    private readonly SceneErrors _errors;
    private readonly SceneReferences _references;
    private readonly ActionListReader _actions;

    public SceneValues(SceneErrors errors, SceneReferences references)
    {
        _errors = errors;
        _references = references;
        // Created last because the reader is handed this object while it is still being
        // constructed; the other two fields are already set by then.
        _actions = new ActionListReader(errors, references, this);
    }

    /// <summary>The value of <paramref name="member"/> for the component of <paramref name="owner"/>.</summary>
    public object? Read(JsonNode? node, SceneMember member, SceneObject owner, ScenePlace place) =>
        Convert(node, member.Type, owner, place, member);

    /// <summary>
    /// The branches are tried in order, so exact types come before the broad tests for records,
    /// components and interfaces. Without a member there are no bounds, length limit or choices to
    /// check.
    /// </summary>
    public object? Convert(JsonNode? node, Type type, SceneObject owner, ScenePlace place, SceneMember? member = null)
    {
        SceneDataException Wrong(string expected) => Fail(place, $"expected {expected}, found {SceneErrors.Describe(node)}");

        if (type == typeof(float) || type == typeof(double))
        {
            var d = Number(node, place, type == typeof(float)) ?? throw Wrong("a number");
            // Bounds are tested on the double, before narrowing: with a Max of 1, 1.00000001 is
            // refused although it would round to 1 as a float.
            Within(d, member, place, node);
            // Without the cast to object both arms would become double, and a float field would be
            // given a boxed double.
            return type == typeof(float) ? (object)(float)d : d;
        }
        if (type == typeof(int))
        {
            var d = Number(node, place, single: false) ?? throw Wrong("a whole number");
            // 3.0 passes as 3, while 3.5 and 3000000000 are refused. A double holds each int
            // exactly, so the limits compare without rounding.
            if (d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue)
            {
                throw Wrong("a whole number");
            }
            Within(d, member, place, node);
            return (int)d;
        }
        if (type == typeof(bool))
        {
            return node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw Wrong("true or false");
        }
        if (type == typeof(string))
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                throw Wrong("a text");
            }
            var text = v.GetValue<string>();
            if (member is { MaxLength: > 0 } && text.Length > member.MaxLength)
            {
                throw Fail(place, $"expected a text of at most {member.MaxLength} characters, found {text.Length}: {SceneErrors.Quote(text)}");
            }
            // The comparison is exact, case included, unlike the enum names below.
            if (member?.Choices is { } choices && !choices.Contains(text))
            {
                throw Wrong("one of " + string.Join(", ", choices));
            }
            return text;
        }
        if (type.IsEnum)
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && Enum.TryParse(type, v.GetValue<string>(), true, out var e))
            {
                return e;
            }
            throw Wrong("one of " + string.Join(", ", Enum.GetNames(type)));
        }
        if (type == typeof(Vector3))
        {
            return ReadVector(node, place, member);
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three angles, so the member's bounds apply to the angles
            // and not to the quaternion's elements.
            return MathUtil.Euler(ReadVector(node, place, member));
        }
        if (type == typeof(Vector2))
        {
            var xy = Numbers(node, 2, place, member) ?? throw Wrong("an array of 2 numbers");
            return new Vector2(xy[0], xy[1]);
        }
        if (type == typeof(Color))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String && Color.TryParse(v.GetValue<string>(), out var c))
            {
                return c;
            }
            throw Wrong("a colour such as \"#a0522d\"");
        }
        if (type == typeof(ActionList))
        {
            // The node is passed on unchecked, null included.
            return _actions.Read(node, owner, place);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node is not JsonArray a)
            {
                throw Wrong("an array");
            }
            var list = (IList)Activator.CreateInstance(type)!;
            var element = type.GetGenericArguments()[0];
            for (var i = 0; i < a.Count; i++)
            {
                // Elements are checked against the list's own member, so its bounds and choices
                // hold for each one. The index joins the place: a bad third element of "prices" is
                // refused at "prices[2]".
                list.Add(Convert(a[i], element, owner, place.At($"{place.Field}[{i}]"), member));
            }
            return list;
        }
        // Tested before references, so a class that is a record is read from an object of fields.
        // An interface falls through and is treated as a reference.
        if (typeof(ISceneRecord).IsAssignableFrom(type) && !type.IsInterface)
        {
            return ReadRecord(node, type, owner, place) ?? throw Wrong("an object of the fields " + string.Join(", ", SceneFields.For(type).Select(m => m.Name)));
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            // A JSON null is accepted here and gives a null reference.
            if (node == null)
            {
                return null;
            }
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                throw Wrong("a reference such as \"/Path/To/Object\" or \"/Path#Type\"");
            }
            return _references.Resolve(v.GetValue<string>(), type, owner, place);
        }
        // Reached whatever the data holds, because the member's declared type has no conversion.
        throw Fail(place, $"expected a field type the scene data can set, found a field of type {type.Name}");
    }

    /// <summary>
    /// Returns null only when the node is not an object; an unknown, missing or bad field throws
    /// with its own message.
    /// </summary>
    private object? ReadRecord(JsonNode? node, Type type, SceneObject owner, ScenePlace place)
    {
        if (node is not JsonObject o)
        {
            return null;
        }
        var description = ComponentDescription.For(type);
        var record = description.Create();
        foreach (var (key, value) in o)
        {
            var m = description.FindSceneMember(key)
                ?? throw Fail(place, $"expected one of the fields {string.Join(", ", description.SceneMembers.Select(s => s.Name))}, found an unknown field {key}");
            // The field's own member replaces the outer one, so its bounds apply. The place grows
            // with the key, as in "stock.price" or "stock[1].price".
            m.Set(record, Convert(value, m.Type, owner, place.At($"{place.Field}.{key}"), m));
        }
        foreach (var m in description.SceneMembers)
        {
            // A missing number, flag, enum or vector is refused, as is a missing reference
            // declared without '?'. Texts, lists and action lists may be left out, and then keep
            // what the new record holds.
            if (!o.ContainsKey(m.Name) && (m.Type.IsValueType || m.IsRequiredReference))
            {
                throw Fail(place, $"expected the field {m.Name}, found none (the field is required)");
            }
        }
        return record;
    }

    /// <summary>An object's own vector (position, rotation, scale), or <paramref name="absent"/> when not given.</summary>
    public Vector3 ReadTransform(JsonNode? node, string path, string key, Vector3 absent) =>
        node == null ? absent : ReadVector(node, new ScenePlace(path, "", key), null);

    /// <summary>An object's scale: one number for all three axes, or three; (1, 1, 1) when not given.</summary>
    public Vector3 ReadScale(JsonNode? node, string path)
    {
        var place = new ScenePlace(path, "", "scale");
        // Any single value enters here, so a text is refused with a message that offers both
        // forms. The number 2 gives (2, 2, 2).
        if (node is JsonValue)
        {
            var d = Number(node, place, single: true) ?? throw Fail(place, "expected a number or an array of 3 numbers, found " + SceneErrors.Describe(node));
            return new Vector3((float)d);
        }
        return node == null ? Vector3.One : ReadVector(node, place, null);
    }

    private Vector3 ReadVector(JsonNode? node, ScenePlace place, SceneMember? member)
    {
        var xyz = Numbers(node, 3, place, member) ?? throw Fail(place, "expected an array of 3 numbers, found " + SceneErrors.Describe(node));
        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }

    /// <summary>
    /// Null means the wrong shape: not an array, another count, or an element that is not a number.
    /// </summary>
    private float[]? Numbers(JsonNode? node, int count, ScenePlace place, SceneMember? member)
    {
        if (node is not JsonArray a || a.Count != count || !a.All(n => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number))
        {
            return null;
        }
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            // Cannot be null, since the test above let only numbers through; one too large for a
            // float, such as 1e39, throws instead.
            var d = Number(a[i], place, single: true)!.Value;
            Within(d, member, place, a[i]);
            values[i] = (float)d;
        }
        return values;
    }

    /// <summary>A JSON number as a finite double (finite as a float too when <paramref name="single"/>), or null
    /// for anything that is not a number.</summary>
    private double? Number(JsonNode? node, ScenePlace place, bool single)
    {
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
        {
            return null;
        }
        // Read as the parser holds it; the text is written out only to name a number out of range.
        if (!v.TryGetValue<double>(out var d) || !double.IsFinite(d) || (single && !float.IsFinite((float)d)))
        {
            throw Fail(place, $"expected a finite number, found the number {v.ToJsonString()}, which is out of range");
        }
        return d;
    }

    /// <summary>
    /// Both bounds are inclusive.
    /// </summary>
    private void Within(double d, SceneMember? member, ScenePlace place, JsonNode? node)
    {
        if (member != null && (d < member.Min || d > member.Max))
        {
            // An infinite bound is an open side and is left out of the message: a Min of 0 with no
            // upper limit reads "at least 0", and 1 to 1000 reads "from 1 to 1,000".
            var range = double.IsNegativeInfinity(member.Min) ? $"at most {Show(member.Max)}"
                : double.IsPositiveInfinity(member.Max) ? $"at least {Show(member.Min)}"
                : $"from {Show(member.Min)} to {Show(member.Max)}";
            throw Fail(place, $"expected a number {range}, found {SceneErrors.Describe(node)}");
        }
    }

    /// <summary>
    /// Groups thousands and shows up to three decimals, the same under any system culture: 1500
    /// becomes "1,500" and 0.25 stays "0.25".
    /// </summary>
    private static string Show(double d) => d.ToString("#,0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Empty parts become null so that the message skips them; a transform has no component, and an
    /// empty text would leave a blank between two colons.
    /// </summary>
    private SceneDataException Fail(ScenePlace place, string problem) =>
        _errors.Fail(place.ObjectPath, place.Component.Length == 0 ? null : place.Component, place.Field.Length == 0 ? null : place.Field, problem);
}
