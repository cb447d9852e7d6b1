using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shopkeeper.Engine.Data;

/// <summary>How the loader words a refusal: "file: /Object/Path: Component: field: expected …, found …". Every
/// part of the loader refuses through one of these, so every message names its place the same way.</summary>
internal sealed class SceneErrors
{
    public SceneErrors(string file) => File = file;

    public string File { get; }

    /// <summary>Where definitions of other files came from, by the first part of their path ("$Template" for a
    /// shared template, "/Object" for a top-level object of a base level): a refusal there names that file.</summary>
    public Dictionary<string, string> Origins { get; } = new(StringComparer.Ordinal);

    private string FileOf(string objectPath)
    {
        if (objectPath.Length < 2 || objectPath[0] is not ('$' or '/'))
        {
            return File;
        }
        var slash = objectPath.IndexOf('/', 1);
        return Origins.TryGetValue(slash < 0 ? objectPath : objectPath[..slash], out var file) ? file : File;
    }

    /// <summary>The most of any one text from the file a refusal quotes: a line stays readable whatever the file holds.</summary>
    public const int ExcerptLength = 60;

    public SceneDataException Fail(string objectPath, string? component, string? field, string problem)
    {
        var parts = new List<string> { FileOf(objectPath) };
        if (objectPath.Length > 0)
        {
            parts.Add(Excerpt(objectPath, 3 * ExcerptLength));
        }
        if (component != null)
        {
            parts.Add(Excerpt(component));
        }
        if (field != null)
        {
            parts.Add(Excerpt(field));
        }
        // Lists of what would be accepted stay whole, but no refusal echoes a huge text in full.
        return new SceneDataException(string.Join(": ", parts) + ": " + Excerpt(problem, 50 * ExcerptLength));
    }

    /// <summary><paramref name="text"/>, or its first <paramref name="most"/> characters and how long it is.</summary>
    public static string Excerpt(string text, int most = ExcerptLength)
    {
        if (text.Length <= most)
        {
            return text;
        }
        // Never half a character made of two.
        var cut = char.IsHighSurrogate(text[most - 1]) ? most - 1 : most;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{text.AsSpan(0, cut)}… ({text.Length:N0} characters)");
    }

    /// <summary>A text from the file in quotes, cut to an excerpt.</summary>
    public static string Quote(string text) => "\"" + Excerpt(text) + "\"";

    public static string Describe(JsonNode? node) => node switch
    {
        null => "nothing",
        JsonObject => "an object",
        JsonArray a => $"an array of {a.Count}",
        JsonValue v when v.GetValueKind() == JsonValueKind.String => "the text " + Quote(v.GetValue<string>()),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => "the number " + v.ToJsonString(),
        _ => Excerpt(node.ToJsonString()),
    };

    /// <summary>The "name" of a definition, or null when it has none that is text.</summary>
    public static string? NameOf(JsonObject def) => def["name"] is JsonValue v && v.TryGetValue<string>(out var n) ? n : null;
}

/// <summary>Where a value sits in the scene data: the object's path, the component and the field.</summary>
internal readonly record struct ScenePlace(string ObjectPath, string Component, string Field)
{
    public ScenePlace At(string field) => this with { Field = field };
}
