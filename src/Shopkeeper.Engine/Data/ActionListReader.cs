/*
 * Turns a JSON array of calls into an ActionList whose targets, methods and arguments are settled
 * at load. Read walks the array in order and hands each entry to ReadCall, which checks its shape,
 * splits its text, resolves the component through SceneReferences, picks the method through
 * ComponentDescription and converts the argument through SceneValues. The first bad entry throws
 * by way of Fail, so no partly filled list is returned.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Engine.Data;

/// <summary>Reads an action list of the scene data, [{"call": "/Path#Type.Method", "arg": …}, …], and binds each
/// call to a public method of the named component when the scene loads, so a misspelt or hidden method refuses the
/// file instead of failing in play.</summary>
internal sealed class ActionListReader
{
    private readonly SceneErrors _errors;
    private readonly SceneReferences _references;
    private readonly SceneValues _values;

    public ActionListReader(SceneErrors errors, SceneReferences references, SceneValues values)
    {
        _errors = errors;
        _references = references;
        _values = values;
    }

    public ActionList Read(JsonNode? node, SceneObject owner, ScenePlace place)
    {
        var list = new ActionList();
        if (node == null)
        {
            // An absent field and a JSON null both arrive here as null, and both give an empty
            // list.
            return list;
        }
        if (node is not JsonArray calls)
        {
            throw Fail(place, "expected an array of calls such as {\"call\": \"/Path#Type.Method\"}, found " + SceneErrors.Describe(node));
        }
        for (var i = 0; i < calls.Count; i++)
        {
            // The index goes into the place, so an error in the third entry of a field "f" is
            // reported at "f[2]".
            list.AddSceneCall(ReadCall(calls[i], owner, place.At($"{place.Field}[{i}]")));
        }
        return list;
    }

    private ActionList.SceneCall ReadCall(JsonNode? node, SceneObject owner, ScenePlace place)
    {
        if (node is not JsonObject call || call["call"] is not JsonValue cv || cv.GetValueKind() != JsonValueKind.String)
        {
            throw Fail(place, "expected {\"call\": \"/Path#Type.Method\"}, found " + SceneErrors.Describe(node));
        }
        foreach (var key in call.Select(p => p.Key))
        {
            // Refusing other keys matters because a misspelt "arg" would otherwise select the
            // overload without a parameter.
            if (key is not ("call" or "arg"))
            {
                throw Fail(place, $"expected only \"call\" and \"arg\", found {SceneErrors.Quote(key)}");
            }
        }
        var text = cv.GetValue<string>();
        var hash = text.IndexOf('#');
        var dot = text.LastIndexOf('.');
        // "/Shop/Door#Door.Open" has its hash at 10 and last dot at 15, giving "/Shop/Door#Door"
        // and "Open". A text without a dot, or with dots only before the hash, is refused.
        if (hash < 0 || dot < hash)
        {
            throw Fail(place, $"expected a call such as \"/Path#Type.Method\", found {SceneErrors.Quote(text)}");
        }
        var methodName = text[(dot + 1)..];
        var target = (Component)_references.Resolve(text[..dot], typeof(Component), owner, place);
        // Presence counts, not value: "arg": null still selects a one-parameter method.
        var hasArg = call.ContainsKey("arg");
        var methods = ComponentDescription.For(target.GetType()).CallableMethods(methodName);
        var method = methods.FirstOrDefault(m => m.GetParameters().Length == (hasArg ? 1 : 0));
        if (method == null)
        {
            var found = methods.Count > 0 ? "one with another parameter count"
                : target.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.NonPublic) != null ? "one that is not public"
                : "no such method";
            throw Fail(place, $"expected a public method {methodName} of {target.GetType().Name} taking {(hasArg ? "one argument" : "no argument")}, found {found}");
        }
        var arg = hasArg ? _values.Convert(call["arg"], method.GetParameters()[0].ParameterType, owner, place.At(place.Field + ".arg")) : null;
        return ActionList.SceneCall.Bind(target, method, arg, text);
    }

    private SceneDataException Fail(ScenePlace place, string problem) => _errors.Fail(place.ObjectPath, place.Component, place.Field, problem);
}
