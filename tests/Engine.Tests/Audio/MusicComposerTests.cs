/*
 * Composes tracks from recipes and reads the note lists back as music: lengths, chords, rhythm,
 * pitches and loudness. Nothing here is mixed; the tests pick notes by the name of their clip
 * (bass, bell, pad or shaker) and turn sample positions into bars and beats, with four beats to a
 * bar at 48,000 samples a second. Valid recipes need tempo, progression and passes that together
 * last at least 60 s, so a change to one of these in a test may call for a change to another. The
 * tests index and compare notes in the order the track lists them, which they expect to be by
 * start.
 */
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Engine.Tests;

/// <summary>
/// Checks the composer from outside: the length of the loop, the same result for the same recipe,
/// the effect of the seed, and the recipes it turns down.
/// </summary>
public sealed class MusicComposerTests
{
    [Fact]
    public void The_loop_lasts_every_pass_of_the_progression_and_is_the_same_for_the_same_recipe()
    {
        var recipe = new MusicRecipe { Tempo = 84f, Progression = [1, 5, 6, 4, 1, 4, 2, 5], Passes = 3, Seed = 7 };

        var track = MusicComposer.Compose(recipe);
        var again = MusicComposer.Compose(recipe);

        // Eight chords over three passes make 24 bars, or 96 beats; at 84 beats a minute that is
        // about 68.57 s, or 3,291,429 samples after rounding.
        Assert.Equal(Math.Round(24 * 4 * 60 / 84.0 * 48000), track.LoopLength);
        Assert.True(track.LoopSeconds >= 60);
        Assert.All(track.Notes, n => Assert.InRange(n.Start, 0, track.LoopLength - 1));
        Assert.Equal(track.Notes.Select(n => (n.Start, n.Pitch, n.Volume)), again.Notes.Select(n => (n.Start, n.Pitch, n.Volume)));
        // Each pass has a melody of its own: the passes are not copies.
        long Pass(int p) => track.LoopLength / 3 * p;
        // Starts are taken relative to their own pass; otherwise the passes would differ by their
        // position alone.
        var melodies = Enumerable.Range(0, 3)
            .Select(p => string.Join(",", track.Notes.Where(n => n.Clip.Name == "music bell" && n.Start >= Pass(p) && n.Start < Pass(p + 1))
                .Select(n => $"{n.Start - Pass(p)}:{n.Pitch}")))
            .ToArray();
        Assert.Equal(3, melodies.Distinct().Count());
    }

    [Fact]
    public void Another_seed_writes_another_melody()
    {
        string Melody(int seed) => string.Join(",", MusicComposer.Compose(new MusicRecipe { Seed = seed }).Notes
            .Where(n => n.Clip.Name == "music bell").Select(n => $"{n.Start}:{n.Pitch}"));

        Assert.NotEqual(Melody(1), Melody(2));
    }

    /// <summary>
    /// One pass at 84 beats a minute is too short, a tempo of 300 is out of range, and zero passes
    /// leave nothing to play. Problem names the fault in words and Compose throws for the same
    /// recipe.
    /// </summary>
    [Theory]
    [InlineData(84f, 1, "at least 60 s")]
    [InlineData(300f, 3, "tempo")]
    [InlineData(84f, 0, "at least once")]
    public void Music_that_would_tire_or_cannot_be_written_is_refused(float tempo, int passes, string problem)
    {
        var recipe = new MusicRecipe { Tempo = tempo, Passes = passes };

        Assert.Contains(problem, recipe.Problem());
        Assert.Throws<ArgumentException>(() => MusicComposer.Compose(recipe));
    }

    [Fact]
    public void A_degree_outside_the_scale_is_refused()
    {
        Assert.Contains("scale degrees", new MusicRecipe { Progression = [1, 8] }.Problem());
    }
}

/// <summary>
/// Checks the written notes against music theory worked out here on its own: pitch ratios are
/// turned back into MIDI notes and held against the key, the chord of the bar and the beat.
/// </summary>
public sealed class MusicHarmonyTests
{
    /// <summary>
    /// Semitones from the key's root to each of the seven degrees, with degree 1 at index 0.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>
    /// Third and fifth are counted in semitones from the chord's own root. Degree 2 stands on 2
    /// with 5 and 9 above it, giving 3 and 7; degree 7 stands on 11 with 14 and 17, giving 3 and a
    /// narrowed fifth of 6.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 7)]
    [InlineData(2, 3, 7)]
    [InlineData(3, 3, 7)]
    [InlineData(4, 4, 7)]
    [InlineData(5, 4, 7)]
    [InlineData(6, 3, 7)]
    [InlineData(7, 3, 6)]
    public void Each_degree_of_the_major_scale_has_its_own_triad(int degree, int third, int fifth)
    {
        Assert.Equal((third, fifth), MusicComposer.Triad(degree));
    }

    [Theory]
    [InlineData(57)]
    [InlineData(60)]
    public void Every_note_of_the_bass_and_the_melody_is_in_the_key_and_the_bass_sits_two_octaves_under_the_bell(int root)
    {
        var track = MusicComposer.Compose(new MusicRecipe { Root = root, Progression = [1, 2, 3, 4, 5, 6, 7, 1], Passes = 4, Tempo = 60f });

        // A note's pitch ratio against its instrument's reference (A2 for the bass, A4 for the bell) gives its MIDI note.
        foreach (var n in track.Notes.Where(n => n.Clip.Name is "music bass" or "music bell"))
        {
            var reference = n.Clip.Name == "music bass" ? 45 : 69;
            var midi = reference + 12 * Math.Log2(n.Pitch);
            // The pitch must land on a whole semitone; a ratio between two notes would sound out
            // of tune.
            Assert.Equal(Math.Round(midi), midi, 3);
            // The remainder in C# keeps the sign of the dividend, so 12 is added for notes under
            // the root: note 55 in key 60 gives -5, then 7, the fifth.
            var inKey = (((int)Math.Round(midi) - root) % 12 + 12) % 12;
            Assert.Contains(inKey, Major);
            if (n.Clip.Name == "music bass")
            {
                // The spare 0.01 at each end takes up the rounding of the pitch ratio.
                Assert.InRange(midi, root - 12.01, root + 7.01);
            }
            else
            {
                Assert.InRange(midi, root + 11.99, root + 36.01);
            }
        }
    }

    [Fact]
    public void Each_bar_has_its_chord_and_bass_on_the_first_beat_the_bass_again_on_the_third_and_shakers_between_the_beats()
    {
        // 80 beats a minute: a beat is 36,000 samples (at 60 a beat of one second would hide a beat taken for its inverse).
        var recipe = new MusicRecipe { Tempo = 80f, Progression = [1, 4, 5, 1], Passes = 5 };
        // Twenty bars of 3 s make exactly the 60 s a recipe must last.
        var track = MusicComposer.Compose(recipe);
        const long beat = 36000;
        var thirdBeat = new List<double>();

        for (var bar = 0; bar < 20; bar++)
        {
            var start = bar * 4 * beat;
            var pads = track.Notes.Where(n => n.Start == start && n.Clip.Name.StartsWith("music pad", StringComparison.Ordinal)).ToList();
            Assert.Equal("music pad " + recipe.Progression[bar % 4], Assert.Single(pads).Clip.Name);
            var bass = track.Notes.Where(n => n.Clip.Name == "music bass" && n.Start >= start && n.Start < start + 4 * beat).ToList();
            Assert.Equal([start, start + 2 * beat], bass.Select(n => n.Start));
            // The third beat's bass is the chord's root again or its fifth.
            var degree = recipe.Progression[bar % 4];
            // Twelve times the base-2 logarithm of the ratio gives semitones: an equal pitch gives
            // 0, a ratio of about 1.498 gives 7. Rounding lets the result be compared with whole
            // numbers.
            var above = Math.Round(12 * Math.Log2(bass[1].Pitch / bass[0].Pitch), 3);
            Assert.Contains(above, new[] { 0.0, MusicComposer.Triad(degree).Fifth });
            thirdBeat.Add(above);
            Assert.Equal([start + beat / 2, start + 3 * beat / 2, start + 5 * beat / 2, start + 7 * beat / 2],
                track.Notes.Where(n => n.Clip.Name == "music shaker" && n.Start >= start && n.Start < start + 4 * beat).Select(n => n.Start));
        }
        // The bass on the first beat is the chord's root; on the third, now the root, now the fifth.
        var firstBass = track.Notes.First(n => n.Clip.Name == "music bass" && n.Start == 4 * beat);
        // The second bar's chord is degree 4, whose root lies 5 semitones over the key's, and the
        // bass plays it an octave down. Note 45 is the bass's reference pitch.
        Assert.Equal(recipe.Root + 5 - 12, 45 + 12 * Math.Log2(firstBass.Pitch), 3);
        // Either note is allowed in a single bar, so only the whole piece can show that both are
        // used.
        Assert.Contains(0.0, thirdBeat);
        Assert.Contains(thirdBeat, a => a != 0.0);
    }

    [Fact]
    public void The_melody_puts_chord_notes_on_the_strong_beats_steps_between_them_and_starts_sparse()
    {
        var recipe = new MusicRecipe { Tempo = 80f, Root = 60, Progression = [1, 4, 5, 6, 2, 5, 1, 4], Passes = 6, Seed = 3 };
        var track = MusicComposer.Compose(recipe);
        const long beat = 36000;
        var bells = track.Notes.Where(n => n.Clip.Name == "music bell").ToList();
        int Midi(MusicNote n) => (int)Math.Round(69 + 12 * Math.Log2(n.Pitch));
        var bars = bells.GroupBy(n => n.Start / (4 * beat)).ToDictionary(g => g.Key, g => g.ToList());
        var steps = new List<int>();
        // No note has come yet. The value carries on across bar lines, so a note on a weak beat is
        // measured from the one before it even in an earlier bar.
        var previous = -1;
        foreach (var n in bells)
        {
            var bar = (int)(n.Start / (4 * beat));
            var inBar = n.Start - bar * 4 * beat;
            // On the half-beat grid, inside its bar.
            Assert.Equal(0, inBar % (beat / 2));
            // The melody's chord root lies an octave over the key: for degree 4 in key 60 it is 60
            // + 12 + 5 = 77, so a strong beat there may hold 77, 81 or 84.
            var chordRoot = recipe.Root + 12 + new[] { 0, 2, 4, 5, 7, 9, 11 }[recipe.Progression[bar % 8] - 1];
            var (third, fifth) = MusicComposer.Triad(recipe.Progression[bar % 8]);
            // Multiples of two beats within the bar are the first and third beats, the strong
            // ones.
            if (inBar % (2 * beat) == 0)
            {
                Assert.Contains(Midi(n), new[] { chordRoot, chordRoot + third, chordRoot + fifth });
            }
            else if (previous >= 0)
            {
                // Between the strong beats: a step or two of the pentatonic from the note before (none at its ends).
                Assert.InRange(Math.Abs(Midi(n) - previous), 0, 7);
                steps.Add(Math.Sign(Midi(n) - previous));
            }
            previous = Midi(n);
        }
        // Seeing both signs rules out a melody that only climbs, only falls or stays on one note.
        Assert.Contains(1, steps);
        Assert.Contains(-1, steps);
        // One note after another within a bar; the first pass at most three a bar and on whole beats, later passes
        // now and then four.
        Assert.All(bars.Values, b => Assert.Equal(b.Select(n => n.Start).Distinct().Order(), b.Select(n => n.Start)));
        // The progression has eight chords, so bars 0 to 7 are the first pass.
        Assert.All(bars.Where(b => b.Key < 8), b => Assert.InRange(b.Value.Count, 1, 3));
        Assert.All(bells.Where(n => n.Start < 8 * 4 * beat), n => Assert.Equal(0, n.Start % beat));
        Assert.Contains(bars, b => b.Key >= 8 && b.Value.Count == 4);
    }

    [Fact]
    public void A_chords_pad_sounds_its_notes_and_rings_past_its_bar()
    {
        var recipe = new MusicRecipe { Tempo = 80f, Root = 60, Progression = [1, 4, 5, 1], Passes = 5 };
        var track = MusicComposer.Compose(recipe);
        var pad = track.Notes.First(n => n.Clip.Name == "music pad 4");
        Assert.True(pad.Clip.Seconds > recipe.BarSeconds, $"{pad.Clip.Seconds} s");

        // F major over middle C's octave: F, A, C and the F above stand out of the notes between.
        var s = pad.Clip.Samples;
        // The strength of one frequency in the clip: the samples are multiplied by a cosine and a
        // sine of that pitch and summed. Taking the length of the pair makes the result
        // independent of the phase at which the note starts.
        double Level(int midi)
        {
            var w = 2 * Math.PI * MusicComposer.Hz(midi) / Mixer.SampleRate;
            double re = 0, im = 0;
            for (var i = 0; i < s.Length; i++)
            {
                re += s[i] * Math.Cos(w * i);
                im += s[i] * Math.Sin(w * i);
            }
            return Math.Sqrt(re * re + im * im);
        }
        // The weakest chord note is set against the strongest of the others, so every chord note
        // has to stand out from each note tested between them.
        var chord = new[] { 65, 69, 72, 77 }.Min(Level);
        var others = new[] { 63, 67, 70, 74 }.Max(Level);
        Assert.True(chord > 5 * others, $"chord {chord}, others {others}");
    }

    /// <summary>
    /// Twelve notes up double the frequency, so note 45, two octaves under 69, is 440 / 4 = 110 Hz,
    /// and middle C, nine semitones under it, is about 261.63 Hz.
    /// </summary>
    [Theory]
    // MIDI note, Hz: the concert A and its octaves, the bass's reference two octaves down, middle C
    [InlineData(69, 440f)]
    [InlineData(81, 880f)]
    [InlineData(57, 220f)]
    [InlineData(45, 110f)]
    [InlineData(60, 261.6256f)]
    public void A_note_sounds_at_its_frequency(int midi, float hz) => Assert.Equal(hz, MusicComposer.Hz(midi), 2);

    [Fact]
    public void In_every_bar_the_downbeat_is_the_strongest_the_offbeat_shakers_alternate_and_the_recipes_volume_scales_it_all()
    {
        var loud = MusicComposer.Compose(new MusicRecipe { Tempo = 60f, Progression = [1, 4, 5, 1], Passes = 4, Volume = 1f });
        var soft = MusicComposer.Compose(new MusicRecipe { Tempo = 60f, Progression = [1, 4, 5, 1], Passes = 4, Volume = 0.5f });
        const long beat = 48000;
        for (var bar = 0; bar < 16; bar++)
        {
            var start = bar * 4 * beat;
            var bass = loud.Notes.Where(n => n.Clip.Name == "music bass" && n.Start >= start && n.Start < start + 4 * beat).ToList();
            Assert.True(bass[0].Volume > bass[1].Volume, $"bar {bar}: the bass on the first beat is not louder than on the third");
            var shakers = loud.Notes.Where(n => n.Clip.Name == "music shaker" && n.Start >= start && n.Start < start + 4 * beat).Select(n => n.Volume).ToList();
            // The shakers fall after beats one to four, so the list reads soft, loud, soft, loud,
            // and the two soft ones must match exactly.
            Assert.True(shakers[0] < shakers[1] && shakers[2] < shakers[3] && shakers[0] == shakers[2], $"bar {bar}: the shakers do not alternate soft, loud");
            var pad = loud.Notes.Single(n => n.Start == start && n.Clip.Name.StartsWith("music pad", StringComparison.Ordinal));
            Assert.True(pad.Volume < bass[0].Volume, $"bar {bar}: the pad is over the bass");
        }
        // The melody leans on its strong beats, and a recipe at half volume plays every note at half.
        var bells = loud.Notes.Where(n => n.Clip.Name == "music bell").Select(n => n.Volume).Distinct().Order().ToList();
        // Exactly two loudness levels exist in the whole melody, one for strong beats and one for
        // the rest.
        Assert.Equal(2, bells.Count);
        // The recipes differ in volume alone, so both tracks hold the same notes in the same order
        // and can be compared index by index.
        Assert.Equal(loud.Notes.Length, soft.Notes.Length);
        for (var i = 0; i < loud.Notes.Length; i++)
        {
            Assert.Equal(loud.Notes[i].Volume * 0.5f, soft.Notes[i].Volume, 5);
        }
    }
}
