/*
 * Checks that a pause lowers the music and nothing else. The first test drives GameAudio directly,
 * changing settings and ducking in turn; the second checks that the host sets the duck from a
 * pausing menu, which takes effect when a frame runs.
 */
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

public sealed class MusicDuckTests
{
    [Fact]
    public void The_music_sinks_to_its_ducked_share_while_paused_through_any_change_of_the_settings_and_comes_back()
    {
        var audio = new GameAudio(1);
        audio.Apply(new AudioSettings { Music = 50, Effects = 40 });
        // A bus volume is the square of its setting: 50 gives 0.5² = 0.25, and the effects' 40
        // gives 0.4² = 0.16.
        Assert.Equal(0.25f, audio.Mixer.BusVolume(AudioBus.Music), 5);

        audio.Ducked = true;
        Assert.Equal(0.25f * GameAudio.DuckedMusic, audio.Mixer.BusVolume(AudioBus.Music), 5);
        audio.Apply(new AudioSettings { Music = 100, Effects = 40 });
        Assert.Equal(GameAudio.DuckedMusic, audio.Mixer.BusVolume(AudioBus.Music), 5);
        // The effects are not ducked.
        Assert.Equal(0.16f, audio.Mixer.BusVolume(AudioBus.Effects), 5);

        audio.Ducked = false;
        Assert.Equal(1f, audio.Mixer.BusVolume(AudioBus.Music), 5);
    }

    [Fact]
    public void The_host_ducks_the_music_exactly_while_a_menu_stops_the_game()
    {
        var host = ShippedLevel.Start();
        var menu = new SceneObject("Menu");
        menu.AddComponent<UiFocusScope>().Pauses = true;
        host.Scene.Add(menu);
        host.Frame(1f / 60f);
        Assert.True(host.Audio.Ducked);
        menu.SetActive(false);
        host.Frame(1f / 60f);
        Assert.False(host.Audio.Ducked);
    }
}
