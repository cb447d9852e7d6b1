/*
 * Pins down the sound code from recipe to file. Recipes are rendered at 48,000 samples a second
 * and checked by measuring the samples: length, peak, silent ends, repeatability and zero
 * crossings. Bad recipes must be described by Problem and refused by both Render and Clip.
 * SoundSpace.Place is checked as plain arithmetic on positions, and WavWriter by reading its files
 * back both as samples and as raw header bytes.
 */
using System.Numerics;
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Engine.Tests;

public sealed class SynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 0f, 0f, 0.2f)]
    [InlineData(Waveform.Triangle, 0f, 4000f, 0.05f)]
    [InlineData(Waveform.Square, 0.5f, 2000f, 0.31f)]
    [InlineData(Waveform.Saw, 0f, 0f, 1.1f)]
    [InlineData(Waveform.Noise, 0f, 3000f, 0.08f)]
    public void A_sound_has_its_length_and_peak_and_starts_and_ends_at_zero(Waveform shape, float noise, float cutoff, float length)
    {
        var recipe = new SynthRecipe
        {
            Shape = shape, Frequency = 330f, FrequencyEnd = 660f, Noise = noise, Cutoff = cutoff, Length = length, Volume = 0.4f,
            Decay = 0.02f, Sustain = 0.5f,
        };

        var s = Synth.Render(recipe);

        // One value a sample period, so 0.2 s gives 9,600. Rounding matters because a length such
        // as 0.31 has no exact float form, and cutting off the fraction could lose a sample.
        Assert.Equal((int)MathF.Round(length * 48000), s.Length);
        // The peak equals Volume in every row, whatever the waveform, noise or cutoff took away or
        // added.
        Assert.Equal(0.4f, s.Max(MathF.Abs), 4);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // The edges fade: a millisecond in from each end the sound is still well below its peak.
        Assert.True(MathF.Abs(s[48]) < 0.3f && MathF.Abs(s[^49]) < 0.3f, $"{s[48]} {s[^49]}");
    }

    [Fact]
    public void The_same_recipe_and_variation_give_the_same_samples_and_variations_differ()
    {
        var recipe = new SynthRecipe { Shape = Waveform.Noise, Length = 0.1f };

        Assert.Equal(Synth.Render(recipe, 1), Synth.Render(recipe, 1));
        Assert.NotEqual(Synth.Render(recipe, 1), Synth.Render(recipe, 2));
    }

    [Fact]
    public void Notes_start_a_gap_apart()
    {
        // Twelve semitones up doubles the pitch, 440 to 880 Hz. The very short attack and release
        // and the missing decay keep the envelope out of the crossing counts.
        var recipe = new SynthRecipe { Frequency = 440f, FrequencyEnd = 440f, Attack = 0.001f, Decay = 0f, Release = 0.001f, Length = 0.3f, Notes = [0f, 12f], NoteGap = 0.1f };

        var s = Synth.Render(recipe);

        // Before the second note a single sine at 440 Hz; after, 880 Hz over it: more zero crossings a stretch.
        int Crossings(int from) => Enumerable.Range(from, 2400).Count(i => s[i] <= 0f != s[i + 1] <= 0f);
        // 2,400 samples are 0.05 s, in which 440 Hz makes 22 cycles of two crossings each: 44,
        // with a little room either way.
        Assert.InRange(Crossings(1000), 40, 48);
        // The second note enters at 0.1 s, sample 4,800, so this stretch from 6,000 to 8,400 holds
        // both. 880 Hz alone would cross 88 times; the wide range allows for the mix.
        Assert.InRange(Crossings(6000), 60, 140);
    }

    [Theory]
    [InlineData(-0.1f, 440f, 0f, "length")]
    [InlineData(0f, 440f, 0f, "length")]
    [InlineData(0.2f, 20001f, 0f, "frequency")]
    [InlineData(0.2f, 0f, 0f, "frequency")]
    [InlineData(0.2f, 440f, 30000f, "cutoff")]
    public void A_recipe_that_cannot_be_made_says_why(float length, float frequency, float cutoff, string problem)
    {
        // FrequencyEnd stays at a good value, so only the value under test can be the cause of the
        // refusal.
        var recipe = new SynthRecipe { Length = length, Frequency = frequency, FrequencyEnd = 440f, Cutoff = cutoff };

        Assert.Contains(problem, recipe.Problem());
        Assert.Throws<ArgumentException>(() => Synth.Render(recipe));
        // A clip made when first played refuses it at once, not in the middle of play.
        Assert.Throws<ArgumentException>(() => Synth.Clip("bad", recipe));
    }

    [Fact]
    public void A_note_starting_past_the_end_is_a_problem()
    {
        // The third note starts at 2 * 0.1 = 0.2 s, right at the end, which already counts as past
        // it. With a length of 0.25 it has 0.05 s left and is accepted.
        Assert.Contains("past the length", new SynthRecipe { Length = 0.2f, Notes = [0f, 4f, 7f], NoteGap = 0.1f }.Problem());
        Assert.Null(new SynthRecipe { Length = 0.25f, Notes = [0f, 4f, 7f], NoteGap = 0.1f }.Problem());
    }

    [Theory]
    // distance to the right, ahead: gain, pan
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(3f, 4f, 1f, 0.25f)]
    [InlineData(-12f, 0f, 0.918f, -1f)]
    [InlineData(0f, 23f, 0.5f, 0f)]
    [InlineData(0f, 40f, 0f, 0f)]
    [InlineData(100f, 0f, 0f, 1f)]
    public void A_world_sound_is_panned_by_its_side_and_fades_with_distance(float right, float ahead, float gain, float pan)
    {
        // The expected gains fit a smooth step from Far to Near: at 12 away t = (40 - 12) / (40 -
        // 6) = 0.824, and 3t² - 2t³ = 0.918. Pan is the sideways distance over PanWidth, 3 / 12 =
        // 0.25, held within -1 and 1.
        var space = new SoundSpace(Near: 6f, Far: 40f, PanWidth: 12f);
        var listener = new Vector3(5f, 0f, 5f);

        // The listener faces +z with its right along +x; height is not counted.
        var (g, p) = space.Place(listener, Vector3.UnitX, listener + new Vector3(right, 9f, ahead));

        Assert.Equal(gain, g, 2);
        Assert.Equal(pan, p, 3);
    }

    [Fact]
    public void A_wav_file_holds_the_samples_exactly_with_a_header_that_says_so()
    {
        using var temp = new TempFolder();
        var path = temp.File("samples.wav");
        // Six samples are three stereo frames. 1e-7 is far below one step of 16-bit sound, so it
        // survives only if the floats are stored as they are.
        float[] samples = [0f, 1f, -1f, 0.25f, 1e-7f, -0.5f];
        using (var w = new WavWriter(path))
        {
            // Two writes of unequal size must join without a gap or a repeat.
            w.Write(samples.AsSpan(0, 2));
            w.Write(samples.AsSpan(2));
        }

        Assert.Equal(samples, WavWriter.Read(path));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 24, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out its own first 8 bytes: 68 - 8 = 60.
        Assert.Equal(60, BitConverter.ToInt32(bytes, 4));
        // Format 3 is floating point in the WAV standard; plain integer samples would be 1.
        Assert.Equal((short)3, BitConverter.ToInt16(bytes, 20));
        Assert.Equal((short)2, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(48000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(24, BitConverter.ToInt32(bytes, 40));
    }

    [Fact]
    public void A_long_wav_file_is_written_whole_past_the_writers_own_buffer_and_every_header_field_says_what_it_holds()
    {
        using var temp = new TempFolder();
        var path = temp.File("samples.wav");
        // 5,001 frames: more than the writer's buffer of 4,096 samples holds at once, and an odd end.
        var samples = Enumerable.Range(0, 10_002).Select(i => (i % 7 - 3) / 4f).ToArray();
        // Declared outside the block because it is read from the open writer but checked after the
        // writer is disposed.
        long frames;
        using (var w = new WavWriter(path))
        {
            w.Write(samples);
            frames = w.Frames;
        }

        Assert.Equal(5001, frames);
        // The pattern repeats every 7 samples and 4,096 is not a multiple of 7, so a buffer lost
        // or written twice would shift the values and show here. Quarters are exact in a float, so
        // equality is fair.
        Assert.Equal(samples, WavWriter.Read(path));
        var b = File.ReadAllBytes(path);
        var data = samples.Length * 4;
        Assert.Equal(44 + data, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(36 + data, BitConverter.ToInt32(b, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BitConverter.ToInt32(b, 16));
        Assert.Equal((short)3, BitConverter.ToInt16(b, 20));
        Assert.Equal((short)2, BitConverter.ToInt16(b, 22));
        Assert.Equal(48000, BitConverter.ToInt32(b, 24));
        // Bytes a second, bytes a frame, bits a sample.
        Assert.Equal(48000 * 2 * 4, BitConverter.ToInt32(b, 28));
        Assert.Equal((short)8, BitConverter.ToInt16(b, 32));
        Assert.Equal((short)32, BitConverter.ToInt16(b, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(data, BitConverter.ToInt32(b, 40));
    }
}
