using System.Text.Json.Nodes;

namespace Shopkeeper.Engine.Data;

/// <summary>The shared templates every level is loaded against: each template defined once, in one of the
/// template files the content manifest names. A template file is <c>{ "templates": { "Name": {…}, … } }</c>.
/// The definitions are kept as read and never changed by a load, so one library serves every level of a run.</summary>
public sealed class TemplateLibrary
{
    /// <summary>No shared templates: a level that defines everything it uses.</summary>
    public static readonly TemplateLibrary Empty = new(new Dictionary<string, Entry>(StringComparer.Ordinal));

    private readonly Dictionary<string, Entry> _entries;

    private TemplateLibrary(Dictionary<string, Entry> entries) => _entries = entries;

    /// <summary>A template's definition and the file it came from.</summary>
    internal readonly record struct Entry(JsonObject Definition, string File);

    /// <summary>The template names, in file order and then in the order each file lists them.</summary>
    public IEnumerable<string> Names => _entries.Keys;

    internal IReadOnlyDictionary<string, Entry> Entries => _entries;

    /// <summary>The file that defines <paramref name="name"/>, or null when no file does.</summary>
    public string? FileOf(string name) => _entries.TryGetValue(name, out var e) ? e.File : null;

    /// <summary>Reads the template files in order. A file that cannot be read or parsed, a key other than
    /// "templates", or a template defined in two files (both named) is refused.</summary>
    public static TemplateLibrary LoadFiles(IEnumerable<string> paths) =>
        Load(paths.Select(path => (path, SceneLoader.ReadText(path, "template file"))));

    /// <summary>Reads template files given as (file name, text) pairs, in order.</summary>
    public static TemplateLibrary Load(IEnumerable<(string File, string Json)> files)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (file, json) in files)
        {
            var errors = new SceneErrors(file);
            var root = SceneLoader.Parse(json, errors, "templates");
            if (root["templates"] is not JsonObject defs)
            {
                throw errors.Fail("", null, "templates", "expected an object of templates by name, found " + SceneErrors.Describe(root["templates"]));
            }
            foreach (var (name, def) in defs)
            {
                if (def is not JsonObject definition)
                {
                    throw errors.Fail("$" + name, null, null, "expected an object definition, found " + SceneErrors.Describe(def));
                }
                if (entries.TryGetValue(name, out var first))
                {
                    throw errors.Fail("$" + name, null, null, $"expected each template defined once, found it defined in {first.File} too");
                }
                entries[name] = new Entry(definition, file);
            }
        }
        return new TemplateLibrary(entries);
    }
}
