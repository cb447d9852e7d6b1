/*
 * Checks how ContentManifest turns a JSON manifest into full template paths and an ordered list of
 * locations, and how it refuses bad input. Most tests pass the JSON text straight to Load, with a
 * path that serves to resolve relative paths and to open the error messages. The last test goes
 * through LoadFile and TemplateLibrary.LoadFiles instead, which read from disk. Refusals come as a
 * SceneDataException whose message gives the file first, then the place inside the JSON.
 */
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

public sealed class ContentManifestTests
{
    /// <summary>
    /// The tests do not create this folder. It gives Load a base directory, so the expected full
    /// paths can be built the same way on any system.
    /// </summary>
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "content");
    /// <summary>
    /// Inside this class the plain name File means this string and hides System.IO.File, so a test
    /// that needs the disk has to write that type's name in full.
    /// </summary>
    private static readonly string File = Path.Combine(Folder, "game.json");

    [Fact]
    public void The_manifest_lists_template_files_and_locations_in_order_as_full_paths()
    {
        var m = ContentManifest.Load("""
            // comments and trailing commas, as in every content file
            { "templates": [ "templates/ui.json", "templates/stalls.json", ],
              "locations": [
                { "id": "corner", "name": "Corner Shop", "level": "scenes/shop.json" },
                { "id": "bakery", "name": "Bakery Market", "level": "scenes/bakery.json" } ] }
            """, File);

        // The JSON writes paths with '/', while the expected ones are joined segment by segment,
        // so Load has to use the platform's own separator for the strings to match.
        Assert.Equal(new[] { Path.Combine(Folder, "templates", "ui.json"), Path.Combine(Folder, "templates", "stalls.json") }, m.TemplateFiles);
        // Index 1 pins the order of the JSON, and comparing the whole entry covers id, name and
        // resolved level together.
        Assert.Equal(new LocationEntry("bakery", "Bakery Market", Path.Combine(Folder, "scenes", "bakery.json")), m.Locations[1]);
        Assert.Equal(1, m.IndexOf("bakery"));
        // An unknown id is not an error: IndexOf answers -1 and Find answers null.
        Assert.Equal(-1, m.IndexOf("harbour"));
        Assert.Equal("Corner Shop", m.Find("corner")!.Name);
        Assert.Null(m.Find("harbour"));
    }

    /// <summary>
    /// The rows sit on the edges of the id rule: a single character, a digit first, a dash inside,
    /// and the longest length. The theory below refuses an id one letter longer.
    /// </summary>
    [Theory]
    [InlineData("z")]
    [InlineData("0")]
    [InlineData("9-a")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void An_id_of_lower_case_letters_digits_and_dashes_up_to_forty_is_taken(string id) =>
        Assert.Equal(id, ContentManifest.Load($$"""{ "locations": [ { "id": "{{id}}", "name": "A", "level": "a.json" } ] }""", File).Locations[0].Id);

    /// <summary>
    /// The place in a message is built from the outside in, with a zero-based index: the second "a"
    /// is reported at locations[1]. The pair "t.json" and "./t.json" counts as a duplicate, so
    /// paths are compared after they are resolved. Where a manifest has two faults, the row also
    /// fixes which is told: a wrong templates value comes before an empty locations array.
    /// </summary>
    [Theory]
    [InlineData("""{ "locations": [] }""", "locations: expected an array of at least one location, found an array of 0")]
    [InlineData("""{ "locations": [ { "id": "a", "name": "A", "level": "a.json" }, { "id": "a", "name": "B", "level": "b.json" } ] }""",
        "locations[1]: id: expected each location id once, found \"a\" twice")]
    [InlineData("""{ "locations": [ { "id": "Big Shop", "name": "A", "level": "a.json" } ] }""",
        "locations[0]: id: expected an id of lower-case letters, digits and '-' (it is part of saved keys), found \"Big Shop\"")]
    [InlineData("""{ "locations": [ { "id": "a", "name": "", "level": "a.json" } ] }""", "locations[0]: name: expected a display name (a non-empty text), found the text \"\"")]
    [InlineData("""{ "locations": [ { "id": "a", "name": "A" } ] }""", "locations[0]: level: expected a level file path (a non-empty text), found nothing")]
    [InlineData("""{ "locations": [ { "id": "a", "name": "A", "level": "a.json", "price": 3 } ] }""", "locations[0]: price: expected one of id, name, level; found an unknown key")]
    [InlineData("""{ "templates": [ "t.json", "./t.json" ], "locations": [ { "id": "a", "name": "A", "level": "a.json" } ] }""", "templates: expected each template file once")]
    [InlineData("""{ "levels": [] }""", "levels: expected one of templates, locations; found an unknown key")]
    [InlineData("""{ "locations": [ { "id": "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "name": "A", "level": "a.json" } ] }""", "locations[0]: id: expected an id of lower-case")]
    [InlineData("""{ "locations": [ { "id": "a/", "name": "A", "level": "a.json" } ] }""", "locations[0]: id: expected an id of lower-case")]
    [InlineData("""{ "locations": [ { "name": "A", "level": "a.json" } ] }""", "locations[0]: id: expected a location id (a non-empty text), found nothing")]
    [InlineData("""{ "locations": [ "corner" ] }""", "locations[0]: expected an object with id, name and level, found the text \"corner\"")]
    [InlineData("""{ "templates": "ui.json", "locations": [] }""", "templates: expected an array of template file paths, found the text \"ui.json\"")]
    [InlineData("""{ "templates": [ 3 ], "locations": [] }""", "templates: expected a template file path (a non-empty text), found the number 3")]
    [InlineData("""{ "locations": [ }""", "expected well-formed JSON, found malformed JSON: ")]
    [InlineData("""[]""", "expected a JSON object at the top, found an array of 0")]
    public void A_bad_manifest_is_refused_naming_the_file_and_the_place(string json, string message)
    {
        var e = Assert.Throws<SceneDataException>(() => ContentManifest.Load(json, File));
        // Comparing just the start lets some rows stop early and leaves the JSON parser's own
        // wording, which follows "malformed JSON: ", out of the test.
        Assert.StartsWith(File + ": " + message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_manifest_or_a_template_file_that_cannot_be_read_is_named()
    {
        // The parent folder does not exist either, so the read fails in the file system before any
        // JSON is parsed.
        var missing = Path.Combine(Folder, "nowhere", "game.json");
        Assert.StartsWith(missing + ": the content manifest cannot be read", Assert.Throws<SceneDataException>(() => ContentManifest.LoadFile(missing)).Message);
        var templates = Path.Combine(Folder, "nowhere", "ui.json");
        Assert.StartsWith(templates + ": the template file cannot be read", Assert.Throws<SceneDataException>(() => TemplateLibrary.LoadFiles([templates])).Message);
    }
}
