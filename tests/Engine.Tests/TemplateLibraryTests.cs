using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

/// <summary>A level loaded against shared template files: where each template comes from, and which file a refusal
/// names.</summary>
public sealed class TemplateLibraryTests
{
    private sealed class LibraryCrate : Component
    {
        [SceneField] private int _capasity = 1;
        [SceneField] private LibraryCrate? _other;

        public int Capasity => _capasity;

        public LibraryCrate? Other => _other;
    }

    private static readonly ComponentTypes Types = new(typeof(TemplateLibraryTests).Assembly);

    private const string Props = """
        // Shared props.
        { "templates": {
            "Crate": { "components": [ { "type": "LibraryCrate", "_capasity": 4 } ] },
            "CratePile": { "children": [ { "name": "Low", "instanceOf": "Crate" }, { "name": "High", "instanceOf": "Crate" } ] }
        } }
        """;

    private const string Stalls = """{ "templates": { "Counter": { "components": [ { "type": "LibraryCrate" } ] } } }""";

    private static TemplateLibrary Library(params (string File, string Json)[] files) => TemplateLibrary.Load(files);

    private static TemplateLibrary Shipped => Library(("props.json", Props), ("stalls.json", Stalls));

    private static SceneLoader.Result Level(string body) => SceneLoader.Load("{ " + body + " }", "level.json", Types, Shipped);

    private static int CapasityOf(SceneLoader.Result r, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var o = r.Roots.Single(x => x.Name == names[0]);
        return (names.Length == 1 ? o : o.Find(string.Join('/', names.Skip(1)))!).GetComponent<LibraryCrate>()!.Capasity;
    }

    [Theory]
    // A template of the library, used by the level as it stands.
    [InlineData("""
        "objects": [ { "name": "A", "instanceOf": "Crate" }, { "name": "P", "instanceOf": "CratePile" } ]
        """, "/A", 4)]
    // An instance's own change reaches only that instance.
    [InlineData("""
        "objects": [ { "name": "A", "instanceOf": "Crate", "set": { "LibraryCrate._capasity": 7 } } ]
        """, "/A", 7)]
    // The level's own template, built on a shared one.
    [InlineData("""
        "templates": { "BigCrate": { "instanceOf": "Crate", "set": { "LibraryCrate._capasity": 9 } } },
        "objects": [ { "name": "A", "instanceOf": "BigCrate" } ]
        """, "/A", 9)]
    // The level overrides a shared template by naming it: every use in the level, the library's own included, gets it.
    [InlineData("""
        "templates": { "Crate": { "instanceOf": "Crate", "set": { "LibraryCrate._capasity": 6 } } },
        "objects": [ { "name": "P", "instanceOf": "CratePile" } ]
        """, "/P/High", 6)]
    public void A_level_uses_the_library(string body, string path, int capasity) =>
        Assert.Equal(capasity, CapasityOf(Level(body), path));

    [Fact]
    public void A_level_s_override_leaves_the_library_as_it_was()
    {
        var library = Shipped;
        SceneLoader.Load("""{ "templates": { "Crate": { "instanceOf": "Crate", "set": { "LibraryCrate._capasity": 6 } } } }""", "a.json", Types, library);

        var later = SceneLoader.Load("""{ "objects": [ { "name": "A", "instanceOf": "Crate" } ] }""", "b.json", Types, library);

        Assert.Equal(4, CapasityOf(later, "/A"));
    }

    private const string UsesPile = """
        "objects": [ { "name": "P", "instanceOf": "CratePile" } ]
        """;

    [Fact]
    public void A_shared_template_the_level_does_not_use_is_not_built()
    {
        // The library's Sign refers to an object only some levels hold; a level without it, and without signs, loads.
        var library = Library(("props.json", Props), ("signs.json", """{ "templates": { "Sign": { "components": [ { "type": "LibraryCrate", "_capasity": "/Nowhere" } ] } } }"""));

        var r = SceneLoader.Load("{ " + UsesPile + " }", "level.json", Types, library);

        Assert.Equal(new[] { "Crate", "CratePile" }, r.Templates.Keys.Order());
    }

    [Theory]
    // Named by a reference into it, as "$Name/Child#Type" or "$Name#Type".
    [InlineData("""
        "objects": [ { "name": "A", "components": [ { "type": "LibraryCrate", "_other": "$CratePile/High#LibraryCrate" } ] } ]
        """)]
    [InlineData("""
        "objects": [ { "name": "A", "components": [ { "type": "LibraryCrate", "_other": "$Crate#LibraryCrate" } ] } ]
        """)]
    // Named only by the shared template a level's own version is built on.
    [InlineData("""
        "templates": { "Shelf": { "instanceOf": "Shelf", "set": { "LibraryCrate._capasity": 2 } } },
        "objects": [ { "name": "A", "instanceOf": "Shelf" } ]
        """)]
    public void A_shared_template_the_level_names_only_by_a_reference_is_built(string body)
    {
        var library = Library(("props.json", Props), ("shelves.json", """{ "templates": { "Shelf": { "components": [ { "type": "LibraryCrate", "_other": "$Crate#LibraryCrate" } ] } } }"""));

        var r = SceneLoader.Load("{ " + body + " }", "level.json", Types, library);

        Assert.Equal(4, r.Roots.Single().GetComponent<LibraryCrate>()!.Other!.Capasity);
    }

    [Theory]
    // Defined in two template files: both named.
    [InlineData("", "stalls2.json: $Crate: expected each template defined once, found it defined in props.json too", true)]
    // Defined again in the level without building on the shared one: both named.
    [InlineData("""
        "templates": { "Crate": { "components": [] } }
        """, "level.json: $Crate: expected each template defined once, found it defined in props.json too", false)]
    // A template nobody defines, asked for by the level: the level's file and the name.
    [InlineData("""
        "objects": [ { "name": "A", "instanceOf": "Barrel" } ]
        """, "level.json: /A: instanceOf: expected one of the templates Crate, CratePile, Counter; found \"Barrel\"", false)]
    // A fault inside a shared template is named with the template's own file, not the level's.
    [InlineData(UsesPile, "props.json: $Crate: LibraryCrate: _capasity: expected", false, "\"_capasity\": 4", "\"_capasity\": \"four\"")]
    // A shared template asking for one nobody defines: the file that asks.
    // A template of a one-letter name is named with its file too.
    [InlineData("""
        "objects": [ { "name": "A", "instanceOf": "X" } ]
        """, "props.json: $X: LibraryCrate: _capasity: expected", false, "\"CratePile\":", "\"X\": { \"components\": [ { \"type\": \"LibraryCrate\", \"_capasity\": [] } ] }, \"CratePile\":")]
    [InlineData(UsesPile, "props.json: $CratePile/High: instanceOf: expected one of the templates", false, "\"name\": \"High\", \"instanceOf\": \"Crate\"", "\"name\": \"High\", \"instanceOf\": \"Barrel\"")]
    public void A_refusal_names_the_file_the_template_came_from(string body, string message, bool twice, string find = "", string replace = "")
    {
        var props = find.Length == 0 ? Props : Props.Replace(find, replace, StringComparison.Ordinal);
        Assert.True(find.Length == 0 || props != Props);
        var e = Assert.Throws<SceneDataException>(() =>
        {
            var library = twice
                ? Library(("props.json", props), ("stalls2.json", """{ "templates": { "Crate": {} } }"""))
                : Library(("props.json", props), ("stalls.json", Stalls));
            SceneLoader.Load("{ " + body + " }", "level.json", Types, library);
        });
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "templates": {}, "objects": [] }""", "t.json: objects: expected only templates; found an unknown key")]
    [InlineData("""{ "templates": [] }""", "t.json: templates: expected an object of templates by name, found an array of 0")]
    [InlineData("""{ "templates": { "Crate": 3 } }""", "t.json: $Crate: expected an object definition, found the number 3")]
    public void A_bad_template_file_is_refused_naming_it(string json, string message) =>
        Assert.Equal(message, Assert.Throws<SceneDataException>(() => Library(("t.json", json))).Message);
}
