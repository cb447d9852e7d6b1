using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Diagnostics;

namespace Shopkeeper.Desktop.Platform;

/// <summary>The one audio stream the game plays through. The device's own thread asks the mixer for each buffer as it
/// needs it, so a slow frame of the game (a busy machine, the software renderer) never starves the device: the game
/// starts sounds from its thread, the mixer takes them at its next buffer. Without a device (a server, a display
/// without sound, a broken driver) there is none: one log line, and the game plays on silently. A device that stops
/// taking sound while the game plays (a sound server that quit) is one log line too, and the game plays on.</summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    /// <summary>Frames per buffer: about 21 ms, so a sound is heard at most about 43 ms after the game starts it.</summary>
    public const int BufferFrames = 1024;

    /// <summary>How long the device may take no buffer before it counts as gone: many times what it plays from
    /// the two buffers.</summary>
    public const double StallSeconds = 1.5;

    /// <summary>How much longer the device may take for its first buffer.</summary>
    private const double StartSeconds = 8;

    private const string ServerLatencyMilliseconds = "80";

    // The device's thread calls a static function: the one device open at a time.
    private static AudioDevice? _open;

    private readonly Mixer _mixer;
    private readonly ILog _log;
    private readonly AudioStream _stream;
    private long _lastTaken;
    private long _started;
    private volatile bool _feeding = true;
    private bool _stalled;
    // The first frame drawn is the slowest by far (meshes made, shaders compiled, the game's first allocations): the
    // stream starts after it.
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
        if (OperatingSystem.IsLinux())
        {
            // A sound server's buffer for the game's stream: miniaudio asks for about 30 ms, which a busy machine's
            // scheduler can let run dry before the device's thread gets its turn (measured: with the machine's
            // cores several times over-booked, 60 ms still ran dry now and then). A player's own setting stays.
            NativeEnvironment.SetUnlessSet("PULSE_LATENCY_MSEC", ServerLatencyMilliseconds);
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
        _open = device;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        return device;
    }

    /// <summary>Whether the device hears the mixer; off while a recording takes the mixer's sound frame by frame
    /// (the device then plays silence).</summary>
    public bool Feeding
    {
        get => _feeding;
        set => _feeding = value;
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

    /// <summary>On the device's thread: the next buffer, from the mixer.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * Mixer.Channels);
        var device = _open;
        if (device == null || !device._feeding)
        {
            output.Clear();
            return;
        }
        device._mixer.Mix(output);
        Volatile.Write(ref device._lastTaken, Stopwatch.GetTimestamp());
    }

    /// <summary>Once a frame, on the game's thread: starts the stream after the first frame, and says once when the
    /// device has taken nothing for <see cref="StallSeconds"/> (and again when it takes sound once more).</summary>
    public void Pump()
    {
        if (!_playing)
        {
            if (_framesBeforePlay-- > 0)
            {
                return;
            }
            _started = Stopwatch.GetTimestamp();
            Raylib.PlayAudioStream(_stream);
            _playing = true;
        }
        var taken = Volatile.Read(ref _lastTaken);
        // Until the device's first buffer the time since the stream started, which a busy machine's first frames
        // may stretch: the longer wait of the two.
        var idle = Stopwatch.GetElapsedTime(taken != 0 ? taken : _started).TotalSeconds - (taken != 0 ? 0 : StartSeconds);
        if (_stalled && idle < StallSeconds)
        {
            _stalled = false;
            _log.Write("the audio device takes sound again");
        }
        else if (!_stalled && idle > StallSeconds)
        {
            _stalled = true;
            _log.Write($"the audio device stopped taking sound (no buffer for {StallSeconds} s; a sound server that quit?): the game plays on without sound");
        }
    }

    public void Dispose()
    {
        if (_stalled)
        {
            // Closing a device whose server is gone waits forever on the device's own thread; the process ends
            // without it.
            _feeding = false;
            return;
        }
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _open = null;
    }
}
