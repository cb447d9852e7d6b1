/*
 * Plays the shipped level through the program's command line and judges its sound by what comes
 * out: exit code, stderr, log, WAV file and the JSON dump of the game. Run is the shared path for
 * a six-second headless run that must succeed; the other tests build their own command line
 * because they expect a failure, need a script or open a window. Equal dumps show that recording
 * left the game alone, which holds only for runs of the same level and length. xUnit makes a new
 * instance for each test case, so each has its own temporary folder.
 */
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The program's sound from the outside: a recording is the same on every run and changes nothing of the
/// game, and a window without an audio device says so once and plays the same game.</summary>
public sealed class AudioRunTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string Run(string name, params string[] more)
    {
        // Each name gets its own data folder, so a run does not load the save of an earlier run in
        // the same test. Reusing a name would share the save and overwrite the dump.
        var data = Path.Combine(_temp.Path, name);
        var dump = Path.Combine(_temp.Path, name + ".json");
        var (code, stdout, stderr) = TestPaths.RunApp(["--headless", "--seconds", "6", "--scene", ShippedLevel.InRepository, "--data-dir", data,
            "--dump", dump, .. more]);
        Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
        return dump;
    }

    [Fact]
    public void A_headless_recording_is_the_same_on_every_run_and_plays_the_same_game_as_no_recording()
    {
        var first = Path.Combine(_temp.Path, "first.wav");
        var second = Path.Combine(_temp.Path, "second.wav");

        var recorded = Run("a", "--record-audio", first);
        Run("b", "--record-audio", second);
        var silent = Run("c");

        var samples = WavWriter.Read(first);
        // Six seconds of 48000 frames with two samples each make 576000: the recording covers the
        // run's game time exactly.
        Assert.Equal(6 * 48000 * 2, samples.Length);
        // Two silent files would also be equal, so the byte comparison below means something only
        // once a sound is found.
        Assert.True(samples.Max(MathF.Abs) > 0.05f, "the recording is silent");
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
        Assert.Equal(File.ReadAllText(silent), File.ReadAllText(recorded));
    }

    /// <summary>
    /// The null case writes no settings file and so tests the default, which is silence; the other
    /// turns that default off and must be heard.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(false, false)]
    public void Without_the_windows_focus_the_game_is_silent_unless_the_settings_say_otherwise(bool? silentWhenUnfocused, bool silent)
    {
        var data = Path.Combine(_temp.Path, "d");
        Directory.CreateDirectory(data);
        if (silentWhenUnfocused is { } s)
        {
            // The bool is spelled out because C# formats it as "True" or "False", which JSON does
            // not accept.
            File.WriteAllText(Path.Combine(data, WindowSettings.FileName), $$"""{ "audio": { "silentWhenUnfocused": {{(s ? "true" : "false")}} } }""");
        }
        var script = Path.Combine(_temp.Path, "away.jsonl");
        File.WriteAllText(script, "{\"t\": 0, \"focus\": false}\n");
        var wav = Path.Combine(_temp.Path, "away.wav");

        var (code, stdout, stderr) = TestPaths.RunApp("--headless", "--seconds", "6", "--scene", ShippedLevel.InRepository, "--data-dir", data,
            "--input", script, "--record-audio", wav);

        Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
        Assert.Equal(silent, WavWriter.Read(wav).All(x => x == 0f));
    }

    [SmallDiskFact(asNobody: false)]
    public void A_recording_onto_a_disk_that_fills_stops_with_one_line_the_game_plays_on_and_the_run_fails()
    {
        // 256 kB hold under a second of sound (384 kB a second); the game plays its 6 s to the end regardless.
        using var disk = new SmallDisk(256);
        // Only the recording goes onto the small disk; the save and the dump stay in the ordinary
        // folder, so nothing else runs out of space.
        var wav = Path.Combine(disk.Path, "sound.wav");
        var dump = Path.Combine(_temp.Path, "dump.json");

        var (code, _, stderr) = TestPaths.RunApp("--headless", "--seconds", "6", "--scene", ShippedLevel.InRepository,
            "--data-dir", Path.Combine(_temp.Path, "d"), "--record-audio", wav, "--dump", dump);

        Assert.Equal(App.ExitFailure, code);
        // Exactly one line is allowed, so a message for every failed write would not pass.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"the sound cannot be recorded to {wav}: ", line);
        Assert.EndsWith(" s and the game plays on", line);
        Assert.Equal(File.ReadAllText(Run("silent")), File.ReadAllText(dump));
        // The header was written at the end: the file says what it holds.
        Assert.True(WavWriter.Read(wav).Length > 0);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_one_log_line_and_a_failure()
    {
        // The parent folder is never created, so this recording fails at its start instead of
        // midway as on a full disk.
        var (code, _, stderr) = TestPaths.RunApp("--headless", "--seconds", "1", "--scene", ShippedLevel.InRepository,
            "--data-dir", Path.Combine(_temp.Path, "d"), "--record-audio", Path.Combine(_temp.Path, "no-such-folder", "x.wav"));

        Assert.Equal(App.ExitFailure, code);
        Assert.Contains("the sound cannot be recorded to", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    [Trait("Category", "Window")]
    public async Task A_window_without_an_audio_device_says_so_once_and_plays_the_same_game_as_one_recording_its_sound()
    {
        async Task<(string Dump, string[] AudioLines)> Shot(string name, params string[] more)
        {
            var data = Path.Combine(_temp.Path, name);
            var dump = Path.Combine(_temp.Path, name + ".json");
            var (code, stdout, stderr) = await TestPaths.RunProgram(["--scene", ShippedLevel.InRepository, "--screenshot", Path.Combine(_temp.Path, name + ".png"),
                "--seconds", "2", "--data-dir", data, "--dump", dump, .. more], _temp.Path, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, $"exit {code}: {stderr}{stdout}");
            var log = File.ReadAllLines(Path.Combine(data, App.LogFileName));
            return (File.ReadAllText(dump), log.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray());
        }

        var plain = await Shot("plain");
        var recorded = await Shot("recorded", "--record-audio", Path.Combine(_temp.Path, "shot.wav"));

        Assert.Equal(plain.Dump, recorded.Dump);
        // Linux keeps its sound devices under /dev/snd. Without that folder the message is
        // required; with it, the check below still allows one line about audio at most.
        if (!Directory.Exists("/dev/snd"))
        {
            Assert.Contains("no audio device", Assert.Single(plain.AudioLines));
        }
        Assert.True(plain.AudioLines.Length <= 1, string.Join("\n", plain.AudioLines));
        Assert.True(WavWriter.Read(Path.Combine(_temp.Path, "shot.wav")).Length == 2 * 48000 * 2);
    }
}
