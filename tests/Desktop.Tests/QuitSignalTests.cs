using System.Diagnostics;
using System.Text.Json;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The real program told to stop by a signal, as a desktop or a terminal does: it commits everything,
/// writes its settings, lets go of the data folder, says which signal it was and exits with 0.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    // 400 money at 0.5 s, the pause menu at 1 s, then the settings screen and the master volume a step down: once
    // settings.json is there, the game stands paused with all of it done.
    private const string Script = """
        {"t": 0.5, "key": "N"}
        {"t": 1, "key": "Escape"}
        {"t": 1.1, "key": "Down"}
        {"t": 1.2, "key": "Enter"}
        {"t": 1.3, "key": "Left"}
        """;

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "SIGINT")]
    [InlineData("HUP", "SIGHUP")]
    public async Task A_signal_quits_with_every_change_committed_the_settings_written_and_the_folder_free(string signal, string name)
    {
        var data = Path.Combine(_temp.Path, "data");
        var input = Path.Combine(_temp.Path, "input.jsonl");
        var before = Path.Combine(_temp.Path, "before.json");
        File.WriteAllText(input, Script);
        // A signal ignored when a program starts stays ignored in it, as the shell and nohup mean it to (a job put in
        // the background by a script ignores INT, one under nohup HUP), and the test host hands on what it was
        // started with: the game is started with the signals' default handling, as a desktop or a terminal starts
        // it, or a suite run from such a job would watch a game that never hears the signal.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=TERM,INT,HUP", "dotnet", TestPaths.DesktopDll, "--headless", "--dev", "--seconds", "1000000", "--data-dir", data, "--input", input, "--dump", before })
        {
            start.ArgumentList.Add(a);
        }
        using var running = Process.Start(start)!;
        var stderr = running.StandardError.ReadToEndAsync();
        var settings = Path.Combine(data, WindowSettings.FileName);
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            while (!File.Exists(settings))
            {
                if (running.HasExited)
                {
                    Assert.Fail($"the game ended with {running.ExitCode} before it stood paused: {await stderr}");
                }
                await Task.Delay(20, limit.Token);
            }
        }
        using (var kill = Process.Start("kill", ["-s", signal, running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
        {
            await kill.WaitForExitAsync();
        }
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            await running.WaitForExitAsync(limit.Token);
        }

        Assert.Equal(0, running.ExitCode);
        var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal([$"{name} received: the game saved everything and quit"], lines);
        Assert.Equal(95, WindowSettings.Load(data, new Engine.MemoryLog()).Audio.Master);

        // The folder is free, and what the game held at the end is what the next start finds.
        var after = Path.Combine(_temp.Path, "after.json");
        var (code, _, err) = await TestPaths.RunProgram(["--headless", "--seconds", "0", "--data-dir", data, "--dump", after], _temp.Path, TimeSpan.FromMinutes(1));
        Assert.True(code == 0, err);
        var held = Store(before);
        var found = Store(after);
        Assert.Equal(420, held["Money_value"]);
        foreach (var (key, value) in held)
        {
            Assert.True(found.TryGetValue(key, out var v) && v == value, $"{key}: {value} at the end, {v} at the next start");
        }
    }

    private static Dictionary<string, long> Store(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("store").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
    }
}
