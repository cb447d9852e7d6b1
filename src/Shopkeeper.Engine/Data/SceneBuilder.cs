/*
 * Turns JSON definitions into a tree of objects in two stages. Build makes an object, its
 * components and, recursively, its children, but only queues the component field values in
 * _pending. AssignFields comes after the last Build: it reads and sets the queued values, then
 * checks every component listed in _built. Neither list is emptied, so AssignFields is to be
 * called once per builder. The first problem in either stage throws through the shared SceneErrors
 * and ends the work.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Data;

/// <summary>Makes objects and components from plain definitions (templates already expanded). Field values wait
/// until every object exists, because a value may refer to any object of the file; <see cref="AssignFields"/> then
/// sets them and refuses a required reference left unset.</summary>
internal sealed class SceneBuilder
{
    private readonly SceneErrors _errors;
    private readonly ComponentTypes _types;
    private readonly List<PendingField> _pending = new();
    private readonly List<(Component Component, string Path)> _built = new();

    public SceneBuilder(SceneErrors errors, ComponentTypes types)
    {
        _errors = errors;
        _types = types;
    }

    private sealed record PendingField(Component Component, SceneMember Member, JsonNode? Value, ScenePlace Place);

    /// <summary>
    /// Paths are joined with '/', so an object named "Stall/Left" could not be told from a child
    /// Left of Stall. A missing, non-text or empty name fails too.
    /// </summary>
    public static string RequireName(SceneErrors errors, JsonObject def, string parentPath)
    {
        if (def["name"] is JsonValue v && v.TryGetValue<string>(out var name) && name.Length > 0)
        {
            if (name.Contains('/') || name.Contains('#'))
            {
                throw errors.Fail(parentPath, null, "name", $"expected a name without '/' or '#', found {SceneErrors.Quote(name)}");
            }
            return name;
        }
        throw errors.Fail(parentPath, null, "name", "expected a non-empty text, found " + SceneErrors.Describe(def["name"]));
    }

    /// <summary>
    /// The path is the object's own, already joined by the caller; a null parent makes a root.
    /// </summary>
    public SceneObject Build(JsonObject def, SceneObject? parent, string path, bool isTemplate, SceneValues transforms)
    {
        var name = RequireName(_errors, def, path);
        var obj = new SceneObject(name) { IsTemplate = isTemplate };
        obj.LocalPosition = transforms.ReadTransform(def["position"], path, "position", Vector3.Zero);
        obj.LocalRotation = MathUtil.Euler(transforms.ReadTransform(def["rotation"], path, "rotation", Vector3.Zero));
        obj.LocalScale = transforms.ReadScale(def["scale"], path);
        // A missing key and a JSON null look the same here and leave the object's initial state
        // alone; the text "true" is refused, as only a JSON boolean will do.
        if (def["active"] is JsonNode activeNode)
        {
            if (activeNode is not JsonValue av || !av.TryGetValue<bool>(out var active))
            {
                throw _errors.Fail(path, null, "active", "expected true or false, found " + SceneErrors.Describe(activeNode));
            }
            obj.SetActiveRaw(active);
        }
        parent?.AddChildRaw(obj);
        foreach (var item in ArrayOf(def, "components", path))
        {
            BuildComponent(obj, item, path);
        }
        var children = ArrayOf(def, "children", path);
        // A single child cannot clash, so the set is made only for two or more. Names compare by
        // ordinal, so "Crate" and "crate" may be siblings.
        var names = children.Count < 2 ? null : new HashSet<string>(children.Count, StringComparer.Ordinal);
        foreach (var item in children)
        {
            if (item is not JsonObject cdef)
            {
                throw _errors.Fail(path, null, "children", "expected an object definition, found " + SceneErrors.Describe(item));
            }
            // The name is read before the child is built, because both the duplicate check and the
            // child's path need it: "Shop" and "Crate" give "Shop/Crate".
            var cname = RequireName(_errors, cdef, path);
            if (names != null && !names.Add(cname))
            {
                throw _errors.Fail(path + "/" + cname, null, null, $"expected unique names among siblings, found a second object named {SceneErrors.Quote(cname)}");
            }
            Build(cdef, obj, path + "/" + cname, isTemplate, transforms);
        }
        return obj;
    }

    /// <summary>
    /// A missing key or a JSON null counts as an empty list; anything else that is not an array is
    /// refused.
    /// </summary>
    private IList<JsonNode?> ArrayOf(JsonObject def, string key, string path) => def[key] switch
    {
        null => Array.Empty<JsonNode?>(),
        JsonArray a => a,
        var other => throw _errors.Fail(path, null, key, "expected an array, found " + SceneErrors.Describe(other)),
    };

    private void BuildComponent(SceneObject obj, JsonNode? item, string path)
    {
        if (item is not JsonObject def)
        {
            throw _errors.Fail(path, null, "components", "expected a component object, found " + SceneErrors.Describe(item));
        }
        if (def["type"] is not JsonValue tv || !tv.TryGetValue<string>(out var typeName))
        {
            throw _errors.Fail(path, null, "components", "expected a \"type\" text on each component, found " + SceneErrors.Describe(def["type"]));
        }
        if (!_types.TryGet(typeName, out var type))
        {
            throw _errors.Fail(path, typeName, null, $"expected a known component type, found {SceneErrors.Quote(typeName)} (known: {string.Join(", ", _types.Names)})");
        }
        var description = ComponentDescription.For(type);
        var component = description.CreateComponent();
        component.SceneObject = obj;
        obj.AddComponentRaw(component);
        // Listed even when the definition gives nothing but a type, so that AssignFields still
        // finds its unset required references.
        _built.Add((component, path));
        foreach (var (key, value) in def)
        {
            if (key == "type")
            {
                continue;
            }
            // A plain boolean refers to no object, so it is applied at once instead of queued.
            // Unlike "active" on an object, a JSON null is refused here.
            if (key == "enabled")
            {
                if (value is not JsonValue ev || !ev.TryGetValue<bool>(out var enabled))
                {
                    throw _errors.Fail(path, typeName, key, "expected true or false, found " + SceneErrors.Describe(value));
                }
                component.Enabled = enabled;
                continue;
            }
            // An unknown field name fails already during Build; only the value has to wait.
            var member = description.FindSceneMember(key)
                ?? throw _errors.Fail(path, typeName, key, "expected one of the fields " + string.Join(", ", description.SceneMembers.Select(m => m.Name).Prepend("enabled")) + "; found an unknown field");
            // The place is stored with the value because the path and type name are no longer at
            // hand when AssignFields reports a bad one.
            _pending.Add(new PendingField(component, member, value, new ScenePlace(path, typeName, key)));
        }
    }

    /// <summary>Sets every field value read by <see cref="Build"/>, then refuses the first required reference left
    /// unset. <paramref name="pathOf"/> names an object as the scene data does ("$Template/Child" inside a template).</summary>
    public void AssignFields(SceneValues values, Func<SceneObject, string> pathOf)
    {
        // Values are set in the order Build met them, which is the order of the definitions.
        foreach (var p in _pending)
        {
            var value = values.Read(p.Value, p.Member, p.Component.SceneObject, p.Place);
            try
            {
                // An exception from the component's own setter is rethrown as a scene data error
                // with the place and the value. Errors from reading the value come from outside
                // this try and pass unchanged.
                p.Member.Set(p.Component, value);
            }
            catch (Exception e) when (e is not SceneDataException)
            {
                throw _errors.Fail(p.Place.ObjectPath, p.Place.Component, p.Place.Field, $"expected a value the component accepts, found {SceneErrors.Describe(p.Value)} ({e.Message})");
            }
        }
        // A separate pass, so every queued value is in place before any component is checked.
        // Within one component the required references come first, so CheckSceneData runs only
        // when none of them is null.
        foreach (var (c, _) in _built)
        {
            foreach (var m in ComponentDescription.For(c.GetType()).SceneMembers)
            {
                // Reads the member back from the component, not from the JSON, so a reference the
                // component's constructor filled in counts as set, and one given as null in the
                // file does not.
                var value = m.Get(c);
                if (value is ActionList list)
                {
                    // A failing call of the list is a fault of this component's scene.
                    list.Owner = c;
                }
                if (value == null && m.IsRequiredReference)
                {
                    throw _errors.Fail(pathOf(c.SceneObject), c.GetType().Name, m.Name, $"expected a reference to {m.Type.Name}, found nothing (the field is required)");
                }
            }
            // Rules across a component's fields (a grid pile needs places) are the component's own to state.
            if (c is ISceneDataCheck check && check.CheckSceneData() is { } bad)
            {
                throw _errors.Fail(pathOf(c.SceneObject), c.GetType().Name, bad.Field, bad.Problem);
            }
        }
    }
}
