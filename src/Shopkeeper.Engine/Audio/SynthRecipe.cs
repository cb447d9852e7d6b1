namespace Shopkeeper.Engine.Audio;

/// <summary>The shape of a synthesised sound's oscillator.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>White noise alone: a hiss, a thump once filtered.</summary>
    Noise,
}

/// <summary>How to make one sound: an oscillator of a shape sweeping from one frequency to another (exponentially),
/// mixed with noise, shaped by an attack-decay-sustain-release envelope, through a low-pass filter whose cutoff
/// may sweep too, for a length in seconds, with its peak at a volume. Several notes (semitones above the base, each
/// starting a gap after the one before) make a chord or an arpeggio; each note has the envelope from its start.</summary>
public sealed record SynthRecipe
{
    /// <summary>The highest frequency a recipe may ask for, oscillator or filter.</summary>
    public const float MaxFrequency = 20000f;

    public Waveform Shape { get; init; } = Waveform.Sine;
    public float Frequency { get; init; } = 440f;

    /// <summary>Where the frequency has gone by the end of each note; equal to <see cref="Frequency"/> for none.</summary>
    public float FrequencyEnd { get; init; } = 440f;

    /// <summary>How much noise is mixed with the oscillator, 0 to 1 (1 is noise alone).</summary>
    public float Noise { get; init; }

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.1f;

    /// <summary>The level held after the decay, 0 to 1.</summary>
    public float Sustain { get; init; }

    /// <summary>The fade at the very end of each note.</summary>
    public float Release { get; init; } = 0.05f;

    /// <summary>The whole sound, in seconds.</summary>
    public float Length { get; init; } = 0.2f;

    /// <summary>The low-pass filter's cutoff at the start, in Hz; 0 leaves the sound unfiltered.</summary>
    public float Cutoff { get; init; }

    /// <summary>The cutoff at the end; equal to <see cref="Cutoff"/> for a fixed filter.</summary>
    public float CutoffEnd { get; init; }

    /// <summary>The sound's peak, 0 to 1.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Semitones above the base of each note; one note at 0 when empty.</summary>
    public IReadOnlyList<float> Notes { get; init; } = [];

    /// <summary>Seconds between the starts of successive notes.</summary>
    public float NoteGap { get; init; }

    /// <summary>Null when the recipe can be made; otherwise what is wrong with it.</summary>
    public string? Problem()
    {
        if (!(Length > 0f) || !float.IsFinite(Length))
        {
            return $"the length must be above 0 seconds, found {Length}";
        }
        foreach (var (name, f) in new[] { ("frequency", Frequency), ("end frequency", FrequencyEnd) })
        {
            if (!(f > 0f) || f > MaxFrequency)
            {
                return $"the {name} must be above 0 and at most {MaxFrequency} Hz, found {f}";
            }
        }
        if (Cutoff < 0f || Cutoff > MaxFrequency || CutoffEnd < 0f || CutoffEnd > MaxFrequency)
        {
            return $"the filter's cutoff must be from 0 to {MaxFrequency} Hz, found {Cutoff} to {CutoffEnd}";
        }
        if (Notes.Count > 0 && NoteGap * (Notes.Count - 1) >= Length)
        {
            return $"the last note would start at {NoteGap * (Notes.Count - 1)} s, past the length of {Length} s";
        }
        return null;
    }
}
