/*
 * Flattens one JSON object definition at a time into a new tree with its templates merged in. Both
 * public entries go to the private Expand, which checks keys and picks ExpandPlain or
 * ExpandInstance; these recurse through ExpandEach for children. ExpandInstance expands the
 * template first, lays the instance's own keys over it, then applies "set": ParseKey splits each
 * key, Targets finds the nodes, and ChangeTemplate, AddChildren or ApplyOverride edits the
 * expanded tree. The names in "seen" stop cycles, and _sources links each expanded node to its raw
 * definition, which ChangeTemplate needs. Bad input ends the expansion with an exception from
 * _errors.
 */
using System.Text.Json.Nodes;

namespace Shopkeeper.Engine.Data;

/// <summary>Turns definitions that use templates ("instanceOf" with "set" overrides, at any depth) into plain
/// definitions, which the builder then makes into objects. The raw definitions are never changed.
/// <para>Override keys: "Type.field" or "#Type.field" on the instance itself, "Child/Path#Type.field" on a
/// descendant, "Child/Path.position" (also rotation, scale, active, name) for a descendant's own values, and
/// "Child/Path.instanceOf" to make a descendant an instance of another template (its own name, transform and
/// additions stay). A path part "*" stands for every child at that level. Template changes are made first, so the
/// other overrides of the same "set" reach into the new template's parts.</para></summary>
internal sealed class TemplateExpander
{
    /// <summary>
    /// Keys are compared by exact case, so "Position" is refused as unknown. ApplyOverride checks
    /// its field names against this set too, so a key added here also becomes one that "Child.key"
    /// can override unless it is excluded there.
    /// </summary>
    public static readonly IReadOnlySet<string> ObjectKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "name", "position", "rotation", "scale", "active", "components", "children", "instanceOf", "set",
    };

    /// <summary>
    /// The values ChangeTemplate carries over from the node being replaced. Components and children
    /// are left out because they are rebuilt from the child's raw definition.
    /// </summary>
    private static readonly string[] OwnValues = { "name", "position", "rotation", "scale", "active" };

    private readonly SceneErrors _errors;
    /// <summary>
    /// Consulted by ParseKey alone, to tell "Type.field" from "Child.field".
    /// </summary>
    private readonly ComponentTypes _types;
    /// <summary>
    /// Keyed by the bare name; ExpandInstance strips a leading "$" before it looks here.
    /// </summary>
    private readonly IReadOnlyDictionary<string, JsonObject> _templates;
    // Shared templates a level's template of the same name is built on ("instanceOf" its own name).
    private readonly IReadOnlyDictionary<string, JsonObject> _bases;
    // The raw definition each expanded definition came from, so a child's template can be changed afterwards.
    private readonly Dictionary<JsonObject, JsonObject> _sources = new(ReferenceEqualityComparer.Instance);

    public TemplateExpander(SceneErrors errors, ComponentTypes types, IReadOnlyDictionary<string, JsonObject> templates,
        IReadOnlyDictionary<string, JsonObject>? bases = null)
    {
        _errors = errors;
        _types = types;
        _templates = templates;
        // With no bases, a template that names itself in "instanceOf" finds nothing to build on
        // and is refused as a cycle.
        _bases = bases ?? new Dictionary<string, JsonObject>();
    }

    /// <summary>The plain definition of the object <paramref name="def"/>, found at <paramref name="path"/>.</summary>
    public JsonObject Expand(JsonObject def, string path) => Expand(def, path, new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The plain definition of the template <paramref name="name"/>; a part of it that is the template
    /// itself is refused where it first appears.</summary>
    public JsonObject ExpandTemplate(string name) =>
        Expand(_templates[name], "$" + name, new HashSet<string>(StringComparer.Ordinal) { name });

    /// <summary>
    /// "seen" holds the templates whose bodies are being expanded right now, not all those met so
    /// far, so siblings may use the same template.
    /// </summary>
    private JsonObject Expand(JsonObject def, string path, HashSet<string> seen)
    {
        foreach (var (key, _) in def)
        {
            if (!ObjectKeys.Contains(key))
            {
                throw _errors.Fail(path, null, key, "expected one of " + string.Join(", ", ObjectKeys) + "; found an unknown key");
            }
        }
        // An "instanceOf" that is JSON null counts as absent here and takes the plain path.
        var result = def["instanceOf"] is JsonNode io ? ExpandInstance(def, io, path, seen) : ExpandPlain(def, path, seen);
        // For an instance the inner Expand has already recorded the template's definition for this
        // same result object. Writing again afterwards makes the outermost definition win, the one
        // that holds the child's own keys and its "instanceOf".
        _sources[result] = def;
        return result;
    }

    private JsonObject ExpandPlain(JsonObject def, string path, HashSet<string> seen)
    {
        if (def.ContainsKey("set"))
        {
            throw _errors.Fail(path, null, "set", "expected \"set\" only together with \"instanceOf\", found it alone");
        }
        var result = new JsonObject();
        foreach (var (key, value) in def)
        {
            // Values are cloned because a JsonNode can have only one parent, and the raw tree
            // keeps its own. A "children" value that is not an array is copied as it stands.
            result[key] = key == "children" && value is JsonArray children
                ? new JsonArray(ExpandEach(children, path, seen))
                : value?.DeepClone();
        }
        return result;
    }

    private JsonObject ExpandInstance(JsonObject def, JsonNode io, string path, HashSet<string> seen)
    {
        if (io is not JsonValue iv || !iv.TryGetValue<string>(out var tname))
        {
            throw _errors.Fail(path, null, "instanceOf", "expected a template name, found " + SceneErrors.Describe(io));
        }
        // "$Shelf" and "Shelf" name the same template.
        tname = tname.TrimStart('$');
        if (!_templates.TryGetValue(tname, out var tdef))
        {
            throw _errors.Fail(path, null, "instanceOf", "expected one of the templates " + string.Join(", ", _templates.Keys) + $"; found {SceneErrors.Quote(tname)}");
        }
        // A level's own version of a shared template names itself: it is built on the shared one.
        var overriding = false;
        // The test is by reference: only the very object stored under this name may reach its
        // shared base. Its name is already in "seen" by then, so a shared definition that names
        // itself again fails at the Add below instead of looping.
        if (ReferenceEquals(def, tdef) && _bases.TryGetValue(tname, out var shared))
        {
            tdef = shared;
            overriding = true;
        }
        else if (!seen.Add(tname))
        {
            // If A contains B and B contains A, expanding A adds A, then B, and the second A fails
            // here.
            throw _errors.Fail(path, null, "instanceOf", $"expected a template that does not contain itself, found a cycle through {SceneErrors.Quote(tname)}");
        }
        // The same path is passed on because the template's root becomes this object, not a child
        // of it.
        var result = Expand(tdef, path, seen);
        // The name leaves "seen" before the instance's own children are expanded, so a Shelf
        // instance may be given another Shelf as an added child. When overriding, the name was
        // added by an outer call, which still relies on it.
        if (!overriding)
        {
            seen.Remove(tname);
        }
        // Components and children are appended after the template's; any other key replaces the
        // template's value, even with null.
        foreach (var (key, value) in def)
        {
            switch (key)
            {
                case "instanceOf" or "set":
                    break;
                case "components" or "children":
                    if (value is not JsonArray extra)
                    {
                        throw _errors.Fail(path, null, key, "expected an array, found " + SceneErrors.Describe(value));
                    }
                    // Covers a template that has no such list; a value there that is not an array
                    // is replaced.
                    if (result[key] is not JsonArray list)
                    {
                        result[key] = list = new JsonArray();
                    }
                    if (key == "children")
                    {
                        foreach (var e in ExpandEach(extra, path, seen))
                        {
                            list.Add(e);
                        }
                    }
                    else
                    {
                        foreach (var e in extra)
                        {
                            list.Add(e?.DeepClone());
                        }
                    }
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
                throw _errors.Fail(path, null, "set", "expected an object of overrides, found " + SceneErrors.Describe(setNode));
            }
            // Parsing every key first means a malformed one fails before any override has been
            // applied.
            var overrides = new List<(string Key, JsonNode? Value, OverrideKey Parsed)>(set.Count);
            foreach (var (key, value) in set)
            {
                overrides.Add((key, value, ParseKey(key, path)));
            }
            // A template change rebuilds the node from its raw definition, so a component override
            // made before it would be lost.
            foreach (var (key, value, parsed) in overrides)
            {
                if (parsed.IsTemplateChange)
                {
                    ChangeTemplate(result, key, value, parsed, path, seen);
                }
            }
            // The rest run in the order written, each seeing the results of those before. After
            // "Box.name" is set to "Crate", later keys must say "Crate"; a child added by
            // "Box.children" can be reached only by keys that follow.
            foreach (var (key, value, parsed) in overrides)
            {
                if (parsed.IsTemplateChange)
                {
                    continue;
                }
                if (parsed.TypeName == null && parsed.Field == "children" && parsed.ObjectPart.Length > 0)
                {
                    AddChildren(result, key, value, parsed, path, seen);
                    continue;
                }
                ApplyOverride(result, key, value, parsed, path);
            }
        }
        return result;
    }

    /// <summary>Each child expanded, in order; a child that is not an object is the builder's to refuse.</summary>
    private JsonNode?[] ExpandEach(JsonArray children, string path, HashSet<string> seen)
    {
        var expanded = new JsonNode?[children.Count];
        for (var i = 0; i < expanded.Length; i++)
        {
            var child = children[i];
            // An unnamed child shows as "?" in error paths.
            expanded[i] = child is JsonObject c ? Expand(c, path + "/" + (SceneErrors.NameOf(c) ?? "?"), seen) : child?.DeepClone();
        }
        return expanded;
    }

    /// <summary>
    /// An empty ObjectPart means the instance itself; a null TypeName means Field is one of the
    /// object's own values, not a component's.
    /// </summary>
    private readonly record struct OverrideKey(string ObjectPart, string? TypeName, string Field)
    {
        public bool IsTemplateChange => TypeName == null && Field == "instanceOf";
    }

    private OverrideKey ParseKey(string key, string path)
    {
        var hash = key.IndexOf('#');
        if (hash >= 0)
        {
            var rest = key[(hash + 1)..];
            // The first dot after "#" ends the type, so "Box#Label.text" gives "Box", "Label" and
            // "text". A missing dot or an empty type is refused.
            var dot = rest.IndexOf('.');
            if (dot <= 0)
            {
                throw _errors.Fail(path, null, "set", $"expected an override key such as \"Child#Type.field\", found {SceneErrors.Quote(key)}");
            }
            return new OverrideKey(key[..hash], rest[..dot], rest[(dot + 1)..]);
        }
        // The last dot splits here, so a child name may itself contain dots: "A.B.position" gives
        // "A.B" and "position".
        var last = key.LastIndexOf('.');
        if (last <= 0)
        {
            throw _errors.Fail(path, null, "set", $"expected an override key such as \"Type.field\" or \"Child.position\", found {SceneErrors.Quote(key)}");
        }
        var head = key[..last];
        var field = key[(last + 1)..];
        // A known component type wins over a child of the same name: "Door.position" is a field of
        // the Door component if that type exists, otherwise the position of the child Door. A head
        // with a slash is read as a path.
        return !head.Contains('/') && _types.TryGet(head, out _) ? new OverrideKey("", head, field) : new OverrideKey(head, null, field);
    }

    /// <summary>The descendants an override's object part names, each with the array that holds it.</summary>
    private List<(JsonObject Node, JsonArray? Holder, string Path)> Targets(JsonObject def, string objectPart, string key, string path)
    {
        // The walk starts at the object itself, which has no holder; an empty object part returns
        // just that entry.
        var found = new List<(JsonObject, JsonArray?, string)> { (def, null, path) };
        foreach (var part in objectPart.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = new List<(JsonObject, JsonArray?, string)>();
            foreach (var (node, _, nodePath) in found)
            {
                var children = node["children"] as JsonArray;
                var matched = false;
                foreach (var child in children ?? [])
                {
                    // Siblings sharing a name all match, and "*" takes unnamed children too.
                    if (child is JsonObject c && SceneErrors.NameOf(c) is var name && (part == "*" || name == part))
                    {
                        next.Add((c, children, nodePath + "/" + name));
                        matched = true;
                    }
                }
                if (!matched)
                {
                    throw _errors.Fail(path, null, "set", $"expected a child named {SceneErrors.Quote(part)} under {nodePath} for the override {SceneErrors.Quote(key)}, found none");
                }
            }
            found = next;
        }
        return found;
    }

    private void ChangeTemplate(JsonObject def, string key, JsonNode? value, OverrideKey parsed, string path, HashSet<string> seen)
    {
        if (parsed.ObjectPart.Length == 0)
        {
            throw _errors.Fail(path, null, "set", $"expected a child's template in {SceneErrors.Quote(key)}, found the instance's own (name it with \"instanceOf\")");
        }
        if (value is not JsonValue v || !v.TryGetValue<string>(out _))
        {
            throw _errors.Fail(path, null, "set", $"expected a template name for {SceneErrors.Quote(key)}, found " + SceneErrors.Describe(value));
        }
        foreach (var (node, holder, nodePath) in Targets(def, parsed.ObjectPart, key, path))
        {
            // The lookup relies on each child object in the tree having come out of Expand and
            // been placed there uncloned. The copy keeps the child's own components, children and
            // "set", which are then applied over the new template.
            var source = (JsonObject)_sources[node].DeepClone();
            source["instanceOf"] = value.DeepClone();
            // The child keeps the name, transform and flag it gave itself, as earlier overrides left them.
            foreach (var own in OwnValues.Where(k => source.ContainsKey(k) && node.ContainsKey(k)))
            {
                source[own] = node[own]?.DeepClone();
            }
            var index = holder!.IndexOf(node);
            // Replacing in place keeps the sibling order. Expand also records the altered source
            // for the new node, so an enclosing "set" that changes it again starts from there.
            holder[index] = Expand(source, nodePath, seen);
        }
    }

    /// <summary>"Child/Path.children": more children for a descendant, after its own (a level's own entries on a
    /// shared panel's page, say).</summary>
    private void AddChildren(JsonObject def, string key, JsonNode? value, OverrideKey parsed, string path, HashSet<string> seen)
    {
        if (value is not JsonArray extra)
        {
            throw _errors.Fail(path, null, "set", $"expected an array of children to add in {SceneErrors.Quote(key)}, found " + SceneErrors.Describe(value));
        }
        foreach (var (target, _, targetPath) in Targets(def, parsed.ObjectPart, key, path))
        {
            if (target["children"] is not JsonArray list)
            {
                target["children"] = list = new JsonArray();
            }
            // Expanded anew for each target, since one node cannot sit in two arrays.
            foreach (var child in ExpandEach(extra, targetPath, seen))
            {
                list.Add(child);
            }
        }
    }

    private void ApplyOverride(JsonObject def, string key, JsonNode? value, OverrideKey parsed, string path)
    {
        foreach (var (target, _, targetPath) in Targets(def, parsed.ObjectPart, key, path))
        {
            if (parsed.TypeName == null)
            {
                // "instanceOf" passes this test but does not arrive here, as ExpandInstance has
                // already sent it to ChangeTemplate.
                if (!ObjectKeys.Contains(parsed.Field) || parsed.Field is "components" or "children" or "set")
                {
                    throw _errors.Fail(path, null, "set", $"expected an override of position, rotation, scale, active, name or instanceOf in {SceneErrors.Quote(key)}, found {SceneErrors.Quote(parsed.Field)}");
                }
                // A null value is stored as null; the key is not removed.
                target[parsed.Field] = value?.DeepClone();
                continue;
            }
            JsonObject? comp = null;
            foreach (var c in target["components"] as JsonArray ?? [])
            {
                // The first component of the type takes the override; later ones of the same type
                // stay as they are.
                if (c is JsonObject o && o["type"] is JsonValue t && t.TryGetValue<string>(out var n) && n == parsed.TypeName)
                {
                    comp = o;
                    break;
                }
            }
            if (comp == null)
            {
                throw _errors.Fail(targetPath, parsed.TypeName, parsed.Field, $"expected a {parsed.TypeName} component to override, found none on that object");
            }
            // Adds the field if the component does not have it yet. The name is not checked
            // against the type here.
            comp[parsed.Field] = value?.DeepClone();
        }
    }
}
