using System.Diagnostics;
using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop;

/// <summary>The one audio stream the game plays through. Each frame, on the game's own thread, the mixer fills
/// whichever of the stream's two buffers the device has finished with; the device's thread only copies what is
/// ready, so it never makes a frame wait, and a frame never waits for it. Without a device (a server, a display
/// without sound, a broken driver) there is none: one log line, and the game plays on silently. A device that stops
/// taking sound while the game plays (a sound server that quit) is one log line too, and the game plays on.</summary>
internal sealed class AudioDevice : IDisposable
{
    /// <summary>Frames per buffer: about 85 ms, so a frame of up to about 170 ms still finds sound queued (with half
    /// the cores taken by other work, frames of the software-rendered window took over 128 ms, and 64 ms buffers ran
    /// dry), and a sound is heard at most that late.</summary>
    public const int BufferFrames = 4096;

    /// <summary>How long the device may take no buffer before it counts as gone: many times what it plays from
    /// the two buffers, and longer than any frame of a game still running.</summary>
    public const double StallSeconds = 1.5;

    private readonly Mixer _mixer;
    private readonly ILog _log;
    private readonly float[] _buffer = new float[BufferFrames * Mixer.Channels];
    private readonly AudioStream _stream;
    private long _lastTaken;
    private bool _stalled;
    // The first frame drawn is the slowest by far (meshes made, shaders compiled): the stream starts after it, with
    // both buffers full, so that frame cannot starve the device.
    private int _framesBeforePlay = 1;
    private bool _playing;

    private AudioDevice(Mixer mixer, AudioStream stream, ILog log)
    {
        _mixer = mixer;
        _stream = stream;
        _log = log;
    }

    /// <summary>The stream, or null after one log line saying why there is no sound.</summary>
    public static AudioDevice? Open(Mixer mixer, ILog log)
    {
        if (Missing() is { } missing)
        {
            log.Write($"no audio device ({missing}): the game plays on without sound");
            return null;
        }
        // Raylib's own words on a failure become part of the one line, not lines of their own.
        var heard = new MemoryLog();
        RaylibLog.Attach(heard);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        AudioStream stream = default;
        if (ready)
        {
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, Mixer.Channels);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                ready = false;
            }
        }
        RaylibLog.Attach(log);
        if (!ready)
        {
            var why = heard.Lines.Count > 0 ? string.Join("; ", heard.Lines) : "the device refused to open";
            log.Write($"no audio device ({why}): the game plays on without sound");
            return null;
        }
        var device = new AudioDevice(mixer, stream, log);
        device.Fill();
        return device;
    }

    /// <summary>On Linux, a machine with no sound card and no sound server is known without asking the driver,
    /// which would fill the terminal with its complaints; null where there may be a device.</summary>
    private static string? Missing()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") != null)
        {
            return null;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
        {
            return null;
        }
        return "no sound card in /dev/snd and no sound server";
    }

    /// <summary>Refills the buffers the device has played; once a frame. A device that has taken nothing for
    /// <see cref="StallSeconds"/> is said to be gone, once, and to be back if it takes sound again.</summary>
    public void Pump()
    {
        if (!_playing)
        {
            if (_framesBeforePlay-- > 0)
            {
                return;
            }
            Raylib.PlayAudioStream(_stream);
            _playing = true;
            _lastTaken = Stopwatch.GetTimestamp();
        }
        if (Fill())
        {
            _lastTaken = Stopwatch.GetTimestamp();
            if (_stalled)
            {
                _stalled = false;
                _log.Write("the audio device takes sound again");
            }
        }
        else if (!_stalled && Stopwatch.GetElapsedTime(_lastTaken).TotalSeconds > StallSeconds)
        {
            _stalled = true;
            _log.Write($"the audio device stopped taking sound (no buffer for {StallSeconds} s; a sound server that quit?): the game plays on without sound");
        }
    }

    /// <summary>Mixes into every buffer the device has finished with; whether there was one.</summary>
    private unsafe bool Fill()
    {
        var took = false;
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            took = true;
            _mixer.Mix(_buffer);
            fixed (float* samples = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            }
        }
        return took;
    }

    public void Dispose()
    {
        if (_stalled)
        {
            // Closing a device whose server is gone waits forever on the device's own thread; the process ends
            // without it.
            return;
        }
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
