using System.Numerics;
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Engine.Tests;

/// <summary>The synthesiser's parts one by one: the wave shapes, the envelope, the sweep, the filter and the noise.</summary>
public sealed class SynthShapeTests
{
    /// <summary>One second at 48 Hz without envelope, filter or normalising peak: a period is 1,000 samples.</summary>
    private static float[] Wave(Waveform shape) => Synth.Render(new SynthRecipe
    {
        Shape = shape, Frequency = 48f, FrequencyEnd = 48f, Attack = 0f, Decay = 0f, Release = 0f, Length = 1f, Volume = 1f,
    });

    [Theory]
    // shape, the samples at 1/8, 1/4, 3/8, 5/8 and 7/8 of the second period
    [InlineData(Waveform.Sine, 0.7071f, 1f, 0.7071f, -0.7071f, -0.7071f)]
    [InlineData(Waveform.Triangle, 0f, 1f, 0f, 0f, -0.5f)]
    [InlineData(Waveform.Square, 1f, 1f, 1f, -1f, -1f)]
    [InlineData(Waveform.Saw, -0.75f, -0.5f, -0.25f, 0.25f, 0.75f)]
    public void Each_shape_has_its_form(Waveform shape, float eighth, float quarter, float threeEighths, float fiveEighths, float sevenEighths)
    {
        // Samples come from the second period, so index 1125 is its eighth and the very start of
        // the sound has no say. The chosen shares keep clear of the half and whole period, where
        // the square jumps.
        var s = Wave(shape);

        // The triangle starts at -1 (its peak at half a period); its values are shifted accordingly.
        float At(double share) => s[1000 + (int)(share * 1000)];
        // From -1 the triangle climbs 4 per period until the half: 1/8 gives -1 + 4 · 0.125 = -0.5
        // and 3/8 gives 0.5; then it falls back the same way.
        var expected = shape == Waveform.Triangle
            ? new[] { -0.5f, 0f, 0.5f, 0.5f, -0.5f }
            : new[] { eighth, quarter, threeEighths, fiveEighths, sevenEighths };
        // The last argument is a tolerance, not a number of decimals; the sine moves at most 2π /
        // 1000, about 0.006, per sample.
        Assert.Equal(expected[0], At(0.125), 0.03);
        Assert.Equal(expected[1], At(0.25), 0.03);
        Assert.Equal(expected[2], At(0.375), 0.03);
        Assert.Equal(expected[3], At(0.625), 0.03);
        Assert.Equal(expected[4], At(0.875), 0.03);
    }

    /// <summary>
    /// Decay runs from 0.1 to 0.3, so 0.2 is halfway between 1 and 0.5. Release starts at 1 - 0.1 =
    /// 0.9, so 0.95 has half of the sustain left.
    /// </summary>
    [Theory]
    // attack 0.1, decay 0.2 to sustain 0.5, release 0.1, length 1: time, level
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(0.95f, 0.25f)]
    [InlineData(1f, 0f)]
    public void The_envelope_rises_decays_holds_and_releases(float t, float level)
    {
        var r = new SynthRecipe { Attack = 0.1f, Decay = 0.2f, Sustain = 0.5f, Release = 0.1f, Length = 1f };

        Assert.Equal(level, Synth.Envelope(r, t, 1f), 3);
    }

    [Theory]
    [InlineData(0f, 0.05f, 0.5f, 1f)]
    [InlineData(0f, 0f, 0.5f, 1f)]
    [InlineData(0.1f, 0f, 0.05f, 0.5f)]
    public void Without_a_decay_the_note_holds_full_and_without_an_attack_it_starts_full(float attack, float release, float t, float level)
    {
        // Without a decay the sustain of 0.2 must not show: at 0.5 the level is still 1.
        var r = new SynthRecipe { Attack = attack, Decay = 0f, Sustain = 0.2f, Release = release, Length = 1f };

        Assert.Equal(level, Synth.Envelope(r, t, 1f), 3);
    }

    [Fact]
    public void A_sweep_ends_at_its_end_frequency()
    {
        var s = Synth.Render(new SynthRecipe { Frequency = 200f, FrequencyEnd = 800f, Attack = 0f, Decay = 0f, Release = 0f, Length = 1f });

        // Zero crossings over the first and last tenth: about 2 × 20 · 1.07 and 2 × 80 · 0.93 (an exponential sweep).
        int Crossings(int from) => Enumerable.Range(from, 4800).Count(i => s[i] <= 0f != s[i + 1] <= 0f);
        // About 215 Hz on average over 0.1 s is 21.5 periods of two crossings each, so 43; a
        // steady 800 Hz would give 160.
        Assert.InRange(Crossings(200), 40, 46);
        Assert.InRange(Crossings(43000), 146, 160);
    }

    [Fact]
    public void The_filter_takes_the_highs_out_of_noise_and_a_closing_filter_more_at_its_end()
    {
        // Mean step between neighbours divided by mean level, so loudness cancels out.
        // Independent, evenly spread noise gives (2/3) / (1/2), about 1.33; a low-pass makes
        // neighbours alike and the ratio small.
        static double Roughness(float[] s, int from, int to) =>
            Enumerable.Range(from, to - from).Average(i => Math.Abs(s[i + 1] - s[i])) / Enumerable.Range(from, to - from).Average(i => Math.Abs(s[i]));
        var open = Synth.Render(new SynthRecipe { Shape = Waveform.Noise, Attack = 0f, Decay = 0f, Release = 0f, Length = 0.5f });
        var closing = Synth.Render(new SynthRecipe { Shape = Waveform.Noise, Attack = 0f, Decay = 0f, Release = 0f, Length = 0.5f, Cutoff = 8000f, CutoffEnd = 300f });

        Assert.InRange(Roughness(open, 200, 4000), 0.8, 1.5);
        Assert.True(Roughness(closing, 200, 4000) < 0.85 * Roughness(open, 200, 4000), $"{Roughness(closing, 200, 4000)}");
        Assert.True(Roughness(closing, 20000, 23000) < 0.2 * Roughness(closing, 200, 4000));
    }

    /// <summary>The power of <paramref name="s"/> in the 1 Hz bins from <paramref name="from"/> to <paramref name="to"/>
    /// Hz (a second of samples gives one bin a hertz).</summary>
    private static double Power(float[] s, int from, int to)
    {
        var sum = 0.0;
        for (var f = from; f <= to; f++)
        {
            double re = 0, im = 0;
            var w = 2 * Math.PI * f / Mixer.SampleRate;
            for (var i = 0; i < s.Length; i++)
            {
                re += s[i] * Math.Cos(w * i);
                im -= s[i] * Math.Sin(w * i);
            }
            sum += re * re + im * im;
        }
        return sum;
    }

    [Theory]
    [InlineData(500f)]
    [InlineData(2000f)]
    public void At_its_cutoff_the_filter_halves_the_level_and_two_octaves_up_it_leaves_a_sixteenth(float cutoff)
    {
        // The same noise with and without the filter: their ratio in a band is the filter's own gain there (up to the
        // one gain the normalising gives the whole sound, which comparing two bands takes out).
        var recipe = new SynthRecipe { Shape = Waveform.Noise, Attack = 0f, Decay = 0f, Release = 0f, Length = 1f };
        var raw = Synth.Render(recipe);
        var filtered = Synth.Render(recipe with { Cutoff = cutoff, CutoffEnd = cutoff });
        double Gain(float hz)
        {
            var (from, to) = ((int)(hz * 0.97f), (int)(hz * 1.03f));
            return Math.Sqrt(Power(filtered, from, to) / Power(raw, from, to));
        }
        var pass = Gain(cutoff / 8f);

        // Two stages of -3 dB at the cutoff, then 12 dB an octave: -24 dB two octaves up.
        Assert.InRange(20 * Math.Log10(Gain(cutoff) / pass), -7.0, -5.0);
        Assert.InRange(20 * Math.Log10(Gain(cutoff * 4f) / pass), -26.0, -22.0);
    }

    [Fact]
    public void Noise_spreads_evenly_over_both_signs_and_a_mix_keeps_the_tone()
    {
        var noise = Synth.Render(new SynthRecipe { Shape = Waveform.Noise, Attack = 0f, Decay = 0f, Release = 0f, Length = 1f, Volume = 1f });
        Assert.InRange(noise.Average(), -0.02f, 0.02f);
        // Values spread evenly from -1 to 1 lie above 0.5 a quarter of the time: 0.5 / 2 = 0.25.
        Assert.InRange(noise.Count(s => s > 0.5f) / (float)noise.Length, 0.2f, 0.3f);

        var mixed = Synth.Render(new SynthRecipe { Frequency = 48f, FrequencyEnd = 48f, Noise = 0.1f, Attack = 0f, Decay = 0f, Release = 0f, Length = 1f, Volume = 1f });
        // A quarter and three quarters into the second 1,000-sample period, where the tone has its
        // crest and trough.
        Assert.True(mixed[1250] > 0.7f && mixed[1750] < -0.7f, $"{mixed[1250]} {mixed[1750]}");
    }

    [Fact]
    public void Half_noise_is_as_loud_a_hiss_as_the_tone_and_a_release_fades_the_sound_out()
    {
        // A sine of 48 Hz (1,000 samples a period) with noise of the same peak: what the sine leaves is uniform noise
        // with two thirds of the tone's power.
        var mixed = Synth.Render(new SynthRecipe { Frequency = 48f, FrequencyEnd = 48f, Noise = 0.5f, Attack = 0f, Decay = 0f, Release = 0f, Length = 1f });
        var tone = 2 * Enumerable.Range(0, 48000).Average(i => mixed[i] * Math.Sin(2 * Math.PI * (i + 1) / 1000.0));
        var hiss = Enumerable.Range(0, 48000).Average(i => Math.Pow(mixed[i] - tone * Math.Sin(2 * Math.PI * (i + 1) / 1000.0), 2));
        Assert.InRange(hiss / (tone * tone / 2), 0.58, 0.75);

        // Over its last half second the level falls to nothing.
        var fading = Synth.Render(new SynthRecipe { Frequency = 480f, FrequencyEnd = 480f, Attack = 0f, Decay = 0f, Release = 0.5f, Length = 1f, Volume = 1f });
        double Peak(double from) => Enumerable.Range((int)(from * 48000), 2400).Max(i => Math.Abs(fading[i]));
        Assert.InRange(Peak(0.2), 0.99, 1.0);
        Assert.InRange(Peak(0.75), 0.45, 0.55);
        Assert.InRange(Peak(0.94), 0.05, 0.16);
    }

    [Fact]
    public void A_detuned_variation_is_higher_by_its_semitones()
    {
        var recipe = new SynthRecipe { Frequency = 1000f, FrequencyEnd = 1000f, Attack = 0f, Decay = 0f, Release = 0f, Length = 0.5f };

        var up = Synth.Render(recipe, detune: 12f);

        // Twelve semitones double 1,000 Hz to 2,000 Hz: 200 periods in 0.1 s, so about 400
        // crossings.
        Assert.InRange(Enumerable.Range(1000, 4800).Count(i => up[i] <= 0f != up[i + 1] <= 0f), 398, 402);
    }

    [Theory]
    [InlineData(20000f, 20000f, null)]
    [InlineData(440f, 20000f, null)]
    [InlineData(440f, 20001f, "cutoff")]
    public void The_highest_frequency_allowed_is_20_kHz_itself(float frequency, float cutoff, string? problem)
    {
        var recipe = new SynthRecipe { Frequency = frequency, FrequencyEnd = frequency, Cutoff = cutoff, CutoffEnd = cutoff };

        if (problem == null)
        {
            Assert.Null(recipe.Problem());
        }
        else
        {
            Assert.Contains(problem, recipe.Problem());
        }
    }

    [Theory]
    [InlineData(0f, 1f, 10f)]
    [InlineData(1f, 0f, 10f)]
    [InlineData(1f, 1f, 0f)]
    public void Without_a_right_or_a_pan_width_a_sound_is_centred(float rightX, float rightZ, float panWidth)
    {
        var space = new SoundSpace(1f, 10f, panWidth);

        // This right vector points straight up and leaves no horizontal direction to pan along; a
        // NaN would fail the check for 0.
        var (_, pan) = space.Place(Vector3.Zero, new Vector3(rightX * 0f, 5f, rightZ * 0f), new Vector3(3f, 0f, 0f));
        var (_, panned) = space.Place(Vector3.Zero, new Vector3(rightX, 0f, rightZ), new Vector3(3f, 0f, 3f));

        Assert.Equal(0f, pan);
        // The source lies 3 along either unit right vector, and 3 / 10 = 0.3. A width of 0 must
        // give the centre, not a division by zero.
        Assert.Equal(panWidth == 0f ? 0f : 0.3f, panned, 3);
    }
}
