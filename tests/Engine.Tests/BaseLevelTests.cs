/*
 * Loads small level files written to a temporary folder and checks how a level and its base are
 * merged. The good cases look at the order of the root objects, the level's name and the component
 * values that come through templates and overrides. The refusals check that the message names the
 * file where the fault lies, which may be the base and not the level that was asked for.
 */
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;

namespace Shopkeeper.Engine.Tests;

/// <summary>A level built on another ("base"): the base's templates and objects, then its own.</summary>
public sealed class BaseLevelTests : IDisposable
{
    private sealed class BaseMark : Component
    {
        /// <summary>
        /// Private, yet set from the JSON under this very name, so renaming the field breaks the
        /// level texts below.
        /// </summary>
        [SceneField] private int _count;

        public int Count => _count;
    }

    /// <summary>
    /// Built from the test assembly, which is how the loader can find BaseMark by its name in the
    /// JSON.
    /// </summary>
    private static readonly ComponentTypes Types = new(typeof(BaseLevelTests).Assembly);

    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and no level file
    /// leaks into another.
    /// </summary>
    private readonly TempFolder _temp = new("base-level-");

    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The name may include a subfolder, but that folder must exist already. Returns the full path,
    /// ready for the loader.
    /// </summary>
    private string Write(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    private const string Hall = """
        { "name": "Hall",
          "templates": { "Mark": { "components": [ { "type": "BaseMark", "_count": 2 } ] } },
          "objects": [ { "name": "Door", "instanceOf": "Mark" }, { "name": "Wall", "instanceOf": "Mark", "set": { "BaseMark._count": 3 } } ] }
        """;

    [Fact]
    public void A_based_level_holds_the_base_s_objects_then_its_own_under_its_own_name()
    {
        Write("hall.json", Hall);
        var level = Write("busy.json", """
            { "name": "Busy", "base": "hall.json", "templates": { "Big": { "instanceOf": "Mark", "set": { "BaseMark._count": 9 } } },
              "objects": [ { "name": "Crowd", "instanceOf": "Big" } ] }
            """);

        var r = SceneLoader.LoadFile(level, Types);

        Assert.Equal("Busy", r.Name);
        Assert.Equal(new[] { "Door", "Wall", "Crowd" }, r.Roots.Select(o => o.Name));
        // Door keeps the template's 2, Wall overrides it with 3, and Crowd gets 9 through Big, a
        // template of the level's own built on the base's Mark.
        Assert.Equal(new[] { 2, 3, 9 }, r.Roots.Select(o => o.GetComponent<BaseMark>()!.Count));
    }

    [Fact]
    public void A_base_may_be_built_on_another_each_found_from_its_own_folder_and_the_name_comes_from_the_nearest()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "halls"));
        Write("halls/hall.json", Hall);
        Write("halls/wing.json", """{ "base": "hall.json", "objects": [ { "name": "Wing", "instanceOf": "Mark" } ] }""");
        var level = Write("level.json", """{ "base": "halls/wing.json" }""");

        var r = SceneLoader.LoadFile(level, Types);

        // Neither level.json nor wing.json has a name, so the search goes on down to hall.json.
        // Wing's "hall.json" is found beside wing.json, not beside the level.
        Assert.Equal("Hall", r.Name);
        Assert.Equal(new[] { "Door", "Wall", "Wing" }, r.Roots.Select(o => o.Name));
    }

    [Theory]
    // A fault in what came from the base is named with the base's file.
    [InlineData("""{ "base": "hall.json" }""", "\"BaseMark._count\": 3", "\"BaseMark._count\": \"three\"", "hall.json: /Wall: BaseMark: _count: expected")]
    [InlineData("""{ "base": "hall.json" }""", "\"_count\": 2", "\"_count\": \"two\"", "hall.json: $Mark: BaseMark: _count: expected")]
    // An object of the level's that the base already has: both files named.
    [InlineData("""{ "base": "hall.json", "objects": [ { "name": "Door" } ] }""", "", "", "busy.json: /Door: expected unique names among siblings, found a second object named \"Door\" (the first is in ")]
    [InlineData("""{ "base": "hall.json", "templates": { "Mark": {} } }""", "", "", "busy.json: $Mark: expected each template defined once, found it defined in ")]
    [InlineData("""{ "base": "busy.json" }""", "", "", "busy.json: base: expected a base that is not built on itself")]
    [InlineData("""{ "base": "nowhere.json" }""", "", "", "nowhere.json: the base level cannot be read")]
    public void A_refusal_names_the_file_of_the_fault(string level, string find, string replace, string message)
    {
        // Replace leaves the text as it is when nothing matches, so an edit to Hall could quietly
        // take the fault out of a row. This check makes that plain.
        Assert.True(find.Length == 0 || Hall.Contains(find, StringComparison.Ordinal));
        Write("hall.json", find.Length == 0 ? Hall : Hall.Replace(find, replace, StringComparison.Ordinal));
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.LoadFile(Write("busy.json", level), Types));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The message opens with a full path, not a bare file name.
        Assert.StartsWith(_dir, e.Message, StringComparison.Ordinal);
    }
}
