/*
 * Drives the app's command line from end to end and judges it by what a caller sees: exit code,
 * stdout, stderr and the files left behind. Most tests write a level or an input script into a
 * temporary folder, pass its path to `Run` and compare the messages; one calls
 * `App.CheckLocations` directly, with a manifest made up in the test. The codes keep one scheme
 * throughout: 0 for success, 1 for a level that loads but fails the check, 2 for a level or script
 * that cannot be used.
 */
using System.Text.Json;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The program run in this process without a window, as the command line would run it.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly TempFolder _temp = new();

    /// <summary>
    /// Serves both as the place for a test's own files and, in most tests, as the data folder.
    /// xunit builds a new instance of the class for each test case, so nothing carries over between
    /// cases, but two runs inside one test share log and save.
    /// </summary>
    private readonly string _dir;

    public ProgramRunTests() => _dir = _temp.Path;

    public void Dispose() => _temp.Dispose();

    private static (int Code, string Out, string Err) Run(params string[] args) => TestPaths.RunApp(args);

    [Fact]
    public void The_version_is_on_the_command_line_and_first_in_each_run_s_log()
    {
        var (code, stdout, stderr) = Run("--version");
        Assert.Equal((0, ""), (code, stderr));
        Assert.Matches(@"^Shopkeeper \d+\.\d+\.\d+$", stdout.Trim());

        // Both runs use the same data folder, so the second has to append to the log: were it to
        // start the file afresh, the count of version lines below would be 1, not 2.
        for (var run = 0; run < 2; run++)
        {
            Assert.Equal(0, Run("--headless", "--seconds", "0.1", "--scene", ShippedLevel.InRepository, "--data-dir", _dir).Code);
        }
        var log = File.ReadAllLines(Path.Combine(_dir, App.LogFileName));
        Assert.StartsWith(stdout.Trim(), log[0]);
        Assert.Equal(2, log.Count(l => l.StartsWith(stdout.Trim(), StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shipped_level_passes_the_check()
    {
        var (code, stdout, _) = Run("--check-scene", "--scene", ShippedLevel.InRepository);

        Assert.Equal(0, code);
        Assert.Equal("ok", stdout.Trim());
    }

    [Fact]
    public void The_check_without_a_level_checks_every_location_of_the_manifest()
    {
        // With no `--scene` the levels come from the manifest, and the whole text is compared, so
        // adding, renaming or reordering a location means changing the expected string.
        var (code, stdout, _) = Run("--check-scene");

        Assert.Equal(0, code);
        Assert.Equal("corner (Corner Shop): ok\nbakery (Bakery Market): ok\nharbour (Harbour Warehouse Store): ok", stdout.Trim().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_location_that_fails_the_check_is_named_in_every_line_and_the_others_are_still_checked()
    {
        var level = File.ReadAllText(ShippedLevel.InRepository);
        var straight = level.Replace("_priceToBuy\": 20, \"VisitorQueue._queueTurns\": [[0, 0, -4.6], [-7, 0, -4.6]]", "_priceToBuy\": 20");
        // `Replace` hands back the same text when it finds nothing. Without this guard, an edit to
        // the level's queue turns would leave the test checking an intact level.
        Assert.NotEqual(level, straight);
        File.WriteAllText(Path.Combine(_dir, "walled.json"), straight);
        // The second argument places the manifest in the temporary folder, though no game.json is
        // written there. The relative "walled.json" is resolved against that folder, as the full
        // path expected in the error lines shows.
        var manifest = Engine.Data.ContentManifest.Load($$"""
            { "locations": [ { "id": "walled", "name": "Walled Shop", "level": "walled.json" },
                             { "id": "corner", "name": "Corner Shop", "level": "{{ShippedLevel.InRepository}}" } ] }
            """, Path.Combine(_dir, "game.json"));
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        var code = App.CheckLocations(manifest, Game.ShippedLevelFile.Templates, 1, stdout, stderr);

        Assert.Equal(1, code);
        Assert.Equal("corner (Corner Shop): ok", stdout.ToString().Trim());
        var lines = stderr.ToString().Trim().Split('\n');
        // The walled queue has two bad places, hence two lines, and each must carry the location's
        // id and name. The failing location comes first in the manifest, so the "ok" for the
        // corner shop proves that the check went on after it.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("walled (Walled Shop): " + Path.Combine(_dir, "walled.json") + ": /Hall/Stalls/Stall1#VisitorQueue: place ", l));
    }

    [Fact]
    public void A_queue_running_into_a_wall_fails_the_check_naming_the_queue_and_the_place()
    {
        // The Fruit stall's line without its turn runs straight south into the wall.
        var level = File.ReadAllText(ShippedLevel.InRepository);
        var straight = level.Replace("_priceToBuy\": 20, \"VisitorQueue._queueTurns\": [[0, 0, -4.6], [-7, 0, -4.6]]", "_priceToBuy\": 20");
        Assert.NotEqual(level, straight);
        var scene = Path.Combine(_dir, "queue-into-wall.json");
        File.WriteAllText(scene, straight);

        var (code, stdout, stderr) = Run("--check-scene", "--scene", scene);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // The places stand 1.2 apart along z: -8.76 - 1.2 = -9.96. The two get different messages:
        // place 5 cannot be reached from the exit, while place 6 is parted from place 5 by a
        // solid. Comparing the whole list also rules out a third complaint.
        Assert.Equal(
            [scene + ": /Hall/Stalls/Stall1#VisitorQueue: place 5 of the 8 it needs, at (-4, -8.76), cannot be reached from /VisitorExit",
             scene + ": /Hall/Stalls/Stall1#VisitorQueue: place 6 of the 8 it needs, at (-4, -9.96), is cut off from place 5 by a solid"],
            stderr.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("--check-scene")]
    [InlineData("--headless", "--seconds", "1")]
    public void A_broken_level_exits_2_with_the_loaders_message_naming_the_field(params string[] mode)
    {
        var scene = Path.Combine(_dir, "camera-fov-text.json");
        File.WriteAllText(scene, """
            { "name": "Broken", "objects": [ { "name": "Cam", "components": [ { "type": "Camera", "fieldOfView": "wide" } ] } ] }
            """);

        var (code, _, stderr) = Run([.. mode, "--scene", scene, "--data-dir", _dir]);

        Assert.Equal(2, code);
        Assert.Contains("fieldOfView", stderr);
        Assert.Contains("camera-fov-text.json", stderr);
        // .NET stack trace lines begin with "   at ", so this tells a reported message from an
        // exception that escaped.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Theory]
    [InlineData("--check-scene")]
    [InlineData("--headless", "--seconds", "1")]
    public void A_level_without_the_service_a_component_needs_exits_2_with_one_line_naming_the_field(params string[] mode)
    {
        var scene = Path.Combine(_dir, "no-composition-root.json");
        // The text reference `#UiText` does resolve, so the unbound money service is the one thing
        // left for the loader to complain about.
        File.WriteAllText(scene, """
            { "name": "NoRoot", "objects": [ { "name": "Counter", "components": [ { "type": "UiText" }, { "type": "WalletView", "_money_T": "#UiText" } ] } ] }
            """);

        var (code, _, stderr) = Run([.. mode, "--scene", scene, "--data-dir", _dir]);

        Assert.Equal(2, code);
        Assert.Equal(scene + ": /Counter: WalletView: _moneyTransaction: expected a bound IMoneyTransaction service, found nothing bound (the field is required)", stderr.Trim());
    }

    [Theory]
    [InlineData("--check-scene")]
    [InlineData("--headless --seconds 1")]
    public void A_level_that_never_ends_exits_2_with_one_line_naming_its_size(string mode)
    {
        // /dev/zero never reaches an end, so the reader has to stop at its limit by counting what
        // it reads.
        var (code, _, stderr) = Run([.. mode.Split(' '), "--scene", "/dev/zero", "--data-dir", _dir]);

        Assert.Equal(2, code);
        Assert.Equal("/dev/zero: the scene file cannot be read: it is longer than 16 MB, the most a file of its kind may hold", stderr.Trim());
    }

    [Fact]
    public void A_bad_input_file_exits_2_naming_the_line()
    {
        var input = Path.Combine(_dir, "input-unknown-field.jsonl");
        File.WriteAllText(input, "{\"t\": 0.1, \"key\": \"N\"}\n{\"t\": 0.2, \"jump\": true}\n");

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--dev", "--scene", ShippedLevel.InRepository, "--input", input, "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains("line 2", stderr);
        Assert.Contains("jump", stderr);
    }

    [Theory]
    [InlineData("folder", "it is a folder, not a file")]
    // Write-only for its owner and for root alike: there is nothing to read in it.
    [InlineData("/proc/self/clear_refs", "the input file cannot be read")]
    // A device that never ends is refused by its size, not read until memory runs out.
    [InlineData("/dev/zero", "the input file cannot be read: it is longer than 64 MB")]
    public void An_input_path_that_cannot_be_read_exits_2_with_one_line_and_writes_nothing(string input, string problem)
    {
        // A rooted path is used as it stands; the bare name "folder" becomes a real directory in
        // the temporary folder.
        var path = Path.IsPathRooted(input) ? input : Directory.CreateDirectory(Path.Combine(_dir, input)).FullName;
        var data = Path.Combine(_dir, "data");

        var (code, stdout, stderr) = Run("--headless", "--seconds", "1", "--scene", ShippedLevel.InRepository, "--input", path, "--data-dir", data);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(path + ": ", line);
        Assert.Contains(problem, line);
        // The data folder did not exist before the run, so its absence now shows that the script
        // is read before anything is written.
        Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData("{\"t\": 0.2, \"key\": \"Q\"}", "unknown key \"Q\"")]
    [InlineData("{\"t\": 0.2, \"teleport\": \"/Hall/Nowhere\"}", "the level has no object /Hall/Nowhere")]
    public void An_input_script_naming_what_the_game_lacks_exits_2_naming_the_line(string line, string problem)
    {
        var input = Path.Combine(_dir, "input-lacking.jsonl");
        File.WriteAllText(input, "{\"t\": 0.1, \"key\": \"N\"}\n" + line + "\n");
        var dump = Path.Combine(_dir, "dump.json");

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--dev", "--scene", ShippedLevel.InRepository, "--input", input, "--data-dir", _dir, "--dump", dump);

        Assert.Equal(2, code);
        Assert.Contains($"{input}: line 2: ", stderr);
        Assert.Contains(problem, stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.False(File.Exists(dump));
    }

    [Fact]
    public void A_headless_run_with_the_money_key_adds_400_to_the_first_start_money_and_keeps_it_saved()
    {
        var input = Path.Combine(_dir, "press-n.jsonl");
        File.WriteAllText(input, "{\"t\": 0.1, \"key\": \"N\"}\n");
        // The "out" folder is not made here: the program has to create it for the dump.
        var dump = Path.Combine(_dir, "out", "dump.json");

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--dev", "--scene", ShippedLevel.InRepository, "--input", input, "--dump", dump, "--data-dir", _dir);

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        // A first start gives 20; the key adds 400.
        Assert.Equal(420, root.GetProperty("store").GetProperty("Money_value").GetInt32());
        Assert.Equal(1.0, root.GetProperty("time").GetDouble(), 3);
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "/Player");
        // The store was committed at exit: a second run starts with the money, and no second first-start gift.
        var again = Path.Combine(_dir, "again.json");
        // Zero seconds and no script: the dump shows just what was loaded. A lost save would give
        // 20, a repeated gift 440.
        Assert.Equal(0, Run("--headless", "--seconds", "0", "--scene", ShippedLevel.InRepository, "--dump", again, "--data-dir", _dir).Code);
        using var second = JsonDocument.Parse(File.ReadAllText(again));
        Assert.Equal(420, second.RootElement.GetProperty("store").GetProperty("Money_value").GetInt32());
    }
}
