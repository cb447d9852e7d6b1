using System.Text.Json;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The program run in this process without a window, as the command line would run it.</summary>
public sealed class ProgramRunTests : IDisposable
{
    private readonly TempFolder _folder = TestPaths.NewTempFolder();
    private readonly string _dir;

    public ProgramRunTests() => _dir = _folder.Path;

    public void Dispose() => _folder.Dispose();

    private static (int Code, string Out, string Err) Run(params string[] args) => TestPaths.RunApp(args);

    [Fact]
    public void The_shipped_level_passes_the_check()
    {
        var (code, stdout, _) = Run("--check-scene", "--scene", TestPaths.ShippedScene);

        Assert.Equal(0, code);
        Assert.Equal("ok", stdout.Trim());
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
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void A_bad_input_file_exits_2_naming_the_line()
    {
        var input = Path.Combine(_dir, "input-unknown-field.jsonl");
        File.WriteAllText(input, "{\"t\": 0.1, \"key\": \"N\"}\n{\"t\": 0.2, \"jump\": true}\n");

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--scene", TestPaths.ShippedScene, "--input", input, "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains("line 2", stderr);
        Assert.Contains("jump", stderr);
    }

    [Fact]
    public void A_headless_run_with_the_money_key_dumps_400_in_the_store_and_keeps_it_saved()
    {
        var input = Path.Combine(_dir, "press-n.jsonl");
        File.WriteAllText(input, "{\"t\": 0.1, \"key\": \"N\"}\n");
        var dump = Path.Combine(_dir, "out", "dump.json");

        var (code, _, stderr) = Run("--headless", "--seconds", "1", "--scene", TestPaths.ShippedScene, "--input", input, "--dump", dump, "--data-dir", _dir);

        Assert.True(code == 0, stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal(400, root.GetProperty("store").GetProperty("Money_value").GetInt32());
        Assert.Equal(1.0, root.GetProperty("time").GetDouble(), 3);
        Assert.Contains(root.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == "/Player");
        // The store was committed at exit: a second run starts with the money.
        var again = Path.Combine(_dir, "again.json");
        Assert.Equal(0, Run("--headless", "--seconds", "0", "--scene", TestPaths.ShippedScene, "--dump", again, "--data-dir", _dir).Code);
        using var second = JsonDocument.Parse(File.ReadAllText(again));
        Assert.Equal(400, second.RootElement.GetProperty("store").GetProperty("Money_value").GetInt32());
    }
}
