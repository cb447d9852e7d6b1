using Raylib_cs;
using Shopkeeper.Engine;

namespace Shopkeeper.Desktop;

/// <summary>The one audio stream the game plays through. Each frame, on the game's own thread, the mixer fills
/// whichever of the stream's two buffers the device has finished with; the device's thread only copies what is
/// ready, so it never makes a frame wait, and a frame never waits for it. Without a device (a server, a display
/// without sound, a broken driver) there is none: one log line, and the game plays on silently.</summary>
internal sealed class AudioDevice : IDisposable
{
    /// <summary>Frames per buffer: about 43 ms, so a slow frame or two still finds sound queued.</summary>
    public const int BufferFrames = 2048;

    private readonly Mixer _mixer;
    private readonly float[] _buffer = new float[BufferFrames * Mixer.Channels];
    private readonly AudioStream _stream;

    private AudioDevice(Mixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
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
        var device = new AudioDevice(mixer, stream);
        device.Pump();
        Raylib.PlayAudioStream(stream);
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

    /// <summary>Refills the buffers the device has played; once a frame.</summary>
    public unsafe void Pump()
    {
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_buffer);
            fixed (float* samples = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
