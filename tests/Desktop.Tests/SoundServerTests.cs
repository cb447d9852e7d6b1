using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Shopkeeper.Desktop.Platform;
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Desktop.Tests;

/// <summary>The game's sound through a real sound server: a PulseAudio server of the test's own with one null sink,
/// whose monitor records what the device was given to play. The window plays the shipped level with the autopilot
/// in real time; its sound must be there wherever the game's own mix (the same level, seed and autopilot, recorded
/// headless) has sound, with no stretch of silence in between, which is what a starved device (an underrun) makes.
/// test.sh installs PulseAudio and runs this category under Xvfb.</summary>
[Trait("Category", "Sound")]
public sealed class SoundServerTests : IDisposable
{
    private const int Window = Mixer.SampleRate / 50;
    private const double MixHasSoundDb = -50;
    private const double HeardDb = -65;
    // A starved device plays zeros: 2 ms of them in a row is a gap a player hears as a click or a drop-out. (The
    // resampling between the stream and the sink blurs the edges of a gap: a buffer of 10 ms left out leaves about
    // 2.5 ms of exact zeros.)
    private const int GapFrames = Mixer.SampleRate / 500;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Twenty_seconds_of_play_reach_the_sound_server_whole_without_a_gap(bool underLoad)
    {
        using var server = PulseServer.Start(Path.Combine(_temp.Path, "pulse"));
        var recording = Path.Combine(_temp.Path, "heard.raw");
        using var load = underLoad ? new BusyCores() : null;

        string log;
        using (var recorder = server.Record(recording))
        {
            log = await Play(server, recording, TimeSpan.FromSeconds(20), TimeSpan.Zero);
        }

        var samples = ReadRaw(recording);
        var heard = Loudness(samples);
        var silent = Gaps(samples);
        var mix = Loudness(Mix());
        Assert.DoesNotContain(log.Split('\n'), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        var first = Array.FindIndex(heard, db => db > HeardDb);
        // The last second is the quit: the stream stops between two buffers.
        var last = Array.FindLastIndex(heard, db => db > HeardDb) - 50;
        Assert.True(first >= 0, "the sound server heard nothing");
        var mixFirst = Array.FindIndex(mix, db => db > HeardDb);
        Assert.True(last - first > 18 * 50, $"the server heard {(last - first) / 50.0 + 1:0.0} s of the 20 s played");
        var gaps = new List<string>();
        for (var i = first; i <= last && mixFirst + i - first < mix.Length; i++)
        {
            if (mix[mixFirst + i - first] > MixHasSoundDb && silent[i])
            {
                gaps.Add(string.Create(CultureInfo.InvariantCulture, $"{(i - first) / 50.0:0.00} s"));
            }
        }
        Assert.True(gaps.Count == 0, $"2 ms or more of silence where the mix has sound, in {gaps.Count} stretches of 20 ms, from the first sound: {string.Join(", ", gaps.Take(20))}");
    }

    [Fact]
    public async Task A_sound_server_that_quits_during_play_is_one_log_line_and_play_goes_on_silent()
    {
        var server = PulseServer.Start(Path.Combine(_temp.Path, "pulse"));
        var recording = Path.Combine(_temp.Path, "heard.raw");
        string log;
        try
        {
            using var recorder = server.Record(recording);
            log = await Play(server, recording, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(5));
        }
        finally
        {
            server.Dispose();
        }

        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("the audio device stopped taking sound", Assert.Single(lines, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)));
        // The game's loop went on after the server had gone: it heard the signal and quit the clean way.
        Assert.Contains(lines, l => l.StartsWith("SIGTERM received", StringComparison.Ordinal));
    }

    /// <summary>The window playing for <paramref name="length"/> of real time from its first sound (in
    /// <paramref name="recording"/>: a busy machine may take many seconds to open the window), then asked to quit;
    /// with <paramref name="serverQuitsAfter"/> above zero the server is stopped that long into play. The run's
    /// log.</summary>
    private async Task<string> Play(PulseServer server, string recording, TimeSpan length, TimeSpan serverQuitsAfter)
    {
        var data = Path.Combine(_temp.Path, "data");
        // Other window tests open windows on the same display and take the focus: this one plays on heard.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, WindowSettings.FileName), """{ "pauseOnFocusLoss": false, "audio": { "silentWhenUnfocused": false } }""");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _temp.Path };
        foreach (var a in new[] { TestPaths.DesktopDll, "--scene", ShippedLevel.InRepository, "--data-dir", data, "--autopilot", "--size", "640x360" })
        {
            start.ArgumentList.Add(a);
        }
        server.Into(start.Environment);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        for (var waited = 0; !HasSound(recording); waited++)
        {
            Assert.True(waited < 600 && !game.HasExited, $"no sound reached the server within a minute: {(game.HasExited ? await stderr : "")}");
            await Task.Delay(100);
        }
        if (serverQuitsAfter > TimeSpan.Zero)
        {
            await Task.Delay(serverQuitsAfter);
            server.Stop();
            await Task.Delay(length - serverQuitsAfter);
        }
        else
        {
            await Task.Delay(length);
        }
        using (var kill = Process.Start("kill", ["-s", "TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!)
        {
            await kill.WaitForExitAsync();
        }
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            await game.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit within a minute of SIGTERM");
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {await stderr}{await stdout}");
        return File.ReadAllText(Path.Combine(data, App.LogFileName));
    }

    /// <summary>The game's own mix of the same play, recorded headless.</summary>
    private float[] Mix()
    {
        var wav = Path.Combine(_temp.Path, "mix.wav");
        var (code, _, stderr) = TestPaths.RunApp("--headless", "--seconds", "20", "--autopilot", "--scene", ShippedLevel.InRepository,
            "--data-dir", Path.Combine(_temp.Path, "mix"), "--size", "640x360", "--record-audio", wav);
        Assert.True(code == 0, stderr);
        return WavWriter.Read(wav);
    }

    /// <summary>Whether the recording so far holds anything but silence.</summary>
    private static bool HasSound(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[file.Length / 4 * 4];
        file.ReadExactly(bytes);
        return MemoryMarshal.Cast<byte, float>(bytes).IndexOfAnyExcept(0f) >= 0;
    }

    private static float[] ReadRaw(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>The level of each 20 ms of interleaved stereo, in dB of full scale.</summary>
    private static double[] Loudness(float[] stereo)
    {
        var windows = new double[stereo.Length / (Window * 2)];
        for (var w = 0; w < windows.Length; w++)
        {
            var sum = 0.0;
            for (var i = w * Window * 2; i < (w + 1) * Window * 2; i++)
            {
                sum += stereo[i] * (double)stereo[i];
            }
            var rms = Math.Sqrt(sum / (Window * 2));
            windows[w] = rms > 0 ? 20 * Math.Log10(rms) : -200;
        }
        return windows;
    }

    /// <summary>For each 20 ms of interleaved stereo, whether a run of <see cref="GapFrames"/> frames of exact
    /// silence ends in it.</summary>
    private static bool[] Gaps(float[] stereo)
    {
        var windows = new bool[stereo.Length / (Window * 2)];
        var run = 0;
        for (var frame = 0; frame < windows.Length * Window; frame++)
        {
            run = stereo[2 * frame] == 0 && stereo[2 * frame + 1] == 0 ? run + 1 : 0;
            if (run >= GapFrames)
            {
                windows[frame / Window] = true;
            }
        }
        return windows;
    }

    /// <summary>Half the cores kept busy by other work while the game plays, as a build or a video call beside it
    /// would.</summary>
    private sealed class BusyCores : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread[] _threads;

        public BusyCores()
        {
            _threads = Enumerable.Range(0, Math.Max(1, Environment.ProcessorCount / 2)).Select(_ => new Thread(() =>
            {
                var x = 1.0;
                while (!_stop.IsCancellationRequested)
                {
                    for (var i = 0; i < 100_000; i++)
                    {
                        x = x * 1.000001 + 1e-9;
                    }
                }
                GC.KeepAlive(x);
            }) { IsBackground = true }).ToArray();
            foreach (var t in _threads)
            {
                t.Start();
            }
        }

        public void Dispose()
        {
            _stop.Cancel();
            foreach (var t in _threads)
            {
                t.Join();
            }
            _stop.Dispose();
        }
    }
}

/// <summary>A PulseAudio server of the test's own, in its own runtime folder, with one null sink named "game"; what
/// the sink is given to play can be recorded from its monitor.</summary>
internal sealed class PulseServer : IDisposable
{
    private readonly string _runtime;
    private bool _running = true;

    private PulseServer(string runtime) => _runtime = runtime;

    public static PulseServer Start(string runtime)
    {
        Directory.CreateDirectory(runtime);
        if (!OperatingSystem.IsWindows())
        {
            // The server's runtime folder is the user's alone, or the server refuses it.
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var server = new PulseServer(runtime);
        var (code, output) = server.Tool("pulseaudio", "--daemonize=yes", "--exit-idle-time=-1", "-n", "--load=module-native-protocol-unix",
            // The sink keeps the game's own format, so silence in its monitor is exact zeros and quiet sound is not.
            "--load=module-null-sink sink_name=game format=float32le rate=48000 channels=2");
        Assert.True(code == 0, $"pulseaudio did not start: {output}");
        for (var i = 0; i < 100 && !File.Exists(Path.Combine(runtime, "pulse", "native")); i++)
        {
            Thread.Sleep(50);
        }
        Assert.True(File.Exists(Path.Combine(runtime, "pulse", "native")), "pulseaudio made no socket");
        return server;
    }

    /// <summary>Points a program's sound at this server.</summary>
    public void Into(IDictionary<string, string?> environment)
    {
        environment["XDG_RUNTIME_DIR"] = _runtime;
        environment.Remove("PULSE_SERVER");
    }

    /// <summary>Records the sink's monitor into <paramref name="path"/> as raw 32-bit float stereo at 48 kHz until
    /// disposed.</summary>
    public IDisposable Record(string path)
    {
        var start = new ProcessStartInfo("parec", ["-d", "game.monitor", "--format=float32le", "--rate=48000", "--channels=2", "--latency-msec=20"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Into(start.Environment);
        var process = Process.Start(start)!;
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var copy = process.StandardOutput.BaseStream.CopyToAsync(file);
        return new Recorder(process, file, copy);
    }

    public void Stop()
    {
        if (_running)
        {
            _running = false;
            Tool("pulseaudio", "--kill");
        }
    }

    public void Dispose() => Stop();

    private (int Code, string Output) Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        Into(start.Environment);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result + error);
    }

    private sealed class Recorder(Process process, FileStream file, Task copy) : IDisposable
    {
        public void Dispose()
        {
            process.Kill();
            process.WaitForExit();
            copy.Wait();
            file.Dispose();
            process.Dispose();
        }
    }
}
