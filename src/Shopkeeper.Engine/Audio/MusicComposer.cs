namespace Shopkeeper.Engine.Audio;

/// <summary>Writes a calm loop from a <see cref="MusicRecipe"/>: a soft pad holding each chord, a bass on the
/// first and third beats, a bell-like melody on the major pentatonic that leans on the chord's notes, and a quiet
/// shaker between the beats. Each pass of the progression gets a melody of its own, so the loop is as long as all
/// passes together. Its own seeded numbers choose the notes: the same recipe writes the same music.</summary>
public static class MusicComposer
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    // One note of each instrument at a reference pitch; the mixer plays it higher or lower.
    private const int BassReference = 45;
    private const int BellReference = 69;

    private static readonly SynthRecipe Bass = new()
    {
        Shape = Waveform.Triangle, Frequency = Hz(BassReference), FrequencyEnd = Hz(BassReference), Attack = 0.01f, Decay = 0.5f,
        Sustain = 0.35f, Release = 0.25f, Length = 1.1f, Cutoff = 700f, CutoffEnd = 300f, Volume = 1f,
    };

    private static readonly SynthRecipe Bell = new()
    {
        Shape = Waveform.Sine, Frequency = Hz(BellReference), FrequencyEnd = Hz(BellReference), Attack = 0.004f, Decay = 0.9f,
        Sustain = 0f, Release = 0.3f, Length = 1.2f, Volume = 1f, Notes = [0f, 12f, 19.02f],
    };

    private static readonly SynthRecipe Shaker = new()
    {
        Shape = Waveform.Noise, Frequency = 1000f, FrequencyEnd = 1000f, Attack = 0.003f, Decay = 0.05f, Sustain = 0f,
        Release = 0.02f, Length = 0.08f, Cutoff = 5000f, CutoffEnd = 2500f, Volume = 1f,
    };

    public static MusicTrack Compose(MusicRecipe recipe)
    {
        if (recipe.Problem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(recipe));
        }
        var random = new Steps((uint)recipe.Seed);
        var bass = Synth.Clip("music bass", Bass);
        var bell = Synth.Clip("music bell", Bell);
        var shaker = Synth.Clip("music shaker", Shaker);
        var pads = new Dictionary<int, SoundClip>();
        var beat = 60.0 / recipe.Tempo;
        long At(double seconds) => (long)Math.Round(seconds * Mixer.SampleRate);
        var notes = new List<MusicNote>();
        var v = recipe.Volume;
        var bar = 0;
        var lastMelody = recipe.Root + 12;
        for (var pass = 0; pass < recipe.Passes; pass++)
        {
            foreach (var degree in recipe.Progression)
            {
                var t0 = bar * recipe.BarSeconds;
                var chordRoot = recipe.Root + Major[degree - 1];
                if (!pads.TryGetValue(degree, out var pad))
                {
                    pad = Synth.Clip($"music pad {degree}", Pad(recipe, degree, chordRoot));
                    pads[degree] = pad;
                }
                notes.Add(new MusicNote(At(t0), pad, 1f, 0.32f * v, 0f));
                var bassNote = chordRoot - 12;
                notes.Add(new MusicNote(At(t0), bass, Ratio(bassNote, BassReference), 0.55f * v, -0.1f));
                notes.Add(new MusicNote(At(t0 + 2 * beat), bass, Ratio(bassNote + (random.Next(3) == 0 ? Triad(degree).Fifth : 0), BassReference), 0.45f * v, -0.1f));
                for (var b = 0; b < MusicRecipe.BeatsPerBar; b++)
                {
                    notes.Add(new MusicNote(At(t0 + (b + 0.5) * beat), shaker, 1f, (b % 2 == 1 ? 0.09f : 0.06f) * v, 0.35f));
                }
                lastMelody = Melody(recipe, random, notes, bell, t0, beat, degree, chordRoot, lastMelody, pass);
                bar++;
            }
        }
        return new MusicTrack(notes, At(recipe.LoopSeconds));
    }

    /// <summary>The chord's triad with the root doubled an octave up, held for the bar and ringing a little past it.</summary>
    private static SynthRecipe Pad(MusicRecipe recipe, int degree, int chordRoot)
    {
        var (third, fifth) = Triad(degree);
        var f = Hz(chordRoot);
        return new SynthRecipe
        {
            Shape = Waveform.Triangle, Frequency = f, FrequencyEnd = f, Attack = 0.7f, Decay = 0.8f, Sustain = 0.75f, Release = 0.9f,
            Length = (float)recipe.BarSeconds + 0.8f, Cutoff = 1400f, CutoffEnd = 900f, Volume = 1f,
            Notes = [0f, third, fifth, 12f],
        };
    }

    /// <summary>The semitones from the root of the major scale's chord on <paramref name="degree"/> (1 to 7) to its
    /// third and its fifth: the scale's notes two and four steps above it.</summary>
    internal static (int Third, int Fifth) Triad(int degree)
    {
        int Above(int steps)
        {
            var i = degree - 1 + steps;
            return Major[i % 7] + (i >= 7 ? 12 : 0) - Major[degree - 1];
        }
        return (Above(2), Above(4));
    }

    /// <summary>One bar of melody: a rhythm from a small book, the pass deciding how busy; strong beats take the
    /// chord's notes, the rest steps of the pentatonic near the note before. Returns the last note played.</summary>
    private static int Melody(MusicRecipe recipe, Steps random, List<MusicNote> notes, SoundClip bell, double t0, double beat,
        int degree, int chordRoot, int last, int pass)
    {
        // Rhythms in beats; a negative length is a rest.
        double[][] book =
        [
            [2, 2], [1, 1, 2], [-1, 1, 1, 1], [1.5, 0.5, 2], [-2, 1, 1], [1, 1, 1, 1], [-1, 0.5, 0.5, 2], [3, 1],
        ];
        // The first pass is sparse: mostly long notes and rests, so the music starts gently.
        var choices = pass == 0 ? new[] { 0, 4, 7, 2 } : Enumerable.Range(0, book.Length).ToArray();
        var rhythm = book[choices[random.Next(choices.Length)]];
        var t = 0.0;
        var (third, fifth) = Triad(degree);
        var chordTones = new[] { chordRoot + 12, chordRoot + 12 + third, chordRoot + 12 + fifth };
        foreach (var length in rhythm)
        {
            if (length < 0)
            {
                t -= length;
                continue;
            }
            var strong = t % 2 == 0;
            var note = strong ? Nearest(chordTones, last, random) : PentatonicStep(recipe.Root + 12, last, random);
            notes.Add(new MusicNote((long)Math.Round((t0 + t * beat) * Mixer.SampleRate), bell, Ratio(note, BellReference),
                (strong ? 0.2f : 0.15f) * recipe.Volume, 0.15f));
            last = note;
            t += length;
        }
        return last;
    }

    private static int Nearest(int[] tones, int last, Steps random)
    {
        var best = tones[random.Next(tones.Length)];
        foreach (var t in tones)
        {
            if (Math.Abs(t - last) < Math.Abs(best - last) && random.Next(2) == 0)
            {
                best = t;
            }
        }
        return best;
    }

    /// <summary>One or two steps up or down the pentatonic from <paramref name="last"/>, kept within two octaves.</summary>
    private static int PentatonicStep(int root, int last, Steps random)
    {
        var scale = new List<int>();
        for (var octave = 0; octave < 2; octave++)
        {
            foreach (var p in Pentatonic)
            {
                scale.Add(root + 12 * octave + p);
            }
        }
        var at = 0;
        for (var i = 0; i < scale.Count; i++)
        {
            if (Math.Abs(scale[i] - last) < Math.Abs(scale[at] - last))
            {
                at = i;
            }
        }
        var move = random.Next(2) == 0 ? -1 - random.Next(2) : 1 + random.Next(2);
        return scale[Math.Clamp(at + move, 0, scale.Count - 1)];
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Ratio(int midi, int reference) => MathF.Pow(2f, (midi - reference) / 12f);

    /// <summary>The composer's own numbers (xorshift), apart from every other random stream of the game.</summary>
    private sealed class Steps(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public int Next(int below)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (int)(_state % (uint)below);
        }
    }
}
