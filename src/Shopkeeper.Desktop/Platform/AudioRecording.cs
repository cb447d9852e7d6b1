using Shopkeeper.Engine;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop;

/// <summary>Writes what the mixer makes during a fixed-step run to a WAV file: after each 60 Hz frame, exactly that
/// frame's 800 samples, so the same level, seed and input give the same file on every run.</summary>
internal sealed class AudioRecording : IDisposable
{
    public const int FramesPerStep = Mixer.SampleRate / 60;

    private readonly Mixer _mixer;
    private readonly WavWriter _writer;
    private readonly float[] _buffer = new float[FramesPerStep * Mixer.Channels];

    private AudioRecording(Mixer mixer, WavWriter writer)
    {
        _mixer = mixer;
        _writer = writer;
    }

    /// <summary>The recording into <paramref name="path"/>, or null with a log line when the file cannot be made.</summary>
    public static AudioRecording? Open(string path, GameAudio audio, ILog log)
    {
        try
        {
            return new AudioRecording(audio.Mixer, new WavWriter(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the sound cannot be recorded to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>After each fixed step: that step's sound.</summary>
    public void AfterFrame()
    {
        _mixer.Mix(_buffer);
        _writer.Write(_buffer);
    }

    public void Dispose() => _writer.Dispose();
}
