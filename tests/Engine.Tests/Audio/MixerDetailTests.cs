/*
 * Drives the mixer through short synthetic clips and checks the exact samples, gain and counters
 * that come out. Each test builds its own Mixer, so no state passes between tests, but within a
 * test the order of Play, PlayMusic and Mix calls matters because each Mix moves the playback on.
 * Buffers interleave left and right, so frame f sits at 2 * f and a buffer holds half as many
 * frames as floats. Most sounds are panned hard left, which keeps the pan law out of the expected
 * numbers.
 */
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Engine.Tests;

/// <summary>The mixer's finer points: interpolation between samples, the limiter's recovery, the music across buffer
/// edges, which voice gives way, and the loop's own checks.</summary>
public sealed class MixerDetailTests
{
    [Fact]
    public void At_half_speed_the_samples_between_are_interpolated_and_the_position_counts_frames()
    {
        var mixer = new Mixer();
        // At half pitch the read position goes 0, 0.5, 1, 1.5, so frame 1 falls midway between 0
        // and 0.2 and gives 0.1.
        mixer.Play(new SoundClip("ramp", [0f, 0.2f, 0.4f, 0f]), AudioBus.Effects, pitch: 0.5f, pan: -1f);
        var b = new float[2 * 8];

        mixer.Mix(b);

        Assert.Equal([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.2f, 0f, 0f], Enumerable.Range(0, 8).Select(f => MathF.Round(b[2 * f] * 1000f) / 1000f));
        Assert.Equal(8, mixer.Position);
        mixer.Mix(b);
        Assert.Equal(16, mixer.Position);
    }

    [Fact]
    public void After_a_loud_moment_the_limiter_lets_go_over_about_a_tenth_of_a_second()
    {
        var mixer = new Mixer();
        // The loud clip fills just the first buffer of 480 frames, while the soft one plays on, so
        // the recovery can be heard on a signal that is still sounding.
        mixer.Play(new SoundClip("loud", Enumerable.Repeat(1f, 480).ToArray()), AudioBus.Effects, pan: -1f);
        mixer.Play(new SoundClip("soft", Enumerable.Repeat(0.1f, 48000).ToArray()), AudioBus.Effects, pan: -1f);
        var b = new float[2 * 480];

        mixer.Mix(b);
        // Both clips add up to 1.1, and the gain that brings this down to the ceiling is the
        // ceiling divided by 1.1.
        Assert.Equal(Limiter.Ceiling / 1.1f, mixer.LimiterGain, 4);
        Assert.True(b.Max() <= Limiter.Ceiling + 1e-6f);
        // Ten buffers of 480 frames are 4,800 frames, 0.1 s at 48 kHz.
        for (var i = 0; i < 10; i++)
        {
            mixer.Mix(b);
        }

        // 0.1 s later the gap to 1 is down to about 1/e of what it was.
        var gap = 1f - Limiter.Ceiling / 1.1f;
        Assert.Equal(1f - gap / MathF.E, mixer.LimiterGain, 2);
        Assert.True(b[^2] > 0.1f * (1f - gap / 2f) && b[^2] < 0.1f, $"{b[^2]}");
    }

    [Fact]
    public void A_note_due_in_a_later_buffer_starts_there_at_its_sample_and_the_loop_wraps_inside_a_buffer()
    {
        var mixer = new Mixer();
        var tick = new SoundClip("tick", [0f, 0.5f, 0f]);
        // The tick is silent on its first sample, so a note at 150 is heard at 151 and, one loop
        // of 250 later, at 401. The next would be 651, past the 600 frames mixed.
        mixer.PlayMusic(new MusicTrack([new MusicNote(150, tick, 1f, 1f, -1f)], 250));
        var heard = new List<int>();
        var b = new float[2 * 100];

        for (var n = 0; n < 6; n++)
        {
            mixer.Mix(b);
            heard.AddRange(Enumerable.Range(0, 100).Where(f => b[2 * f] != 0f).Select(f => n * 100 + f));
        }

        Assert.Equal([151, 401], heard);
    }

    [Fact]
    public void With_no_voice_of_its_bus_to_take_a_new_voice_takes_the_oldest_of_all()
    {
        var mixer = new Mixer(voiceCount: 2);
        mixer.Play(new SoundClip("a", Enumerable.Repeat(0.01f, 4000).ToArray()), AudioBus.Music, pan: -1f);
        mixer.Play(new SoundClip("b", Enumerable.Repeat(0.02f, 4000).ToArray()), AudioBus.Music, pan: -1f);

        mixer.Play(new SoundClip("c", Enumerable.Repeat(0.04f, 4000).ToArray()), AudioBus.Effects, pan: -1f);
        mixer.Play(new SoundClip("d", Enumerable.Repeat(0.08f, 4000).ToArray()), AudioBus.Interface, pan: -1f);

        var b = new float[512];
        mixer.Mix(b);
        // Neither new bus has a voice of its own: c takes the place of a, then d that of b,
        // leaving 0.04 and 0.08.
        Assert.Equal(0.04f + 0.08f, b[100], 5);
    }

    [Fact]
    public void Stopping_everything_silences_the_voices_and_the_music()
    {
        var mixer = new Mixer();
        mixer.Play(new SoundClip("a", Enumerable.Repeat(0.1f, 4000).ToArray()), AudioBus.Effects);
        mixer.PlayMusic(new MusicTrack([new MusicNote(0, new SoundClip("n", [0f, 1f, 1f, 0f]), 1f, 1f, 0f)], 10));

        mixer.StopAll();
        var b = new float[512];
        mixer.Mix(b);

        Assert.All(b, s => Assert.Equal(0f, s));
        Assert.Null(mixer.Music);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Theory]
    [InlineData(0L, 0L)]
    [InlineData(10L, -1L)]
    [InlineData(10L, 10L)]
    public void A_loop_with_no_length_or_a_note_outside_it_is_refused(long loop, long noteStart)
    {
        var note = new MusicNote(noteStart, new SoundClip("n", [0f, 1f, 0f]), 1f, 1f, 0f);

        Assert.Throws<ArgumentOutOfRangeException>(() => new MusicTrack([note], loop));
        // Start 9 is the last one a loop of 10 accepts. The notes go in out of order, so finding 9
        // at the end shows the track sorts them.
        Assert.Equal(9, new MusicTrack([note with { Start = 9 }, note with { Start = 0 }], 10).Notes[^1].Start);
    }

    [Fact]
    public void The_loop_and_a_clip_say_how_long_they_last()
    {
        Assert.Equal(2.5, new MusicTrack([], 120000).LoopSeconds);
        Assert.Equal(0.5, new SoundClip("c", new float[24000]).Seconds);
    }
}
