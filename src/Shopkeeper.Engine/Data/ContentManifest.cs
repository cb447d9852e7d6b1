using System.Text.Json;
using System.Text.Json.Nodes;

namespace Shopkeeper.Engine.Data;

/// <summary>One location of the chain as the manifest lists it: its id (stable, part of its saved keys and its
/// analytics), the name a player reads, and the full path of its level file.</summary>
public sealed record LocationEntry(string Id, string Name, string LevelPath);

/// <summary>The game's content manifest (<c>content/game.json</c>): the shared template files, read before any
/// level, and the locations of the chain in order. Paths in the file are relative to the manifest's own folder;
/// this type holds them as full paths. A bad manifest is refused whole with one <see cref="SceneDataException"/>
/// naming the file, the place and what was expected.</summary>
public sealed class ContentManifest
{
    /// <summary>The manifest's path under the folder the content sits in (the repository root, or a published build's).</summary>
    public const string RelativePath = "content/game.json";

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private ContentManifest(string file, IReadOnlyList<string> templateFiles, IReadOnlyList<LocationEntry> locations)
    {
        File = file;
        TemplateFiles = templateFiles;
        Locations = locations;
    }

    /// <summary>The manifest file, as given to <see cref="LoadFile"/> or <see cref="Load"/>.</summary>
    public string File { get; }

    /// <summary>The shared template files, full paths, in the order they are read.</summary>
    public IReadOnlyList<string> TemplateFiles { get; }

    /// <summary>The locations of the chain in play order; never empty.</summary>
    public IReadOnlyList<LocationEntry> Locations { get; }

    /// <summary>The location with <paramref name="id"/>, or null.</summary>
    public LocationEntry? Find(string id) => Locations.FirstOrDefault(l => l.Id == id);

    /// <summary>Where the location with <paramref name="id"/> stands in the chain (0 the first), or -1.</summary>
    public int IndexOf(string id)
    {
        for (var i = 0; i < Locations.Count; i++)
        {
            if (Locations[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Reads the shared template files the manifest names (see <see cref="TemplateLibrary.LoadFiles"/>).</summary>
    public TemplateLibrary LoadTemplates() => TemplateLibrary.LoadFiles(TemplateFiles);

    public static ContentManifest LoadFile(string path)
    {
        return Load(SceneLoader.ReadText(path, "content manifest"), path);
    }

    /// <summary>Reads manifest text; relative paths in it are taken from the folder of <paramref name="path"/>.</summary>
    public static ContentManifest Load(string json, string path)
    {
        var errors = new SceneErrors(path);
        JsonNode? rootNode;
        try
        {
            rootNode = JsonNode.Parse(json, documentOptions: JsonOptions);
        }
        catch (JsonException e)
        {
            throw errors.Fail("", null, null, "expected well-formed JSON, found malformed JSON: " + e.Message.Split('\n')[0]);
        }
        if (rootNode is not JsonObject root)
        {
            throw errors.Fail("", null, null, "expected a JSON object at the top, found " + SceneErrors.Describe(rootNode));
        }
        foreach (var key in root.Select(p => p.Key))
        {
            if (key is not ("templates" or "locations"))
            {
                throw errors.Fail("", null, key, "expected one of templates, locations; found an unknown key");
            }
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var templates = new List<string>();
        if (root["templates"] is JsonNode templatesNode)
        {
            if (templatesNode is not JsonArray list)
            {
                throw errors.Fail("", null, "templates", "expected an array of template file paths, found " + SceneErrors.Describe(templatesNode));
            }
            foreach (var item in list)
            {
                var file = Path.GetFullPath(Path.Combine(folder, Text(errors, item, "", "templates", "a template file path")));
                if (templates.Contains(file))
                {
                    throw errors.Fail("", null, "templates", $"expected each template file once, found {SceneErrors.Quote(file)} twice");
                }
                templates.Add(file);
            }
        }
        if (root["locations"] is not JsonArray locationsNode || locationsNode.Count == 0)
        {
            throw errors.Fail("", null, "locations", "expected an array of at least one location, found " + SceneErrors.Describe(root["locations"]));
        }
        var locations = new List<LocationEntry>();
        foreach (var item in locationsNode)
        {
            var place = "locations[" + locations.Count + "]";
            if (item is not JsonObject entry)
            {
                throw errors.Fail(place, null, null, "expected an object with id, name and level, found " + SceneErrors.Describe(item));
            }
            foreach (var key in entry.Select(p => p.Key))
            {
                if (key is not ("id" or "name" or "level"))
                {
                    throw errors.Fail(place, null, key, "expected one of id, name, level; found an unknown key");
                }
            }
            var id = Text(errors, entry["id"], place, "id", "a location id");
            if (!IsId(id))
            {
                throw errors.Fail(place, null, "id", $"expected an id of lower-case letters, digits and '-' (it is part of saved keys), found {SceneErrors.Quote(id)}");
            }
            if (locations.Any(l => l.Id == id))
            {
                throw errors.Fail(place, null, "id", $"expected each location id once, found {SceneErrors.Quote(id)} twice");
            }
            var name = Text(errors, entry["name"], place, "name", "a display name");
            var level = Path.GetFullPath(Path.Combine(folder, Text(errors, entry["level"], place, "level", "a level file path")));
            locations.Add(new LocationEntry(id, name, level));
        }
        return new ContentManifest(path, templates, locations);
    }

    private static string Text(SceneErrors errors, JsonNode? node, string place, string field, string what) =>
        node is JsonValue v && v.TryGetValue<string>(out var s) && s.Length > 0
            ? s
            : throw errors.Fail(place, null, field, $"expected {what} (a non-empty text), found " + SceneErrors.Describe(node));

    private static bool IsId(string id) => id.Length <= 40 && id.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');
}
