/*
 * Checks sound recipes as data, from the loader to the finished clips. A small valid scene is
 * loaded as it stands and then with one piece of text swapped for a bad value, which must be
 * refused with a message that leads to the mistake. The last test renders every recipe of the
 * shipped level and examines the samples.
 */
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Data;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

/// <summary>The level's sound data: what the shipped level holds, and what a bad recipe gets at load.</summary>
public class SoundDataTests
{
    /// <summary>
    /// The bad cases replace exact pieces of this text. If its spacing or values change, a find
    /// string may no longer match, and the case would load valid data and fail for want of an
    /// exception.
    /// </summary>
    private const string Valid = """
        { "name": "Sound test", "objects": [ { "name": "Sound", "components": [ { "type": "GameSound" } ], "children": [
          { "name": "Coin", "components": [ { "type": "SoundRecipe", "_cue": "CoinCollected", "_shape": "Triangle", "_frequency": 1568,
            "_length": 0.18 } ] } ] } ] }
        """;

    /// <summary>
    /// Passes when loading throws nothing, which also shows that the bad cases below fail because
    /// of their replacement.
    /// </summary>
    [Fact]
    public void A_sound_recipe_loads() => SceneLoader.Load(Valid, "sound.json", GameHost.Types);

    /// <summary>
    /// Some values are bad only in combination: three notes 0.1 s apart start at 0, 0.1 and 0.2 s,
    /// so the last lies past the 0.18 s length, and a far distance equal to the near one is not
    /// beyond it.
    /// </summary>
    [Theory]
    [InlineData("\"_length\": 0.18", "\"_length\": -0.5", "_length", "-0.5")]
    [InlineData("\"_shape\": \"Triangle\"", "\"_shape\": \"Kazoo\"", "_shape", "Kazoo")]
    [InlineData("\"_frequency\": 1568", "\"_frequency\": 22000", "_frequency", "to 20,000, found the number 22000")]
    [InlineData("\"_frequency\": 1568", "\"_frequency\": 1568, \"_cutoff\": 20500", "_cutoff", "20500")]
    [InlineData("\"_cue\": \"CoinCollected\"", "\"_cue\": \"CoinDropped\"", "_cue", "CoinDropped")]
    [InlineData("\"_length\": 0.18", "\"_length\": 0.18, \"_notes\": [0, 4, 7], \"_noteGap\": 0.1", "_length", "past the length")]
    [InlineData("\"_length\": 0.18", "\"_length\": 0.18, \"_bus\": \"Music\"", "_bus", "Music")]
    [InlineData("\"type\": \"GameSound\"", "\"type\": \"GameSound\", \"_nearDistance\": 10, \"_farDistance\": 10", "_farDistance", "beyond")]
    public void A_bad_recipe_is_refused_at_load_naming_the_place(string find, string replace, string field, string found)
    {
        var e = Assert.Throws<SceneDataException>(() => SceneLoader.Load(Valid.Replace(find, replace), "sound.json", GameHost.Types));

        Assert.Contains("sound.json", e.Message);
        // The distances belong to the GameSound on the parent object; the other cases break the
        // recipe on its child.
        Assert.Contains(field == "_farDistance" ? "/Sound" : "/Sound/Coin", e.Message);
        Assert.Contains(field == "_farDistance" ? "GameSound" : "SoundRecipe", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(found, e.Message);
    }

    [Fact]
    public void The_shipped_level_has_a_sound_for_every_cue_each_heard_from_a_silent_start_to_a_silent_end_at_its_length()
    {
        var host = ShippedLevel.Start();
        var recipes = host.Scene.Find("/Sound")!.Children.Select(c => c.GetComponent<SoundRecipe>()!).ToList();

        // The first location has no truck, no VIPs and no oven: their cues are never raised there, and sound in the
        // harbour and the bakery.
        var raised = Enum.GetValues<CueKind>().Except([CueKind.TruckArrived, CueKind.VipPaid, CueKind.Baked]);
        // Several recipes may answer one cue, so duplicates are dropped before the comparison.
        Assert.Equal(raised.OrderBy(k => k), recipes.Select(r => r.Cue).Distinct().OrderBy(k => k));
        foreach (var recipe in recipes)
        {
            var clips = recipe.Render();
            Assert.Equal(recipe.Variations, clips.Length);
            foreach (var clip in clips)
            {
                Assert.Equal((int)MathF.Round(recipe.Recipe.Length * Mixer.SampleRate), clip.Length);
                Assert.True(clip.Samples.Max(MathF.Abs) > 0.05f, $"{clip.Name} is silent");
                // A clip that began or ended away from zero would jump there and be heard as a
                // click.
                Assert.Equal((0f, 0f), (clip.Samples[0], clip.Samples[^1]));
            }
        }
        Assert.Equal(recipes.Count, host.Scene.FindComponent<GameSound>()!.SoundCount);
        Assert.True(host.Audio.Mixer.Music!.LoopSeconds >= 60);
    }
}
