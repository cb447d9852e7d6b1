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

    public static AudioDevice? Open(Mixer mixer, ILog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("no audio device could be opened: the game plays on without sound");
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(Mixer.SampleRate, 32, Mixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Write("the audio device refused a stream: the game plays on without sound");
            return null;
        }
        var device = new AudioDevice(mixer, stream);
        device.Pump();
        Raylib.PlayAudioStream(stream);
        return device;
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
