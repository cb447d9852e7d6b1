
namespace Shopkeeper.Desktop.Tests;

/// <summary>A pause stops the game whole: the same play with three seconds of pause in it ends exactly where the
/// play without one does.</summary>
public sealed class PauseReplayTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    // The play, in game time. With the pause, what comes after 5 s comes 3 s later in the script's time.
    private static readonly (float T, string Event)[] Play =
    [
        (1f, "\"joystick\": [1, 0], \"held\": true"),
        (3f, "\"joystick\": [0, 1], \"held\": true"),
        (6f, "\"joystick\": [-1, 0.5], \"held\": true"),
        (8f, "\"joystick\": [0, 0], \"held\": false"),
        (9f, "\"teleport\": \"/Hall/Stalls/Stall1/Marker\""),
        (12f, "\"teleport\": \"/CashBox/ServeMark\""),
    ];

    private string Run(string name, bool paused, bool shifted = true)
    {
        var lines = Play.Select(p => (T: paused && shifted && p.T > 5f ? p.T + 3f : p.T, p.Event)).ToList();
        if (paused)
        {
            // Esc at 5 pauses; during the pause the pad moves the focus about and Esc resumes at 8.
            lines.Add((5f, "\"key\": \"Escape\""));
            lines.Add((6f, "\"button\": \"Down\""));
            lines.Add((6.5f, "\"pad\": [0.8, -0.4]"));
            lines.Add((7f, "\"pad\": [0, 0]"));
            lines.Add((8f, "\"key\": \"Escape\""));
        }
        var input = Path.Combine(_temp.Path, name + ".jsonl");
        File.WriteAllLines(input, lines.Select(l => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{{\"t\": {l.T}, {l.Event}}}")));
        var dump = Path.Combine(_temp.Path, name + ".json");
        var seconds = paused ? "23" : "20";
        var (code, _, err) = TestPaths.RunApp("--scene", ShippedLevel.InRepository, "--headless", "--seconds", seconds, "--input", input,
            "--data-dir", Path.Combine(_temp.Path, name), "--dump", dump);
        Assert.True(code == 0, err);
        return File.ReadAllText(dump);
    }

    [Fact]
    public void A_dump_after_a_pause_and_a_resume_equals_the_one_without_the_pause()
    {
        var straight = Run("straight", paused: false);
        var paused = Run("paused", paused: true);
        Assert.Equal(straight, paused);
        // Had the game gone on under the pause (the same events, three seconds early), the end would differ.
        Assert.NotEqual(straight, Run("early", paused: true, shifted: false));
    }
}

public sealed class QuitButtonTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Quit_on_the_pause_menu_ends_a_run_at_once_with_0_and_the_save_whole()
    {
        var input = Path.Combine(_temp.Path, "quit.jsonl");
        File.WriteAllLines(input, ["{\"t\": 0.5, \"key\": \"N\"}", "{\"t\": 1, \"key\": \"Escape\"}", "{\"t\": 1.1, \"key\": \"Up\"}", "{\"t\": 1.2, \"key\": \"Enter\"}"]);
        var dump = Path.Combine(_temp.Path, "dump.json");
        var data = Path.Combine(_temp.Path, "data");

        var (code, _, err) = TestPaths.RunApp("--scene", ShippedLevel.InRepository, "--dev", "--headless", "--seconds", "100000", "--input", input,
            "--data-dir", data, "--dump", dump);

        Assert.True(code == 0, err);
        Assert.Equal("", err);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        // The game stopped where the menu was opened, a second in.
        Assert.InRange(doc.RootElement.GetProperty("time").GetDouble(), 0.99, 1.02);
        Assert.Equal(420, doc.RootElement.GetProperty("store").GetProperty("Money_value").GetInt64());
        using var folder = Engine.Persistence.DataFolderLock.TryTake(data, out var problem);
        Assert.True(folder != null, problem);
    }
}
