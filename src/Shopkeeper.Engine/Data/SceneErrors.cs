using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shopkeeper.Engine;

/// <summary>How the loader words a refusal: "file: /Object/Path: Component: field: expected …, found …". Every
/// part of the loader refuses through one of these, so every message names its place the same way.</summary>
internal sealed class SceneErrors
{
    public SceneErrors(string file) => File = file;

    public string File { get; }

    public SceneDataException Fail(string objectPath, string? component, string? field, string problem)
    {
        var parts = new List<string> { File };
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

    public static string Describe(JsonNode? node) => node switch
    {
        null => "nothing",
        JsonObject => "an object",
        JsonArray a => $"an array of {a.Count}",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => $"the text \"{v.GetValue<string>()}\"",
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => "the number " + v.ToJsonString(),
        _ => node.ToJsonString(),
    };

    /// <summary>The "name" of a definition, or null when it has none that is text.</summary>
    public static string? NameOf(JsonObject def) => def["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : null;
}

/// <summary>Where a value sits in the scene data: the object's path, the component and the field.</summary>
internal readonly record struct ScenePlace(string ObjectPath, string Component, string Field)
{
    public ScenePlace At(string field) => this with { Field = field };
}
