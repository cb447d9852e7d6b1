namespace Shopkeeper.Engine.Audio;

/// <summary>How to write the music loop: a tempo, a key, a chord progression in the major scale (degrees 1 to 7,
/// one bar of four beats each), how many times the progression goes round with a new melody before the loop
/// repeats, the seed of its melodies, its volume and its fade-in.</summary>
public sealed record MusicRecipe
{
    /// <summary>The shortest loop allowed: music that repeats sooner tires the ear.</summary>
    public const double MinLoopSeconds = 60;

    public float Tempo { get; init; } = 84f;

    /// <summary>The key's root as a MIDI note number (57 is A3).</summary>
    public int Root { get; init; } = 57;

    public IReadOnlyList<int> Progression { get; init; } = [1, 5, 6, 4, 1, 4, 2, 5];

    public int Passes { get; init; } = 3;
    public int Seed { get; init; } = 1;
    public float Volume { get; init; } = 0.5f;
    public float FadeIn { get; init; } = 4f;

    public const int BeatsPerBar = 4;

    public double BarSeconds => BeatsPerBar * 60.0 / Tempo;

    public double LoopSeconds => BarSeconds * Progression.Count * Passes;

    /// <summary>Null when the music can be written; otherwise what is wrong.</summary>
    public string? Problem()
    {
        if (!(Tempo is >= 30f and <= 240f))
        {
            return $"the tempo must be from 30 to 240 beats a minute, found {Tempo}";
        }
        if (Root is < 24 or > 96)
        {
            return $"the root must be a MIDI note from 24 to 96, found {Root}";
        }
        if (Progression.Count == 0 || Progression.Any(d => d is < 1 or > 7))
        {
            return "the progression must hold scale degrees from 1 to 7, found [" + string.Join(", ", Progression) + "]";
        }
        if (Passes < 1)
        {
            return $"the progression must go round at least once, found {Passes}";
        }
        if (LoopSeconds < MinLoopSeconds)
        {
            return $"the loop must last at least {MinLoopSeconds} s before it repeats, found {LoopSeconds:0.#} s";
        }
        return null;
    }
}
