using System.Diagnostics;
using System.Text.Json;
using Shopkeeper.Desktop.Platform;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The real program told to stop by a signal, as a desktop or a terminal does: it commits everything,
/// writes its settings, lets go of the data folder, says which signal it was and exits with 0.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempFolder _temp = new();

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
        Assert.Equal(95, WindowSettings.Load(data, new Engine.Diagnostics.MemoryLog()).Audio.Master);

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

    [Fact]
    public async Task A_signal_while_the_input_script_is_still_being_read_ends_the_game_the_clean_way_once_it_plays()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the handlers are seen in /proc
        }
        var data = Path.Combine(_temp.Path, "data");
        // A named pipe: reading the script waits until something writes it, as long as the test likes.
        var input = Path.Combine(_temp.Path, "input.jsonl");
        using (var mkfifo = Process.Start("mkfifo", [input])!)
        {
            await mkfifo.WaitForExitAsync();
        }
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=TERM,INT,HUP", "dotnet", TestPaths.DesktopDll, "--headless", "--dev", "--seconds", "1000000", "--data-dir", data, "--input", input })
        {
            start.ArgumentList.Add(a);
        }
        using var running = Process.Start(start)!;
        var stderr = running.StandardError.ReadToEndAsync();
        // The runtime catches HUP only once the game asks it to: then the handlers are in, the script not yet read.
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            while (!CatchesHangUp(running.Id))
            {
                Assert.False(running.HasExited, "the game ended before its handlers were in");
                await Task.Delay(20, limit.Token);
            }
        }
        Assert.False(File.Exists(Path.Combine(data, App.LogFileName)), "the game got past reading its script");
        using (var kill = Process.Start("kill", ["-s", "HUP", running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
        {
            await kill.WaitForExitAsync();
        }
        await File.WriteAllTextAsync(input, Script);
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            await running.WaitForExitAsync(limit.Token);
        }

        Assert.Equal(0, running.ExitCode);
        Assert.Equal(["SIGHUP received: the game saved everything and quit"], (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Whether the process has a handler of its own for SIGHUP (bit 1 of the caught mask).</summary>
    private static bool CatchesHangUp(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigCgt:".Length..].Trim(), 16) & 1UL) != 0;
    }

    [SmallDiskFact(asNobody: false)]
    public async Task A_signal_on_a_full_disk_says_the_game_quit_and_how_many_changes_were_not_written()
    {
        using var disk = new SmallDisk(1024);
        var data = Path.Combine(disk.Path, "data");
        var input = Path.Combine(_temp.Path, "input.jsonl");
        File.WriteAllText(input, Script);
        FullDiskCases.Fill(Path.Combine(disk.Path, "filler"));
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=TERM", "dotnet", TestPaths.DesktopDll, "--headless", "--dev", "--seconds", "1000000", "--data-dir", data, "--input", input })
        {
            start.ArgumentList.Add(a);
        }
        var lines = new List<string>();
        var full = new TaskCompletionSource();
        using var running = new Process { StartInfo = start };
        running.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
            {
                return;
            }
            lock (lines)
            {
                lines.Add(line);
            }
            if (line.Contains("the disk is full", StringComparison.Ordinal))
            {
                full.TrySetResult();
            }
        };
        running.Start();
        running.BeginErrorReadLine();
        await full.Task.WaitAsync(TimeSpan.FromMinutes(1));
        // The game has played (and changed the wallet) by the time its first frames are done.
        await Task.Delay(500);
        using (var kill = Process.Start("kill", ["-s", "TERM", running.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!)
        {
            await kill.WaitForExitAsync();
        }
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            await running.WaitForExitAsync(limit.Token);
        }

        Assert.Equal(0, running.ExitCode);
        string said;
        lock (lines)
        {
            said = string.Join("\n", lines);
            Assert.DoesNotContain(lines, l => l.Contains("saved everything", StringComparison.Ordinal));
        }
        Assert.Matches("SIGTERM received: the game quit, but [0-9]+ changes of this run could not be written \\(see above\\)", said);
    }

    private static Dictionary<string, long> Store(string dump)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("store").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
    }
}
