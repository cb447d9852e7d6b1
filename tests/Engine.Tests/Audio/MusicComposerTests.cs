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
