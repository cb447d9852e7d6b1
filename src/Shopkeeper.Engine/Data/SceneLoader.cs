using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Data;

/// <summary>Reads a level file (JSON with comments and trailing commas) into a scene: objects, children,
/// components with their scene fields, references, templates, instances with overrides and action lists.
/// A bad file is refused whole with one <see cref="SceneDataException"/>; nothing is half-loaded.
/// <para>The work is shared out: <see cref="TemplateExpander"/> turns instances into plain definitions,
/// <see cref="SceneBuilder"/> makes the objects and components, <see cref="SceneValues"/> converts field values,
/// <see cref="SceneReferences"/> resolves references and <see cref="ActionListReader"/> binds action lists.</para></summary>
public static class SceneLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The result of a load: what the scene data named, ready to be placed into a scene.</summary>
    public sealed record Result(string Name, IReadOnlyList<SceneObject> Roots, IReadOnlyDictionary<string, SceneObject> Templates)
    {
        /// <summary>The file the data came from, as given to the loader.</summary>
        public string File { get; init; } = "";
    }

    /// <summary>Loads the level at <paramref name="path"/> against the shared <paramref name="library"/> (none when
    /// null): the library's templates are read first, then the level's own.</summary>
    public static Result LoadFile(string path, ComponentTypes types, TemplateLibrary? library = null) =>
        Load(ReadText(path, "scene file"), path, types, library);

    /// <summary>Loads level text. A template of the level that a library file also defines is refused naming both
    /// files, unless it names itself (<c>"instanceOf": "Name"</c>): then it is the shared one with the level's
    /// changes, and every use of that name in this level gets it.</summary>
    public static Result Load(string json, string fileName, ComponentTypes types, TemplateLibrary? library = null)
    {
        try
        {
            return Run(json, new SceneErrors(fileName), types, library ?? TemplateLibrary.Empty) with { File = fileName };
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
    public static void LoadInto(Scene scene, string path, ComponentTypes types, TemplateLibrary? library = null) =>
        Place(scene, LoadFile(path, types, library));

    /// <summary>The text of a content file; one that cannot be read is refused naming it as <paramref name="what"/>.</summary>
    internal static string ReadText(string path, string what)
    {
        try
        {
            return BoundedText.Read(path, BoundedText.ContentLimit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SceneDataException($"{path}: the {what} cannot be read: {e.Message}");
        }
    }

    public static void Place(Scene scene, Result result)
    {
        scene.Source ??= result.File.Length > 0 ? result.File : null;
        foreach (var (name, t) in result.Templates)
        {
            scene.Templates[name] = t;
        }
        foreach (var r in result.Roots)
        {
            scene.Add(r);
        }
    }

    private static Result Run(string json, SceneErrors errors, ComponentTypes types, TemplateLibrary library)
    {
        var root = WithBase(Parse(json, errors, LevelKeys), errors, new HashSet<string>(StringComparer.Ordinal) { Path.GetFullPath(errors.File) });
        var templateDefs = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var bases = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var roots = new List<SceneObject>();
        var values = new SceneValues(errors, new SceneReferences(errors, types, roots, templates));
        var builder = new SceneBuilder(errors, types);
        var expander = new TemplateExpander(errors, types, templateDefs, bases);

        foreach (var (tname, entry) in library.Entries)
        {
            templateDefs[tname] = entry.Definition;
            errors.Origins["$" + tname] = entry.File;
        }
        if (root["templates"] is JsonNode templatesNode)
        {
            if (templatesNode is not JsonObject defs)
            {
                throw errors.Fail("", null, "templates", "expected an object of templates by name, found " + SceneErrors.Describe(templatesNode));
            }
            foreach (var (tname, def) in defs)
            {
                var own = def as JsonObject ?? throw errors.Fail("$" + tname, null, null, "expected an object definition, found " + SceneErrors.Describe(def));
                if (library.FileOf(tname) is { } sharedFile)
                {
                    // From here on a refusal at "$Name" is about the level's version, so it names the level.
                    errors.Origins.Remove("$" + tname);
                    if (!NamesItself(own, tname))
                    {
                        throw errors.Fail("$" + tname, null, null,
                            $"expected each template defined once, found it defined in {sharedFile} too (to change a shared template here, give it \"instanceOf\": \"{SceneErrors.Excerpt(tname)}\" and \"set\")");
                    }
                    bases[tname] = templateDefs[tname];
                }
                templateDefs[tname] = own;
            }
        }
        // Templates first, so objects and other templates may refer to them by "$Name". Of the shared ones only
        // those the level uses: a shared template may refer to objects only the levels that use it hold.
        var used = Used(root, templateDefs, bases);
        foreach (var tname in templateDefs.Keys.Where(t => used.Contains(t) || library.FileOf(t) == null))
        {
            var def = expander.ExpandTemplate(tname);
            def["name"] ??= tname;
            templates[tname] = builder.Build(def, null, "$" + tname, isTemplate: true, values);
        }
        if (root["objects"] is JsonNode objectsNode)
        {
            if (objectsNode is not JsonArray objects)
            {
                throw errors.Fail("", null, "objects", "expected an array of objects, found " + SceneErrors.Describe(objectsNode));
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in objects)
            {
                if (item is not JsonObject def)
                {
                    throw errors.Fail("/", null, null, "expected an object definition, found " + SceneErrors.Describe(item));
                }
                var objName = SceneBuilder.RequireName(errors, def, "/");
                var expanded = expander.Expand(def, "/" + objName);
                if (!names.Add(objName))
                {
                    throw errors.Fail("/" + objName, null, null, "expected unique names among siblings, found a second object named " + SceneErrors.Quote(objName));
                }
                roots.Add(builder.Build(expanded, null, "/" + objName, isTemplate: false, values));
            }
        }
        builder.AssignFields(values, o => PathOf(o, templates));
        var name = root["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : "Scene";
        return new Result(name, roots, templates);
    }

    private static readonly string[] LevelKeys = { "name", "base", "templates", "objects" };

    /// <summary>A level built on another (<c>"base": "file.json"</c>, relative to the level's folder) holds the
    /// base's templates and objects followed by its own, under its own name if it gives one. A refusal inside what
    /// came from the base names the base's file.</summary>
    private static JsonObject WithBase(JsonObject root, SceneErrors errors, HashSet<string> seen, string? file = null)
    {
        file ??= errors.File;
        if (root["base"] is not JsonNode baseNode)
        {
            return root;
        }
        if (baseNode is not JsonValue bv || !bv.TryGetValue<string>(out var baseName) || baseName.Length == 0)
        {
            throw new SceneErrors(file).Fail("", null, "base", "expected the path of a level file, found " + SceneErrors.Describe(baseNode));
        }
        var basePath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".", baseName));
        if (!seen.Add(basePath))
        {
            throw new SceneErrors(file).Fail("", null, "base", $"expected a base that is not built on itself, found a cycle through {SceneErrors.Quote(basePath)}");
        }
        var baseErrors = new SceneErrors(basePath);
        var baseRoot = WithBase(Parse(ReadText(basePath, "base level"), baseErrors, LevelKeys), errors, seen, basePath);
        var templates = new JsonObject();
        foreach (var (part, of) in new[] { (baseRoot, basePath), (root, file) })
        {
            foreach (var (name, def) in TemplatesOf(part, of))
            {
                if (templates.ContainsKey(name))
                {
                    throw new SceneErrors(file).Fail("$" + name, null, null, $"expected each template defined once, found it defined in {basePath} too");
                }
                templates[name] = def?.DeepClone();
                if (of == basePath)
                {
                    errors.Origins.TryAdd("$" + name, basePath);
                }
            }
        }
        var objects = new JsonArray();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (part, of) in new[] { (baseRoot, basePath), (root, file) })
        {
            foreach (var item in ObjectsOf(part, of))
            {
                if (item is JsonObject o && SceneErrors.NameOf(o) is { } name)
                {
                    if (!names.Add(name))
                    {
                        throw new SceneErrors(file).Fail("/" + name, null, null, $"expected unique names among siblings, found a second object named {SceneErrors.Quote(name)} (the first is in {basePath})");
                    }
                    if (of == basePath)
                    {
                        errors.Origins.TryAdd("/" + name, basePath);
                    }
                }
                objects.Add(item?.DeepClone());
            }
        }
        return new JsonObject { ["name"] = (root["name"] ?? baseRoot["name"])?.DeepClone(), ["templates"] = templates, ["objects"] = objects };
    }

    /// <summary>The templates of one file of a based level, none when it has none.</summary>
    private static JsonObject TemplatesOf(JsonObject root, string file) => root["templates"] switch
    {
        null => new JsonObject(),
        JsonObject section => section,
        var other => throw new SceneErrors(file).Fail("", null, "templates", "expected an object of templates by name, found " + SceneErrors.Describe(other)),
    };

    /// <summary>The objects of one file of a based level, none when it has none.</summary>
    private static JsonArray ObjectsOf(JsonObject root, string file) => root["objects"] switch
    {
        null => new JsonArray(),
        JsonArray section => section,
        var other => throw new SceneErrors(file).Fail("", null, "objects", "expected an array of objects, found " + SceneErrors.Describe(other)),
    };

    /// <summary>The templates the level's own objects and templates name, and those these name in turn: any text
    /// of the data that is a template's name, bare or as a "$Name…" reference.</summary>
    private static HashSet<string> Used(JsonObject root, IReadOnlyDictionary<string, JsonObject> defs, IReadOnlyDictionary<string, JsonObject> bases)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<JsonNode?>();
        pending.Push(root);
        while (pending.TryPop(out var node))
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (_, child) in o)
                    {
                        pending.Push(child);
                    }
                    break;
                case JsonArray a:
                    foreach (var child in a)
                    {
                        pending.Push(child);
                    }
                    break;
                case JsonValue v when v.TryGetValue<string>(out var text):
                    var name = text.TrimStart('$');
                    var end = name.IndexOfAny(['/', '#']);
                    name = end < 0 ? name : name[..end];
                    if (defs.TryGetValue(name, out var def) && used.Add(name))
                    {
                        pending.Push(def);
                        if (bases.TryGetValue(name, out var shared))
                        {
                            pending.Push(shared);
                        }
                    }
                    break;
            }
        }
        return used;
    }

    private static bool NamesItself(JsonObject def, string name) =>
        def["instanceOf"] is JsonValue v && v.TryGetValue<string>(out var io) && io.TrimStart('$') == name;

    /// <summary>The top object of a content file, which may hold only the <paramref name="keys"/> given.</summary>
    internal static JsonObject Parse(string json, SceneErrors errors, params string[] keys)
    {
        JsonNode? rootNode;
        try
        {
            rootNode = JsonNode.Parse(json, documentOptions: JsonOptions);
        }
        catch (JsonException e)
        {
            throw errors.Fail("", null, null, "expected well-formed JSON, found malformed JSON " + Where(json, e));
        }
        if (rootNode is not JsonObject root)
        {
            throw errors.Fail("", null, null, "expected a JSON object at the top, found " + SceneErrors.Describe(rootNode));
        }
        foreach (var key in root.Select(p => p.Key))
        {
            if (!keys.Contains(key))
            {
                throw errors.Fail("", null, key, $"expected {(keys.Length == 1 ? "only " + keys[0] : "one of " + string.Join(", ", keys))}; found an unknown key");
            }
        }
        return root;
    }

    /// <summary>"at line 3, column 27: …", both 1-based, the column counted in characters; the parser's own
    /// message is cut before its 0-based position, so the message names one place.</summary>
    private static string Where(string json, JsonException e)
    {
        var problem = e.Message;
        foreach (var cut in new[] { " Path: ", " LineNumber: ", "\n" })
        {
            var i = problem.IndexOf(cut, StringComparison.Ordinal);
            if (i >= 0)
            {
                problem = problem[..i];
            }
        }
        problem = problem.TrimEnd().TrimEnd('|').TrimEnd();
        if (e.LineNumber is not { } line || e.BytePositionInLine is not { } bytes)
        {
            return ": " + problem;
        }
        var lines = json.Split('\n');
        var column = bytes + 1;
        if (line < lines.Length)
        {
            var lineBytes = Encoding.UTF8.GetBytes(lines[line]);
            column = Encoding.UTF8.GetCharCount(lineBytes, 0, (int)Math.Min(bytes, lineBytes.Length)) + 1;
        }
        return $"at line {line + 1}, column {column}: {problem}";
    }

    private static string PathOf(SceneObject o, IReadOnlyDictionary<string, SceneObject> templates)
    {
        var top = o;
        while (top.Parent != null)
        {
            top = top.Parent;
        }
        foreach (var (name, t) in templates)
        {
            if (t == top)
            {
                return "$" + name + o.Path[(top.Name.Length + 1)..];
            }
        }
        return o.Path;
    }
}
