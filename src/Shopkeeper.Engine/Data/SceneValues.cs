using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shopkeeper.Engine;

/// <summary>Turning scene-data values into field values: numbers, flags, texts, vectors, colours, references and
/// action lists.</summary>
public sealed partial class SceneLoader
{
    private void AssignField(PendingField p)
    {
        var typeName = p.Component.GetType().Name;
        var value = Convert(p.Value, p.Member.Type, p.Component.SceneObject, p.ObjectPath, typeName, p.Member.Name);
        try
        {
            p.Member.Set(p.Component, value);
        }
        catch (Exception e) when (e is ArgumentException or TargetInvocationException)
        {
            throw Fail(p.ObjectPath, typeName, p.Member.Name, $"expected a value the component accepts, found {Describe(p.Value)} ({(e.InnerException ?? e).Message})");
        }
    }

    private object? Convert(JsonNode? node, Type type, SceneObject owner, string path, string comp, string field)
    {
        SceneDataException Wrong(string expected) => Fail(path, comp, field, $"expected {expected}, found {Describe(node)}");

        if (type == typeof(float) || type == typeof(double))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
            {
                var d = v.GetValue<double>();
                return type == typeof(float) ? (object)(float)d : d;
            }
            throw Wrong("a number");
        }
        if (type == typeof(int))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i))
            {
                return i;
            }
            if (node is JsonValue v2 && v2.GetValueKind() == JsonValueKind.Number && v2.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue)
            {
                return (int)d;
            }
            throw Wrong("a whole number");
        }
        if (type == typeof(bool))
        {
            if (node is JsonValue v && v.TryGetValue<bool>(out var b))
            {
                return b;
            }
            throw Wrong("true or false");
        }
        if (type == typeof(string))
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                return v.GetValue<string>();
            }
            throw Wrong("a text");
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
            return ReadVector(node, path, comp + ": " + field, null);
        }
        if (type == typeof(Vector2))
        {
            if (node is JsonArray a && a.Count == 2 && a.All(IsNumber))
            {
                return new Vector2(Num(a[0]), Num(a[1]));
            }
            throw Wrong("an array of 2 numbers");
        }
        if (type == typeof(Quaternion))
        {
            return MathUtil.Euler(ReadVector(node, path, comp + ": " + field, null));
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
            return ReadActionList(node, owner, path, comp, field);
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
                list.Add(Convert(a[i], element, owner, path, comp, $"{field}[{i}]"));
            }
            return list;
        }
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            if (node == null)
            {
                return null;
            }
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                throw Wrong("a reference such as \"/Path/To/Object\" or \"/Path#Type\"");
            }
            return ResolveReference(v.GetValue<string>(), type, owner, path, comp, field);
        }
        throw Fail(path, comp, field, $"expected a field type the scene data can set, found a field of type {type.Name}");
    }

    private static bool IsNumber(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.Number;

    private static float Num(JsonNode? n) => (float)n!.GetValue<double>();

    private Vector3 ReadVector(JsonNode? node, string path, string field, Vector3? absent)
    {
        if (node == null && absent.HasValue)
        {
            return absent.Value;
        }
        if (node is JsonArray a && a.Count == 3 && a.All(IsNumber))
        {
            return new Vector3(Num(a[0]), Num(a[1]), Num(a[2]));
        }
        throw Fail(path, null, field, "expected an array of 3 numbers, found " + Describe(node));
    }

    /// <summary>"/A/B" an object of the scene, "./C" or "../C" relative to the owner, "$T" a template,
    /// any of them followed by "#Type" for a component on it, or "#Type" alone for one on the owner.</summary>
    private object ResolveReference(string text, Type type, SceneObject owner, string path, string comp, string field)
    {
        SceneDataException Dangling(string what) => Fail(path, comp, field, $"expected {what}, found the dangling reference \"{text}\"");

        var hash = text.IndexOf('#');
        var objectPart = hash >= 0 ? text[..hash] : text;
        var typePart = hash >= 0 ? text[(hash + 1)..] : null;
        var target = FindObject(objectPart, owner) ?? throw Dangling("an object at that path");
        if (typePart == null)
        {
            if (type == typeof(SceneObject))
            {
                return target;
            }
            var byType = target.GetComponent(type);
            return byType ?? throw Dangling($"a {type.Name} on that object (name it with \"#Type\")");
        }
        var named = _types.FindReferenceType(typePart) ?? throw Fail(path, comp, field, $"expected a known component type after '#', found \"{typePart}\" in \"{text}\"");
        var found = target.GetComponent(named) ?? throw Dangling($"a {typePart} component on {objectPart}");
        if (type == typeof(SceneObject))
        {
            return target;
        }
        if (!type.IsInstanceOfType(found))
        {
            throw Fail(path, comp, field, $"expected a reference to {type.Name}, found a {found.GetType().Name} in \"{text}\"");
        }
        return found;
    }

    private SceneObject? FindObject(string objectPart, SceneObject owner)
    {
        if (objectPart.Length == 0)
        {
            return owner;
        }
        if (objectPart.StartsWith('$'))
        {
            var slash = objectPart.IndexOf('/');
            var tname = slash < 0 ? objectPart[1..] : objectPart[1..slash];
            if (!_templates.TryGetValue(tname, out var proto))
            {
                return null;
            }
            return slash < 0 ? proto : proto.Find(objectPart[(slash + 1)..]);
        }
        if (objectPart.StartsWith("./", StringComparison.Ordinal) || objectPart.StartsWith("../", StringComparison.Ordinal) || objectPart is "." or "..")
        {
            return owner.Find(objectPart);
        }
        if (objectPart.StartsWith('/'))
        {
            var parts = objectPart.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
            return root == null ? null : parts.Length == 1 ? root : root.Find(string.Join('/', parts.Skip(1)));
        }
        return null;
    }

    private ActionList ReadActionList(JsonNode? node, SceneObject owner, string path, string comp, string field)
    {
        var list = new ActionList();
        if (node == null)
        {
            return list;
        }
        if (node is not JsonArray calls)
        {
            throw Fail(path, comp, field, "expected an array of calls such as {\"call\": \"/Path#Type.Method\"}, found " + Describe(node));
        }
        for (var i = 0; i < calls.Count; i++)
        {
            var where = $"{field}[{i}]";
            if (calls[i] is not JsonObject call || call["call"] is not JsonValue cv || cv.GetValueKind() != JsonValueKind.String)
            {
                throw Fail(path, comp, where, "expected {\"call\": \"/Path#Type.Method\"}, found " + Describe(calls[i]));
            }
            foreach (var key in call.Select(p => p.Key))
            {
                if (key is not ("call" or "arg"))
                {
                    throw Fail(path, comp, where, $"expected only \"call\" and \"arg\", found \"{key}\"");
                }
            }
            var text = cv.GetValue<string>();
            var hash = text.IndexOf('#');
            var dot = text.LastIndexOf('.');
            if (hash < 0 || dot < hash)
            {
                throw Fail(path, comp, where, $"expected a call such as \"/Path#Type.Method\", found \"{text}\"");
            }
            var reference = text[..dot];
            var methodName = text[(dot + 1)..];
            var target = (Component)ResolveReference(reference, typeof(Component), owner, path, comp, where);
            var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == methodName && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition).ToList();
            var hasArg = call.ContainsKey("arg");
            var method = methods.FirstOrDefault(m => m.GetParameters().Length == (hasArg ? 1 : 0));
            if (method == null)
            {
                throw Fail(path, comp, where, $"expected a method {methodName} of {target.GetType().Name} taking {(hasArg ? "one argument" : "no argument")}, found {(methods.Count == 0 ? "no such method" : "one with another parameter count")}");
            }
            object? arg = null;
            if (hasArg)
            {
                var ptype = method.GetParameters()[0].ParameterType;
                arg = Convert(call["arg"], ptype, owner, path, comp, where + ".arg");
            }
            list.AddSceneCall(new ActionList.SceneCall(target, method, arg, text));
        }
        return list;
    }
}
