using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shopkeeper.Engine.Audio;

/// <summary>The game's mixer: voices (a clip played at a volume, a pitch and a pan on a bus) summed into float
/// stereo at 48 kHz, each bus under its volume and all under the master, then a limiter so that a pile of sounds
/// never clips. It knows no device: whoever plays or records the sound asks it for the next buffer, and that is
/// the only way time passes for it, so the same calls give the same samples.
/// <para>Pan is equal-power (a centred voice gives 0.707 of its volume to each side). Volume changes glide over
/// one buffer, so a slider never clicks. Nothing is allocated once it is made.</para></summary>
public sealed class Mixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private static readonly int BusCount = Enum.GetValues<AudioBus>().Length;

    private readonly Voice[] _voices;
    private readonly float[] _busVolume;
    private readonly float[] _busGain;
    private Limiter _limiter = new();
    private long _voiceSerial;
    private MusicTrack? _music;
    private long _musicPosition;
    private int _nextNote;
    private long _fadeLength;
    private long _fadePosition;
    private bool _mixedBefore;

    // Starting a sound and mixing, which a device may do on a thread of its own, one at a time.
    private readonly object _gate = new();

    public Mixer(int voiceCount = 128)
    {
        _voices = new Voice[voiceCount];
        _busVolume = new float[BusCount];
        _busGain = new float[BusCount];
        Array.Fill(_busVolume, 1f);
    }

    /// <summary>0 to 1 over every bus.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Nothing is heard while set; the voices play on silently.</summary>
    public bool Muted { get; set; }

    /// <summary>Samples (per channel) mixed since the mixer was made.</summary>
    public long Position { get; private set; }

    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
            {
                n += v.Active ? 1 : 0;
            }
            return n;
        }
    }

    public float LimiterGain => _limiter.Gain;

    public MusicTrack? Music => _music;

    public float BusVolume(AudioBus bus) => _busVolume[(int)bus];

    /// <summary>Sets a bus's volume, 0 to 1 (clamped).</summary>
    public void SetBusVolume(AudioBus bus, float volume) => _busVolume[(int)bus] = Math.Clamp(volume, 0f, 1f);

    /// <summary>Starts <paramref name="clip"/> on <paramref name="bus"/> at the next buffer (or <paramref name="delay"/>
    /// samples into it and after). Pitch is a playback-rate ratio (2 is an octave up, and half as long); pan runs
    /// from -1 (left) to 1 (right). With every voice busy, the oldest voice of the same bus (else the oldest of all)
    /// gives way. Returns false only for a silent or empty request, which plays nothing.</summary>
    public bool Play(SoundClip clip, AudioBus bus, float volume = 1f, float pitch = 1f, float pan = 0f, int delay = 0)
    {
        if (clip.Length == 0 || volume <= 0f || !(pitch > 0f) || !float.IsFinite(volume) || !float.IsFinite(pitch))
        {
            return false;
        }
        var (left, right) = PanGains(pan);
        lock (_gate)
        {
            ref var v = ref _voices[FreeVoice(bus)];
            v = new Voice
            {
                Clip = clip,
                Step = pitch,
                Left = left * volume,
                Right = right * volume,
                Bus = bus,
                Delay = Math.Max(delay, 0),
                Serial = ++_voiceSerial,
                Active = true,
            };
        }
        return true;
    }

    /// <summary>The equal-power pan law: the left and right gains of a pan from -1 to 1.</summary>
    public static (float Left, float Right) PanGains(float pan)
    {
        var angle = (Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Plays <paramref name="track"/> on the music bus from its start, rising from silence over
    /// <paramref name="fadeInSeconds"/>; null stops the music (notes already sounding ring out).</summary>
    public void PlayMusic(MusicTrack? track, float fadeInSeconds = 0f)
    {
        lock (_gate)
        {
            _music = track;
            _musicPosition = 0;
            _nextNote = 0;
            _fadeLength = (long)(Math.Max(fadeInSeconds, 0f) * SampleRate);
            _fadePosition = 0;
        }
    }

    /// <summary>Stops every voice and the music at once.</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            Array.Clear(_voices);
            _music = null;
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next stretch of sound. A device
    /// may call it from its own thread while the game starts sounds from the game's.</summary>
    public void Mix(Span<float> output)
    {
        lock (_gate)
        {
            MixLocked(output);
        }
    }

    private void MixLocked(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        if (frames == 0)
        {
            return;
        }
        ScheduleMusic(frames);
        Span<float> from = stackalloc float[BusCount];
        Span<float> to = stackalloc float[BusCount];
        for (var b = 0; b < BusCount; b++)
        {
            from[b] = _busGain[b];
            to[b] = Muted ? 0f : Math.Clamp(MasterVolume, 0f, 1f) * _busVolume[b];
        }
        var music = (int)AudioBus.Music;
        to[music] *= FadeAt(_fadePosition + frames);
        _fadePosition += frames;
        if (!_mixedBefore)
        {
            // The first buffer starts at the volumes as set: nothing was heard before it to glide from.
            to.CopyTo(from);
            from[music] *= FadeAt(0) / Math.Max(FadeAt(frames), 1e-6f);
            _mixedBefore = true;
        }
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Active)
            {
                MixVoice(ref v, output, frames, from[(int)v.Bus], to[(int)v.Bus]);
            }
        }
        for (var b = 0; b < BusCount; b++)
        {
            _busGain[b] = to[b];
        }
        _limiter.Process(output);
        Position += frames;
    }

    private float FadeAt(long position) => _fadeLength <= 0 || position >= _fadeLength ? 1f : position / (float)_fadeLength;

    private static void MixVoice(ref Voice v, Span<float> output, int frames, float gainFrom, float gainTo)
    {
        var samples = v.Clip!.Samples;
        var last = samples.Length - 1;
        var start = Math.Min(v.Delay, frames);
        v.Delay -= start;
        var slope = (gainTo - gainFrom) / frames;
        var position = v.Position;
        var step = v.Step;
        var left = v.Left;
        var right = v.Right;
        // Bounds are checked once here, not at every sample: the hot loop of the whole sound.
        ref var o = ref MemoryMarshal.GetReference(output);
        ref var clip = ref MemoryMarshal.GetArrayDataReference(samples);
        for (var f = start; f < frames; f++)
        {
            var at = (int)position;
            if (at >= last)
            {
                v.Active = false;
                v.Clip = null;
                return;
            }
            var a = Unsafe.Add(ref clip, at);
            var s = (a + (Unsafe.Add(ref clip, at + 1) - a) * (float)(position - at)) * (gainFrom + slope * f);
            Unsafe.Add(ref o, 2 * f) += s * left;
            Unsafe.Add(ref o, 2 * f + 1) += s * right;
            position += step;
        }
        v.Position = position;
    }

    /// <summary>Starts the music's notes that fall in the next <paramref name="frames"/>, at their exact sample.</summary>
    private void ScheduleMusic(int frames)
    {
        var track = _music;
        if (track == null || track.Notes.Length == 0)
        {
            return;
        }
        var notes = track.Notes;
        var done = 0L;
        while (done < frames)
        {
            var end = Math.Min(_musicPosition + (frames - done), track.LoopLength);
            while (_nextNote < notes.Length && notes[_nextNote].Start < end)
            {
                var n = notes[_nextNote++];
                Play(n.Clip, AudioBus.Music, n.Volume, n.Pitch, n.Pan, (int)(done + n.Start - _musicPosition));
            }
            done += end - _musicPosition;
            _musicPosition = end;
            if (_musicPosition >= track.LoopLength)
            {
                _musicPosition = 0;
                _nextNote = 0;
            }
        }
    }

    private int FreeVoice(AudioBus bus)
    {
        var oldest = -1;
        var oldestOfBus = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!v.Active)
            {
                return i;
            }
            if (oldest < 0 || v.Serial < _voices[oldest].Serial)
            {
                oldest = i;
            }
            if (v.Bus == bus && (oldestOfBus < 0 || v.Serial < _voices[oldestOfBus].Serial))
            {
                oldestOfBus = i;
            }
        }
        return oldestOfBus >= 0 ? oldestOfBus : oldest;
    }

    private struct Voice
    {
        public SoundClip? Clip;
        public double Position;
        public double Step;
        public float Left;
        public float Right;
        public AudioBus Bus;
        public int Delay;
        public long Serial;
        public bool Active;
    }
}
