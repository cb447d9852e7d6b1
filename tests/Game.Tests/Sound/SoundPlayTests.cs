/*
 * Follows a recipe from its fields to what the mixer plays. Most tests use a small world with one
 * coin sound, tune the recipe's fields, and read pitch by counting zero crossings; the rest start
 * the shipped level to see when clips are made and what survives a reload. Clips are made lazily:
 * mixing them, reading their samples or the worker started by MakeAhead does it, while playing
 * unheard does not.
 */
using System.Numerics;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

/// <summary>How the level's sound plays its recipes: the random pitch, the variations, switching off, and the music
/// through a reload.</summary>
public class SoundPlayTests
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// The fixed seed makes the random pitches the same on every run.
    /// </summary>
    private readonly GameAudio _audio = new(seed: 3);
    private readonly SceneObject _sound;
    private readonly SoundRecipe _coin;

    /// <summary>
    /// Leaves Begin to the tests, which first change the recipe's fields.
    /// </summary>
    public SoundPlayTests()
    {
        _world.Scene.Container.BindInstance(_audio);
        _sound = _world.Add("Sound");
        _sound.AddComponent<GameSound>();
        _coin = _world.Add("Coin", parent: _sound).AddComponent<SoundRecipe>();
        TestWorld.Set(_coin, "_cue", CueKind.CoinCollected);
        TestWorld.Set(_coin, "_frequency", 1000f);
        TestWorld.Set(_coin, "_decay", 0f);
        TestWorld.Set(_coin, "_length", 0.04f);
        TestWorld.Set(_coin, "_variations", 1);
        TestWorld.Set(_coin, "_pitchJitter", 3f);
    }

    /// <summary>One cue, then the zero crossings of the first 0.02 s of what it made (40 at 1000 Hz).</summary>
    private int Coin()
    {
        _world.Scene.Container.Resolve<IGameCues>().OnCoinCollected.Raise(new Cue(null, 10));
        var b = new float[2 * 1920];
        _audio.Mixer.Mix(b);
        // A 1000 Hz tone crosses zero twice a cycle, so 960 frames (0.02 s) hold 40 crossings.
        // Only the left channel is read, and since 0 counts with the negative side, silence gives
        // no crossings.
        return Enumerable.Range(0, 960).Count(i => b[2 * i] <= 0f != b[2 * i + 2] <= 0f);
    }

    [Fact]
    public void Each_play_wanders_in_pitch_within_its_jitter()
    {
        _world.Begin();

        var pitches = Enumerable.Range(0, 30).Select(_ => Coin()).ToList();

        // Three semitones either way: 841 Hz to 1189 Hz, 34 to 48 crossings.
        Assert.All(pitches, p => Assert.InRange(p, 33, 49));
        // The range alone would accept a pitch that never changed, so the plays must also reach
        // well to both sides of 40.
        Assert.True(pitches.Min() <= 37 && pitches.Max() >= 44, string.Join(" ", pitches));
    }

    [Fact]
    public void Variations_are_detuned_from_one_another_around_the_recipes_pitch()
    {
        TestWorld.Set(_coin, "_variations", 3);
        // The detuning is too small to show in 0.04 s; a whole second gives enough crossings to
        // tell the clips apart.
        TestWorld.Set(_coin, "_length", 1f);
        _world.Begin();

        var clips = _coin.Render();

        int Crossings(SoundClip c) => Enumerable.Range(0, 47000).Count(i => c.Samples[i] <= 0f != c.Samples[i + 1] <= 0f);
        var counts = clips.Select(Crossings).ToArray();
        // A third of a semitone across them: about 1990, 2000 and 2010 crossings a second.
        Assert.True(counts[0] < counts[1] && counts[1] < counts[2], string.Join(" ", counts));
        // 47,000 of 48,000 samples are counted, 0.979 s, so 2000 crossings a second become about
        // 1958. The outer two, 0.35 semitones apart, differ by about 2 %, or 40 crossings.
        Assert.InRange(counts[1], 1955, 1965);
        Assert.InRange(counts[2] - counts[0], 30, 50);
        Assert.Equal(["Coin 1", "Coin 2", "Coin 3"], clips.Select(c => c.Name));
    }

    [Theory]
    [InlineData(0f, 0f, 1000f, 0f)]
    [InlineData(800f, 3000f, 800f, 3000f)]
    public void A_sweep_or_filter_end_left_at_0_keeps_the_start(float frequencyEnd, float cutoffEnd, float expectedFrequencyEnd, float expectedCutoffEnd)
    {
        TestWorld.Set(_coin, "_frequencyEnd", frequencyEnd);
        TestWorld.Set(_coin, "_cutoffEnd", cutoffEnd);

        var r = _coin.Recipe;

        Assert.Equal((1000f, expectedFrequencyEnd, 0f, expectedCutoffEnd), (r.Frequency, r.FrequencyEnd, r.Cutoff, r.CutoffEnd));
        // The recipe is read again after the change: an end of 0 now follows the new start of 500,
        // while an end of 3000 stays.
        TestWorld.Set(_coin, "_cutoff", 500f);
        Assert.Equal(cutoffEnd == 0f ? 500f : cutoffEnd, _coin.Recipe.CutoffEnd);
    }

    [Fact]
    public void Switched_off_the_sound_hears_no_cue_and_switched_on_again_it_does()
    {
        // Without jitter the tone stays at 1000 Hz, so a narrow range around 40 will do at the
        // end.
        TestWorld.Set(_coin, "_pitchJitter", 0f);
        _world.Begin();

        _sound.SetActive(false);
        Assert.Equal(0, Coin());
        _sound.SetActive(true);

        Assert.InRange(Coin(), 39, 41);
    }

    [Fact]
    public void The_music_plays_on_through_a_reload_of_the_level_instead_of_starting_again()
    {
        var host = ShippedLevel.Start();
        Assert.Equal(14, host.Audio.RecipesMade);
        var music = host.Audio.Mixer.Music;
        var b = new float[2 * 4800];
        host.Audio.Mixer.Mix(b);
        var position = host.Audio.Mixer.Position;

        host.Reload();

        Assert.NotNull(music);
        Assert.Same(music, host.Audio.Mixer.Music);
        // Nor is any sound made again.
        Assert.Equal(14, host.Audio.RecipesMade);
        host.Audio.Mixer.Mix(b);
        // Music that started again would lose the 4,800 frames mixed before the reload.
        Assert.Equal(position + 4800, host.Audio.Mixer.Position);
    }

    [Fact]
    public void A_level_that_plays_unheard_makes_only_the_sounds_it_mixes_and_makes_them_as_the_recipe_says()
    {
        var host = ShippedLevel.Start();
        // Only game frames run here, with no mixing, so cues can play sounds without any sample
        // being needed.
        host.Frames(600);
        var clips = host.Scene.Find("/Sound")!.Children.Select(c => c.GetComponent<SoundRecipe>()!)
            .SelectMany(r => host.Audio.ClipsOf(r)).ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.False(c.IsMade, c.Name));
        var music = host.Audio.Mixer.Music!.Notes.Select(n => n.Clip).Distinct().ToList();
        Assert.All(music, c => Assert.False(c.IsMade, c.Name));

        // The first tenth of a second of music makes the clips it starts, and they are what the synthesiser makes.
        host.Audio.Mixer.Mix(new float[2 * 4800]);
        // TakeWhile stops at the first later note, so this relies on the notes being ordered by
        // their start, counted in frames.
        var started = host.Audio.Mixer.Music!.Notes.TakeWhile(n => n.Start < 4800).Select(n => n.Clip).Distinct().ToList();
        Assert.NotEmpty(started);
        Assert.All(music, c => Assert.Equal(started.Contains(c), c.IsMade));
        var recipe = host.Scene.Find("/Sound")!.Children.Select(c => c.GetComponent<SoundRecipe>()!).First();
        var clip = host.Audio.ClipsOf(recipe)[1];
        Assert.Equal(clip.Length, clip.Samples.Length);
        // Variations spread evenly over 0.35 semitones around the recipe's pitch. For the second
        // one that gives a detune of 0 with three variations and 0.175 with two; the check for a
        // single variation avoids dividing by zero.
        Assert.Equal(Synth.Render(recipe.Recipe, 1, recipe.Variations == 1 ? 0f : (1f / (recipe.Variations - 1) - 0.5f) * 0.35f), clip.Samples);
    }

    [Fact]
    public void Made_ahead_every_sound_is_made_on_a_worker_those_handed_out_later_too()
    {
        var host = ShippedLevel.Start();
        host.Audio.MakeAhead();
        host.Frame(1f / 60f);
        var clips = host.Scene.Find("/Sound")!.Children.Select(c => c.GetComponent<SoundRecipe>()!)
            .SelectMany(r => host.Audio.ClipsOf(r))
            .Concat(host.Audio.Mixer.Music!.Notes.Select(n => n.Clip)).Distinct().ToList();
        // Nothing here asks for a sample: the worker alone makes them.
        Assert.True(SpinWait.SpinUntil(() => clips.All(c => c.IsMade), TimeSpan.FromMinutes(2)),
            string.Join(", ", clips.Where(c => !c.IsMade).Select(c => c.Name)));
    }
}
