/*
 * Plays the shipped level with an autopilot and judges its sound by measurement. Record steps the
 * game and mixes the matching samples after every frame, then returns the loudness of each second
 * and the sounds played; one test compares loudness, another looks for repeats. The last test
 * mixes nothing and compares the sounds chosen by a heard and an unheard host.
 */
using Shopkeeper.Engine.Audio;
using Shopkeeper.Game.Autoplay;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

/// <summary>The shipped level's mix over a minute of play by the autopilot, as a recording hears it: the music sits
/// well under the effects, and no sound comes the same more than three times in a row.</summary>
public class MixTests
{
    private const int FramesPerStep = Mixer.SampleRate / 60;
    private const float Seconds = 60f;

    // The level of every whole second, in dBFS, of a minute played with these volumes; the sounds played on the way.
    private static (List<double> Levels, List<PlayedSound> Played) Record(AudioSettings settings)
    {
        var host = ShippedLevel.Start();
        host.Audio.Apply(settings);
        host.Devices = new Autopilot(new TestInput { ScreenSize = new(1280, 720) });
        var played = new List<PlayedSound>();
        host.Scene.FindComponent<GameSound>()!.OnPlayed.Subscribe(p => played.Add(p));
        // Left and right samples interleaved: step f fills its own 1,600 floats, so 60 steps cover
        // the second exactly.
        var second = new float[Mixer.SampleRate * 2];
        var levels = new List<double>();
        for (var s = 0; s < Seconds; s++)
        {
            for (var f = 0; f < 60; f++)
            {
                host.Frame(1f / 60f);
                host.Audio.Mixer.Mix(second.AsSpan(f * FramesPerStep * 2, FramesPerStep * 2));
            }
            var energy = second.Sum(x => (double)x * x) / second.Length;
            // The added 1e-24 keeps a silent second finite, at −240 dB, where the logarithm of 0
            // would be minus infinity.
            levels.Add(10 * Math.Log10(energy + 1e-24));
        }
        return (levels, played);
    }

    /// <summary>
    /// For an even count this takes the upper middle value, index 30 of 60. A few very loud or
    /// silent seconds hardly move it.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    [Fact]
    public void The_music_sits_about_8_dB_under_the_effects()
    {
        var effects = Median(Record(new AudioSettings { Music = 0 }).Levels);
        var music = Median(Record(new AudioSettings { Effects = 0 }).Levels);

        Assert.InRange(effects - music, 6, 11);
    }

    [Fact]
    public void No_sound_comes_the_same_more_than_three_times_in_a_row()
    {
        var played = Record(new AudioSettings()).Played;

        // Without a payment at the till the run would have shown too little of the game for the
        // check below to mean much.
        Assert.Contains(played, p => p.Recipe.Cue == CueKind.TillPaid);
        foreach (var group in played.GroupBy(p => p.Recipe))
        {
            var run = 1;
            PlayedSound? last = null;
            foreach (var p in group)
            {
                // The heard pitch is the play's own shift plus its variation's detune, so two
                // different variations can still count as the same. Only neighbouring plays are
                // compared, and a different pitch starts the run again at 1.
                var pitch = p.Semitones + p.Recipe.DetuneOf(p.Variation);
                run = last is { } l && MathF.Abs(l.Semitones + l.Recipe.DetuneOf(l.Variation) - pitch) < GameSound.SamePitch ? run + 1 : 1;
                Assert.True(run <= GameSound.MostRepeats, $"{p.Recipe.SceneObject.Name} came the same {run} times in a row");
                last = p;
            }
        }
    }

    [Fact]
    public void Unheard_the_same_sounds_are_worked_out_and_none_waits_in_the_mixer()
    {
        List<(string, int, float)> Played(bool unheard)
        {
            var host = ShippedLevel.Start();
            host.Audio.Unheard = unheard;
            host.Devices = new Autopilot(new TestInput { ScreenSize = new(1280, 720) });
            var played = new List<PlayedSound>();
            host.Scene.FindComponent<GameSound>()!.OnPlayed.Subscribe(p => played.Add(p));
            host.Run(20f);
            // Nothing is mixed here, so heard sounds pile up as voices until the limit of 128.
            Assert.Equal(unheard ? 0 : Math.Min(played.Count, 128), host.Audio.Mixer.ActiveVoices);
            // Each host has its own recipe objects, so the two runs are compared by the recipe's
            // key.
            return played.Select(p => (p.Recipe.Key, p.Variation, p.Semitones)).ToList();
        }

        var heard = Played(unheard: false);

        Assert.NotEmpty(heard);
        Assert.Equal(heard, Played(unheard: true));
    }
}
