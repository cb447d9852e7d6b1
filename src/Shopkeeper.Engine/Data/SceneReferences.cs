/*
 * Resolves the text of a scene reference in two steps: FindObject looks up the part before the
 * first '#' as an object, then Resolve uses the part after it, or the wanted type when there is
 * none, to pick a component there. SceneValues calls it for fields that hold an object, a
 * component or an interface. Lookups by name read collections the loader fills while it builds, so
 * a name can be found only after its object was built and added.
 */
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Data;

/// <summary>Finds what a reference of the scene data names: "/A/B" an object of the scene, "./C" or "../C" relative to
/// the owner, "$T" a template (and "$T/Child" inside it), any of them followed by "#Type" for a component on it, or
/// "#Type" alone for one on the owner.</summary>
internal sealed class SceneReferences
{
    private readonly SceneErrors _errors;
    private readonly ComponentTypes _types;
    /// <summary>
    /// Held, not copied: the loader passes this list and the templates in empty and fills them
    /// afterwards.
    /// </summary>
    private readonly IReadOnlyList<SceneObject> _roots;
    private readonly IReadOnlyDictionary<string, SceneObject> _templates;

    public SceneReferences(SceneErrors errors, ComponentTypes types, IReadOnlyList<SceneObject> roots, IReadOnlyDictionary<string, SceneObject> templates)
    {
        _errors = errors;
        _types = types;
        _roots = roots;
        _templates = templates;
    }

    /// <summary>The object or component <paramref name="text"/> names, as a <paramref name="type"/>.</summary>
    public object Resolve(string text, Type type, SceneObject owner, ScenePlace place)
    {
        SceneDataException Dangling(string what) => _errors.Fail(place.ObjectPath, place.Component, place.Field, $"expected {what}, found the dangling reference {SceneErrors.Quote(text)}");

        // "/Shop/Door#Hinge" splits into "/Shop/Door" and "Hinge"; "#Hinge" leaves an empty object
        // part, which means the owner.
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
            return target.GetComponent(type) ?? throw Dangling($"a {type.Name} on that object (name it with \"#Type\")");
        }
        var named = _types.FindReferenceType(typePart)
            ?? throw _errors.Fail(place.ObjectPath, place.Component, place.Field, $"expected a known component type after '#', found {SceneErrors.Quote(typePart)} in {SceneErrors.Quote(text)}");
        // Looked up before the wanted type is considered, so even a field that takes the whole
        // object is refused when the named component is missing.
        var found = target.GetComponent(named) ?? throw Dangling($"a {typePart} component on {(objectPart.Length == 0 ? "the same object" : objectPart)}");
        if (type == typeof(SceneObject))
        {
            return target;
        }
        if (!type.IsInstanceOfType(found))
        {
            throw _errors.Fail(place.ObjectPath, place.Component, place.Field, $"expected a reference to {type.Name}, found a {found.GetType().Name} in {SceneErrors.Quote(text)}");
        }
        return found;
    }

    /// <summary>
    /// Returns null when nothing matches, a bare name such as "Door" included; Resolve turns that
    /// into the refusal.
    /// </summary>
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
            // For "$Shelf/Top/Left" the template is "Shelf" and "Top/Left" is searched for inside
            // it.
            return slash < 0 ? proto : proto.Find(objectPart[(slash + 1)..]);
        }
        if (objectPart.StartsWith("./", StringComparison.Ordinal) || objectPart.StartsWith("../", StringComparison.Ordinal) || objectPart is "." or "..")
        {
            return owner.Find(objectPart);
        }
        if (objectPart.StartsWith('/'))
        {
            // "/" alone names no object: the scene has no single root.
            var parts = objectPart.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                return null;
            }
            // The loader refuses two top-level objects of one name, so there is at most one match.
            // "/A/B/C" finds root "A", then "B/C" below it.
            var root = _roots.FirstOrDefault(r => r.Name == parts[0]);
            return root == null ? null : parts.Length == 1 ? root : root.Find(string.Join('/', parts.Skip(1)));
        }
        return null;
    }
}
