using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Engine.Tests;

public sealed class MusicComposerTests
{
    [Fact]
    public void The_loop_lasts_every_pass_of_the_progression_and_is_the_same_for_the_same_recipe()
    {
        var recipe = new MusicRecipe { Tempo = 84f, Progression = [1, 5, 6, 4, 1, 4, 2, 5], Passes = 3, Seed = 7 };

        var track = MusicComposer.Compose(recipe);
        var again = MusicComposer.Compose(recipe);

        Assert.Equal(Math.Round(24 * 4 * 60 / 84.0 * 48000), track.LoopLength);
        Assert.True(track.LoopSeconds >= 60);
        Assert.All(track.Notes, n => Assert.InRange(n.Start, 0, track.LoopLength - 1));
        Assert.Equal(track.Notes.Select(n => (n.Start, n.Pitch, n.Volume)), again.Notes.Select(n => (n.Start, n.Pitch, n.Volume)));
        // Each pass has a melody of its own: the passes are not copies.
        long Pass(int p) => track.LoopLength / 3 * p;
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

public sealed class MusicHarmonyTests
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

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
            Assert.Equal(Math.Round(midi), midi, 3);
            var inKey = (((int)Math.Round(midi) - root) % 12 + 12) % 12;
            Assert.Contains(inKey, Major);
            if (n.Clip.Name == "music bass")
            {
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
        var recipe = new MusicRecipe { Tempo = 60f, Progression = [1, 4, 5, 1], Passes = 4 };
        var track = MusicComposer.Compose(recipe);
        const long beat = 48000;

        for (var bar = 0; bar < 16; bar++)
        {
            var start = bar * 4 * beat;
            var pads = track.Notes.Where(n => n.Start == start && n.Clip.Name.StartsWith("music pad", StringComparison.Ordinal)).ToList();
            Assert.Equal("music pad " + recipe.Progression[bar % 4], Assert.Single(pads).Clip.Name);
            Assert.Equal([start, start + 2 * beat], track.Notes.Where(n => n.Clip.Name == "music bass" && n.Start >= start && n.Start < start + 4 * beat)
                .Select(n => n.Start));
            Assert.Equal([start + beat / 2, start + 3 * beat / 2, start + 5 * beat / 2, start + 7 * beat / 2],
                track.Notes.Where(n => n.Clip.Name == "music shaker" && n.Start >= start && n.Start < start + 4 * beat).Select(n => n.Start));
        }
        // The bass on the first beat is the chord's root.
        var firstBass = track.Notes.First(n => n.Clip.Name == "music bass" && n.Start == 4 * beat);
        Assert.Equal(recipe.Root + 5 - 12, 45 + 12 * Math.Log2(firstBass.Pitch), 3);
    }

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
            Assert.True(shakers[0] < shakers[1] && shakers[2] < shakers[3] && shakers[0] == shakers[2], $"bar {bar}: the shakers do not alternate soft, loud");
            var pad = loud.Notes.Single(n => n.Start == start && n.Clip.Name.StartsWith("music pad", StringComparison.Ordinal));
            Assert.True(pad.Volume < bass[0].Volume, $"bar {bar}: the pad is over the bass");
        }
        // The melody leans on its strong beats, and a recipe at half volume plays every note at half.
        var bells = loud.Notes.Where(n => n.Clip.Name == "music bell").Select(n => n.Volume).Distinct().Order().ToList();
        Assert.Equal(2, bells.Count);
        Assert.Equal(loud.Notes.Length, soft.Notes.Length);
        for (var i = 0; i < loud.Notes.Length; i++)
        {
            Assert.Equal(loud.Notes[i].Volume * 0.5f, soft.Notes[i].Volume, 5);
        }
    }
}
