/*
 * Runs the program headless for five seconds on a script of timed keys, reads back the WAV it
 * recorded and measures how loud stretches of it are. Record makes the samples and Loudness turns
 * a stretch into one number. The stretches begin a little after the key that should change the
 * sound, so they miss the change itself.
 */
using System.Globalization;
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Desktop.Tests;

/// <summary>What the menus do to the sound, heard in the program's own recording.</summary>
public sealed class MenuSoundTests : IDisposable
{
    private const int Rate = 48000;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private float[] Record(string name, string script)
    {
        var input = Path.Combine(_temp.Path, name + ".jsonl");
        File.WriteAllText(input, script);
        var wav = Path.Combine(_temp.Path, name + ".wav");
        var (code, _, err) = TestPaths.RunApp("--headless", "--dev", "--seconds", "5", "--scene", ShippedLevel.InRepository, "--input", input,
            "--data-dir", Path.Combine(_temp.Path, name), "--record-audio", wav);
        Assert.True(code == 0, err);
        return WavWriter.Read(wav);
    }

    private static float Loudness(float[] stereo, double from, double to)
    {
        // Left and right samples alternate, so the frame number is doubled: 0.2 s is frame 9600,
        // index 19200. Truncating before doubling keeps the start on a left sample.
        var a = (int)(from * Rate) * 2;
        var b = (int)(to * Rate) * 2;
        var sum = 0.0;
        for (var i = a; i < b; i++)
        {
            sum += stereo[i] * stereo[i];
        }
        // The root mean square: dividing by the sample count lets stretches of different lengths
        // be compared.
        return (float)Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void Mute_on_the_settings_screen_silences_the_game_from_that_frame()
    {
        // Esc at 1, then the settings screen, down to Mute and press it.
        var sound = Record("mute", """
            {"t": 1, "key": "Escape"}
            {"t": 1.1, "key": "Down"}
            {"t": 1.2, "key": "Enter"}
            {"t": 1.3, "key": "Down"}
            {"t": 1.4, "key": "Down"}
            {"t": 1.5, "key": "Down"}
            {"t": 1.6, "key": "Enter"}
            """);
        Assert.True(Loudness(sound, 0.2, 1.5) > 0.005f);
        Assert.Equal(0f, Loudness(sound, 1.7, 5));
    }

    [Fact]
    public void The_music_sinks_while_the_game_is_paused_and_comes_back_after()
    {
        var played = Record("played", """{"t": 0, "key": "N"}""");
        var paused = Record("paused", """
            {"t": 0, "key": "N"}
            {"t": 2, "key": "Escape"}
            {"t": 4, "key": "Escape"}
            """);
        // Both runs are measured over the same stretch, so the music's own loud and soft passages
        // do not count as a change.
        var during = Loudness(paused, 2.3, 3.9) / Loudness(played, 2.3, 3.9);
        Assert.True(during < 0.6f, string.Create(CultureInfo.InvariantCulture, $"{during:0.00} of the loudness while paused"));
        Assert.True(Loudness(paused, 4.2, 5) > Loudness(paused, 2.3, 3.9) * 1.5f);
    }
}
