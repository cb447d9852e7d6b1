namespace Shopkeeper.Engine.Audio;

/// <summary>Makes sounds from <see cref="SynthRecipe"/>s. The same recipe and variation give the same samples.
/// Every sound starts and ends at exactly zero (a few milliseconds of fade at each edge), so it never clicks.</summary>
public static class Synth
{
    /// <summary>The fade at each edge of every sound.</summary>
    public const float EdgeSeconds = 0.002f;

    /// <summary>The samples of <paramref name="recipe"/>; <paramref name="variation"/> picks the noise and
    /// <paramref name="detune"/> (semitones) shifts every frequency, so variations of one recipe differ a little.</summary>
    public static float[] Render(SynthRecipe recipe, int variation = 0, float detune = 0f)
    {
        Check(recipe);
        var output = new float[LengthOf(recipe)];
        var noise = new NoiseSource((uint)(variation * 7919 + 1));
        var notes = recipe.Notes.Count == 0 ? [0f] : recipe.Notes;
        var ratio = MathF.Pow(2f, detune / 12f);
        for (var n = 0; n < notes.Count; n++)
        {
            var start = (int)MathF.Round(n * recipe.NoteGap * Mixer.SampleRate);
            AddNote(recipe, output.AsSpan(start), ratio * MathF.Pow(2f, notes[n] / 12f), ref noise);
        }
        Filter(recipe, output);
        Normalise(output, recipe.Volume);
        Edges(output);
        return output;
    }

    /// <summary>A clip of <paramref name="recipe"/> (as <see cref="Render"/> makes it) whose samples are made when
    /// first needed; a recipe the synthesiser refuses is refused now.</summary>
    public static SoundClip Clip(string name, SynthRecipe recipe, int variation = 0, float detune = 0f)
    {
        Check(recipe);
        return new SoundClip(name, LengthOf(recipe), () => Render(recipe, variation, detune));
    }

    private static void Check(SynthRecipe recipe)
    {
        if (recipe.Problem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(recipe));
        }
    }

    private static int LengthOf(SynthRecipe recipe) => Math.Max((int)MathF.Round(recipe.Length * Mixer.SampleRate), 2);

    private static void AddNote(SynthRecipe r, Span<float> output, float ratio, ref NoiseSource noise)
    {
        var n = output.Length;
        var f0 = Math.Min(r.Frequency * ratio, SynthRecipe.MaxFrequency);
        var f1 = Math.Min(r.FrequencyEnd * ratio, SynthRecipe.MaxFrequency);
        var phase = 0.0;
        // The sweep is exponential: the same ratio every sample.
        var f = (double)f0;
        var step = n > 1 ? Math.Pow(f1 / (double)f0, 1.0 / (n - 1)) : 1.0;
        var mix = Math.Clamp(r.Noise, 0f, 1f);
        var tone = r.Shape == Waveform.Noise ? 0f : 1f - mix;
        var hiss = r.Shape == Waveform.Noise ? 1f : mix;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Mixer.SampleRate;
            phase += f / Mixer.SampleRate;
            f *= step;
            phase -= Math.Floor(phase);
            var s = tone * Oscillator(r.Shape, (float)phase) + hiss * noise.Next();
            output[i] += s * Envelope(r, t, n / (float)Mixer.SampleRate);
        }
    }

    private static float Oscillator(Waveform shape, float phase) => shape switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        _ => 0f,
    };

    /// <summary>Attack up to 1, decay to the sustain level, held, and the release down to 0 at the note's end.</summary>
    public static float Envelope(SynthRecipe r, float t, float length)
    {
        float level;
        if (r.Attack > 0f && t < r.Attack)
        {
            level = t / r.Attack;
        }
        else if (r.Decay > 0f && t < r.Attack + r.Decay)
        {
            level = 1f + (r.Sustain - 1f) * ((t - r.Attack) / r.Decay);
        }
        else
        {
            level = r.Decay > 0f ? r.Sustain : 1f;
        }
        var left = length - t;
        if (r.Release > 0f && left < r.Release)
        {
            level *= Math.Max(left / r.Release, 0f);
        }
        return level;
    }

    /// <summary>A two-pole low-pass (two one-pole stages) whose cutoff glides from start to end.</summary>
    private static void Filter(SynthRecipe r, float[] output)
    {
        if (r.Cutoff <= 0f)
        {
            return;
        }
        var end = r.CutoffEnd > 0f ? r.CutoffEnd : r.Cutoff;
        float a = 0f, b = 0f, k = 0f;
        for (var i = 0; i < output.Length; i++)
        {
            // The cutoff moves slowly: its coefficient is worked out afresh every 16 samples.
            if ((i & 15) == 0)
            {
                var cutoff = r.Cutoff * MathF.Pow(end / r.Cutoff, i / (float)(output.Length - 1));
                k = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Mixer.SampleRate);
            }
            a += (output[i] - a) * k;
            b += (a - b) * k;
            output[i] = b;
        }
    }

    private static void Normalise(float[] output, float volume)
    {
        var peak = 0f;
        foreach (var s in output)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak <= 0f)
        {
            return;
        }
        var gain = Math.Clamp(volume, 0f, 1f) / peak;
        for (var i = 0; i < output.Length; i++)
        {
            output[i] *= gain;
        }
    }

    private static void Edges(float[] output)
    {
        var edge = Math.Min((int)(EdgeSeconds * Mixer.SampleRate), output.Length / 2);
        for (var i = 0; i < edge; i++)
        {
            var g = i / (float)edge;
            output[i] *= g;
            output[^(i + 1)] *= g;
        }
    }

    /// <summary>A small fast noise generator of its own, so a sound's hiss never touches the game's random numbers.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
