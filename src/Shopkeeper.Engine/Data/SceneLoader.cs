using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shopkeeper.Engine;

/// <summary>Reads a level file (JSON with comments and trailing commas) into a scene: objects, children,
/// components with their scene fields, references, templates, instances with overrides and action lists.
/// A bad file is refused whole with one <see cref="SceneDataException"/>; nothing is half-loaded.</summary>
public sealed partial class SceneLoader
{
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "position", "rotation", "scale", "active", "components", "children", "instanceOf", "set",
    };

    private readonly ComponentTypes _types;
    private readonly string _file;
    private readonly List<PendingField> _pending = new();
    private readonly Dictionary<string, JsonObject> _templateDefs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = new();

    private SceneLoader(ComponentTypes types, string file)
    {
        _types = types;
        _file = file;
    }

    private sealed record PendingField(Component Component, SceneMember Member, JsonNode? Value, string ObjectPath);

    /// <summary>The result of a load: what the scene data named, ready to be placed into a scene.</summary>
    public sealed record Result(string Name, IReadOnlyList<SceneObject> Roots, IReadOnlyDictionary<string, SceneObject> Templates);

    public static Result LoadFile(string path, ComponentTypes types)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SceneDataException($"{path}: the scene file cannot be read: {e.Message}");
        }
        return Load(text, path, types);
    }

    public static Result Load(string json, string fileName, ComponentTypes types)
    {
        var loader = new SceneLoader(types, fileName);
        try
        {
            return loader.Run(json);
        }
        catch (SceneDataException)
        {
            throw;
        }
        catch (Exception e)
        {
            // Anything else is still the data's fault (a component that refused its values, say): report it the same way.
            throw new SceneDataException($"{fileName}: the scene could not be built: {e.Message}", e);
        }
    }

    /// <summary>Loads into <paramref name="scene"/>: its templates and top-level objects, not yet started.</summary>
    public static void LoadInto(Scene scene, string path, ComponentTypes types)
    {
        var result = LoadFile(path, types);
        Place(scene, result);
    }

    public static void Place(Scene scene, Result result)
    {
        foreach (var (name, t) in result.Templates)
        {
            scene.Templates[name] = t;
        }
        foreach (var r in result.Roots)
        {
            scene.Add(r);
        }
    }

    private Result Run(string json)
    {
        JsonNode? rootNode;
        try
        {
            rootNode = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail("", null, null, $"expected well-formed JSON, found malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {FirstLine(e.Message)}");
        }
        if (rootNode is not JsonObject root)
        {
            throw Fail("", null, null, "expected a JSON object at the top, found " + Describe(rootNode));
        }
        foreach (var key in root.Select(p => p.Key))
        {
            if (key is not ("name" or "templates" or "objects"))
            {
                throw Fail("", null, key, "expected one of name, templates, objects; found an unknown key");
            }
        }
        var name = root["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : "Scene";
        if (root["templates"] is JsonNode templatesNode)
        {
            if (templatesNode is not JsonObject templates)
            {
                throw Fail("", null, "templates", "expected an object of templates by name, found " + Describe(templatesNode));
            }
            foreach (var (tname, def) in templates)
            {
                if (def is not JsonObject tdef)
                {
                    throw Fail("$" + tname, null, null, "expected an object definition, found " + Describe(def));
                }
                _templateDefs[tname] = tdef;
            }
        }
        // Templates first, so objects and other templates may refer to them by "$Name".
        foreach (var tname in _templateDefs.Keys)
        {
            var def = Expand(_templateDefs[tname], "$" + tname, new HashSet<string>());
            def["name"] ??= tname;
            var proto = Build(def, null, "$" + tname, isTemplate: true);
            _templates[tname] = proto;
        }
        if (root["objects"] is JsonNode objectsNode)
        {
            if (objectsNode is not JsonArray objects)
            {
                throw Fail("", null, "objects", "expected an array of objects, found " + Describe(objectsNode));
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in objects)
            {
                if (item is not JsonObject def)
                {
                    throw Fail("/", null, null, "expected an object definition, found " + Describe(item));
                }
                var objName = RequireName(def, "/");
                var expanded = Expand(def, "/" + objName, new HashSet<string>());
                if (!names.Add(objName))
                {
                    throw Fail("/" + objName, null, null, "expected unique names among siblings, found a second object named \"" + objName + "\"");
                }
                _roots.Add(Build(expanded, null, "/" + objName, isTemplate: false));
            }
        }
        foreach (var p in _pending)
        {
            AssignField(p);
        }
        foreach (var o in _roots.Concat(_templates.Values).SelectMany(r => r.SelfAndDescendants()))
        {
            foreach (var c in o.Components)
            {
                foreach (var m in SceneFields.For(c.GetType()))
                {
                    if (m.IsRequiredReference && m.Get(c) == null)
                    {
                        throw Fail(PathOf(o), c.GetType().Name, m.Name, $"expected a reference to {DescribeType(m.Type)}, found nothing (the field is required)");
                    }
                }
                if (c is ISceneDataCheck check && check.CheckSceneData() is { } bad)
                {
                    throw Fail(PathOf(o), c.GetType().Name, bad.Field, bad.Problem);
                }
            }
        }
        return new Result(name, _roots, _templates);
    }

    private string PathOf(SceneObject o)
    {
        var top = o;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        var t = _templates.FirstOrDefault(p => p.Value == top);
        return t.Value != null ? "$" + t.Key + o.Path[(top.Name.Length + 1)..] : o.Path;
    }

    private string RequireName(JsonObject def, string parentPath)
    {
        if (def["name"] is JsonValue v && v.TryGetValue<string>(out var name) && name.Length > 0)
        {
            if (name.Contains('/') || name.Contains('#'))
            {
                throw Fail(parentPath, null, "name", $"expected a name without '/' or '#', found \"{name}\"");
            }
            return name;
        }
        throw Fail(parentPath, null, "name", "expected a non-empty text, found " + Describe(def["name"]));
    }

    /// <summary>Turns an instance ("instanceOf" with "set" overrides) into a plain definition; nested instances too.</summary>
    private JsonObject Expand(JsonObject def, string path, HashSet<string> seen)
    {
        foreach (var key in def.Select(p => p.Key))
        {
            if (!ObjectKeys.Contains(key))
            {
                throw Fail(path, null, key, "expected one of " + string.Join(", ", ObjectKeys) + "; found an unknown key");
            }
        }
        JsonObject result;
        if (def["instanceOf"] is JsonNode io)
        {
            if (io is not JsonValue iv || !iv.TryGetValue<string>(out var tname))
            {
                throw Fail(path, null, "instanceOf", "expected a template name, found " + Describe(io));
            }
            tname = tname.TrimStart('$');
            if (!_templateDefs.TryGetValue(tname, out var tdef))
            {
                throw Fail(path, null, "instanceOf", "expected one of the templates " + string.Join(", ", _templateDefs.Keys) + $"; found \"{tname}\"");
            }
            if (!seen.Add(tname))
            {
                throw Fail(path, null, "instanceOf", $"expected a template that does not contain itself, found a cycle through \"{tname}\"");
            }
            result = Expand((JsonObject)tdef.DeepClone(), path, seen);
            seen.Remove(tname);
            foreach (var (key, value) in def)
            {
                switch (key)
                {
                    case "instanceOf" or "set":
                        break;
                    case "components" or "children":
                        var list = result[key] as JsonArray ?? new JsonArray();
                        if (value is not JsonArray extra)
                        {
                            throw Fail(path, null, key, "expected an array, found " + Describe(value));
                        }
                        foreach (var e in extra)
                        {
                            list.Add(e?.DeepClone());
                        }
                        result[key] = list;
                        break;
                    default:
                        result[key] = value?.DeepClone();
                        break;
                }
            }
            if (def["set"] is JsonNode setNode)
            {
                if (setNode is not JsonObject set)
                {
                    throw Fail(path, null, "set", "expected an object of overrides, found " + Describe(setNode));
                }
                foreach (var (key, value) in set)
                {
                    ApplyOverride(result, key, value, path);
                }
            }
        }
        else
        {
            if (def.ContainsKey("set"))
            {
                throw Fail(path, null, "set", "expected \"set\" only together with \"instanceOf\", found it alone");
            }
            result = (JsonObject)def.DeepClone();
        }
        if (result["children"] is JsonArray children)
        {
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i] is JsonObject child)
                {
                    var childName = child["name"] is JsonValue cv && cv.TryGetValue<string>(out var cn) ? cn : "?";
                    children[i] = Expand(child, path + "/" + childName, seen);
                }
            }
        }
        return result;
    }

    /// <summary>"Type.field" or "#Type.field" on the instance itself, "Child/Path#Type.field" on a descendant,
    /// "Child/Path.position" (also rotation, scale, active, name) for a descendant's own values.</summary>
    private void ApplyOverride(JsonObject def, string key, JsonNode? value, string path)
    {
        string objectPart;
        string? typeName = null;
        string field;
        var hash = key.IndexOf('#');
        if (hash >= 0)
        {
            objectPart = key[..hash];
            var rest = key[(hash + 1)..];
            var dot = rest.IndexOf('.');
            if (dot <= 0)
            {
                throw Fail(path, null, "set", $"expected an override key such as \"Child#Type.field\", found \"{key}\"");
            }
            typeName = rest[..dot];
            field = rest[(dot + 1)..];
        }
        else
        {
            var dot = key.LastIndexOf('.');
            if (dot <= 0)
            {
                throw Fail(path, null, "set", $"expected an override key such as \"Type.field\" or \"Child.position\", found \"{key}\"");
            }
            var head = key[..dot];
            field = key[(dot + 1)..];
            if (!head.Contains('/') && _types.TryGet(head, out _))
            {
                objectPart = "";
                typeName = head;
            }
            else
            {
                objectPart = head;
            }
        }
        var target = def;
        foreach (var part in objectPart.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = (target["children"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(c => c["name"] is JsonValue v && v.TryGetValue<string>(out var n) && n == part);
            target = next ?? throw Fail(path, null, "set", $"expected a child named \"{part}\" for the override \"{key}\", found none");
        }
        if (typeName == null)
        {
            if (!ObjectKeys.Contains(field) || field is "components" or "children" or "instanceOf" or "set")
            {
                throw Fail(path, null, "set", $"expected an override of position, rotation, scale, active or name in \"{key}\", found \"{field}\"");
            }
            target[field] = value?.DeepClone();
            return;
        }
        var components = target["components"] as JsonArray;
        var comp = components?.OfType<JsonObject>().FirstOrDefault(c => c["type"] is JsonValue v && v.TryGetValue<string>(out var t) && t == typeName);
        if (comp == null)
        {
            throw Fail(path + (objectPart.Length > 0 ? "/" + objectPart : ""), typeName, field, $"expected a {typeName} component to override, found none on that object");
        }
        comp[field] = value?.DeepClone();
    }

    private SceneObject Build(JsonObject def, SceneObject? parent, string path, bool isTemplate)
    {
        var name = RequireName(def, path);
        var obj = new SceneObject(name) { IsTemplate = isTemplate };
        obj.LocalPosition = ReadVector(def["position"], path, "position", Vector3.Zero);
        obj.LocalRotation = MathUtil.Euler(ReadVector(def["rotation"], path, "rotation", Vector3.Zero));
        obj.LocalScale = def["scale"] is JsonValue sv && sv.TryGetValue<double>(out var uniform)
            ? new Vector3((float)uniform)
            : ReadVector(def["scale"], path, "scale", Vector3.One);
        if (def["active"] is JsonNode activeNode)
        {
            if (activeNode is not JsonValue av || !av.TryGetValue<bool>(out var active))
            {
                throw Fail(path, null, "active", "expected true or false, found " + Describe(activeNode));
            }
            obj.SetActiveRaw(active);
        }
        parent?.AddChildRaw(obj);
        if (def["components"] is JsonNode compsNode)
        {
            if (compsNode is not JsonArray comps)
            {
                throw Fail(path, null, "components", "expected an array, found " + Describe(compsNode));
            }
            foreach (var item in comps)
            {
                BuildComponent(obj, item, path);
            }
        }
        if (def["children"] is JsonNode childrenNode)
        {
            if (childrenNode is not JsonArray children)
            {
                throw Fail(path, null, "children", "expected an array, found " + Describe(childrenNode));
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in children)
            {
                if (item is not JsonObject cdef)
                {
                    throw Fail(path, null, "children", "expected an object definition, found " + Describe(item));
                }
                var cname = RequireName(cdef, path);
                if (!names.Add(cname))
                {
                    throw Fail(path + "/" + cname, null, null, $"expected unique names among siblings, found a second object named \"{cname}\"");
                }
                Build(cdef, obj, path + "/" + cname, isTemplate);
            }
        }
        return obj;
    }

    private void BuildComponent(SceneObject obj, JsonNode? item, string path)
    {
        if (item is not JsonObject def)
        {
            throw Fail(path, null, "components", "expected a component object, found " + Describe(item));
        }
        if (def["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var typeName))
        {
            throw Fail(path, null, "components", "expected a \"type\" text on each component, found " + Describe(def["type"]));
        }
        if (!_types.TryGet(typeName, out var type))
        {
            throw Fail(path, typeName, null, $"expected a known component type, found \"{typeName}\" (known: {string.Join(", ", _types.Names)})");
        }
        var component = (Component)Activator.CreateInstance(type)!;
        component.SceneObject = obj;
        obj.AddComponentRaw(component);
        foreach (var (key, value) in def)
        {
            if (key == "type")
            {
                continue;
            }
            if (key == "enabled")
            {
                if (value is not JsonValue ev || !ev.TryGetValue<bool>(out var enabled))
                {
                    throw Fail(path, typeName, key, "expected true or false, found " + Describe(value));
                }
                component.Enabled = enabled;
                continue;
            }
            var member = SceneFields.Find(type, key)
                ?? throw Fail(path, typeName, key, "expected one of the fields " + string.Join(", ", SceneFields.For(type).Select(m => m.Name).Prepend("enabled")) + "; found an unknown field");
            _pending.Add(new PendingField(component, member, value, path));
        }
    }

    private SceneDataException Fail(string objectPath, string? component, string? field, string problem)
    {
        var parts = new List<string> { _file };
        if (objectPath.Length > 0)
        {
            parts.Add(objectPath);
        }
        if (component != null)
        {
            parts.Add(component);
        }
        if (field != null)
        {
            parts.Add(field);
        }
        return new SceneDataException(string.Join(": ", parts) + ": " + problem);
    }

    private static string FirstLine(string s)
    {
        var i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    private static string Describe(JsonNode? node) => node switch
    {
        null => "nothing",
        JsonObject => "an object",
        JsonArray a => $"an array of {a.Count}",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => $"the text \"{v.GetValue<string>()}\"",
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => "the number " + v.ToJsonString(),
        _ => node.ToJsonString(),
    };

    private static string DescribeType(Type t) => t.Name;
}
