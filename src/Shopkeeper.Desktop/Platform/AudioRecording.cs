using System.Globalization;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Game;

namespace Shopkeeper.Desktop.Platform;

/// <summary>Writes what the mixer makes during a fixed-step run to a WAV file: after each 60 Hz frame, exactly that
/// frame's 800 samples, so the same level, seed and input give the same file on every run. Each frame hears the
/// settings as they stand then (a script may work the settings screen, or take the window's focus away).</summary>
internal sealed class AudioRecording : IDisposable
{
    public const int FramesPerStep = Mixer.SampleRate / 60;

    private readonly GameHost _host;
    private readonly Func<AudioSettings> _settings;
    private readonly WavWriter _writer;
    private readonly string _path;
    private readonly ILog _log;
    private readonly float[] _buffer = new float[FramesPerStep * Mixer.Channels];
    private bool _closed;

    private AudioRecording(GameHost host, Func<AudioSettings> settings, WavWriter writer, string path, ILog log)
    {
        _host = host;
        _settings = settings;
        _writer = writer;
        _path = path;
        _log = log;
    }

    /// <summary>A write failed (a full disk): the recording stopped there, said so once, and the run ends with 1.</summary>
    public bool Failed { get; private set; }

    /// <summary>The recording into <paramref name="path"/>, or null with a log line when the file cannot be made.</summary>
    public static AudioRecording? Open(string path, GameHost host, Func<AudioSettings> settings, ILog log)
    {
        try
        {
            return new AudioRecording(host, settings, new WavWriter(path), path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the sound cannot be recorded to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>After each fixed step: that step's sound. A write that fails stops the recording with one log
    /// line; the game plays on.</summary>
    public void AfterFrame()
    {
        ApplySettings(_host, _settings(), minimised: false);
        _host.Audio.Mixer.Mix(_buffer);
        if (Failed)
        {
            return;
        }
        try
        {
            _writer.Write(_buffer);
        }
        catch (IOException e)
        {
            Failed = true;
            _log.Error(string.Create(CultureInfo.InvariantCulture,
                $"the sound cannot be recorded to {_path}: {e.Message}; the recording stops after {(double)_writer.Frames / Mixer.SampleRate:0.00} s and the game plays on"));
        }
    }

    /// <summary>Closes the file, its header telling what it holds; false when the recording failed, now or before
    /// (each said in the log).</summary>
    public bool Finish()
    {
        if (!_closed)
        {
            _closed = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException e)
            {
                Failed = true;
                _log.Error($"the sound recording {_path} cannot be finished: {e.Message}");
            }
        }
        return !Failed;
    }

    public void Dispose() => Finish();

    /// <summary>The player's settings onto the mixer, silent while the game's window is unfocused (as the input
    /// reports it, a script's focus events included) or minimised, when the settings say so.</summary>
    public static void ApplySettings(GameHost host, AudioSettings settings, bool minimised)
    {
        var away = minimised || !host.Scene.Input.WindowFocused;
        host.Audio.Apply(settings, heard: !(settings.SilentWhenUnfocused && away));
    }
}
