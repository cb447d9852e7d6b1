namespace Shopkeeper.Engine.Audio;

/// <summary>A sound's samples at <see cref="Mixer.SampleRate"/>, mono. A clip made from a recipe knows its length at
/// once and makes its samples the first time they are needed (or sooner, on a worker: <see cref="Prepare"/>), so
/// loading a level costs no synthesis and a run that never sounds, such as a headless one, makes none.</summary>
public sealed class SoundClip
{
    private readonly object _gate = new();
    private float[]? _samples;
    private Func<float[]>? _make;

    public SoundClip(string name, float[] samples)
    {
        Name = name;
        _samples = samples;
        Length = samples.Length;
    }

    /// <param name="length">The samples <paramref name="make"/> gives.</param>
    public SoundClip(string name, int length, Func<float[]> make)
    {
        Name = name;
        Length = length;
        _make = make;
    }

    public string Name { get; }

    /// <summary>The samples, made now if they were not yet; the same from whichever thread made them.</summary>
    public float[] Samples => Volatile.Read(ref _samples) ?? Make();

    /// <summary>Whether the samples are made.</summary>
    public bool IsMade => Volatile.Read(ref _samples) != null;

    public int Length { get; }

    public double Seconds => Length / (double)Mixer.SampleRate;

    /// <summary>Makes the samples if they were not yet made.</summary>
    public void Prepare() => _ = Samples;

    private float[] Make()
    {
        lock (_gate)
        {
            if (_samples == null)
            {
                var made = _make!();
                if (made.Length != Length)
                {
                    throw new InvalidOperationException($"{Name}: made {made.Length} samples, expected {Length}");
                }
                _make = null;
                Volatile.Write(ref _samples, made);
            }
            return _samples;
        }
    }
}
