/*
 * Plays clips of known level through a Mixer and compares the interleaved output with sums worked
 * out by hand. Level makes a flat clip and Steady mixes twice, returning the second buffer, so
 * tests of a settled level do not see the volume glide; tests of timing, gliding and limiting call
 * Mix themselves. In these buffers an even index is the left side and the next odd one the right,
 * so indices 100 and 101 are frame 50. A fresh Mixer in each test keeps voices, volumes and
 * limiter gain from carrying over.
 */
using Shopkeeper.Engine.Audio;

namespace Shopkeeper.Engine.Tests;

/// <summary>The mixer as a table: voices in, samples out.</summary>
public sealed class MixerTests
{
    /// <summary>
    /// The square root of one half: at the centre each side gets this share, so the squares of both
    /// sides still add up to 1.
    /// </summary>
    private const float Half = 0.70710677f;

    /// <summary>A clip of one level throughout, long enough to outlast a few buffers.</summary>
    private static SoundClip Level(float value, int length = 4000) => new("level", Enumerable.Repeat(value, length).ToArray());

    /// <summary>Two buffers of 256 frames; the second is past every volume glide.</summary>
    private static float[] Steady(Mixer mixer)
    {
        var buffer = new float[512];
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// The last case asks for a pan of -7 and expects the same as -1, so a finite pan beyond the
    /// range is held at its edge.
    /// </summary>
    [Theory]
    // volume, pan, left, right
    [InlineData(1f, 0f, 0.5f * Half, 0.5f * Half)]
    [InlineData(1f, -1f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 0.25f * Half, 0.25f * Half)]
    [InlineData(0.5f, -1f, 0.25f, 0f)]
    [InlineData(1f, -7f, 0.5f, 0f)]
    public void A_voice_comes_out_at_its_volume_on_the_equal_power_pan_law(float volume, float pan, float left, float right)
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.5f), AudioBus.Effects, volume, 1f, pan);

        var b = Steady(mixer);

        Assert.Equal(left, b[100], 5);
        Assert.Equal(right, b[101], 5);
    }

    [Fact]
    public void A_mix_into_a_slice_writes_every_frame_of_it_on_its_own_side_and_nothing_past_its_ends()
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.5f), AudioBus.Effects, 1f, 1f, 1f);
        // 256 frames inside guards of 8 samples on each side.
        var whole = Enumerable.Repeat(9f, 8 + 512 + 8).ToArray();
        mixer.Mix(whole.AsSpan(8, 512));
        mixer.Mix(whole.AsSpan(8, 512));

        Assert.All(whole[..8], g => Assert.Equal(9f, g));
        Assert.All(whole[^8..], g => Assert.Equal(9f, g));
        for (var f = 0; f < 256; f++)
        {
            // Panned hard right: the left of every frame silent, the right at the clip's level, first and last alike.
            Assert.Equal(0f, whole[8 + 2 * f], 5);
            Assert.Equal(0.5f, whole[8 + 2 * f + 1], 5);
        }
    }

    /// <summary>
    /// Infinity is centred too, unlike a finite pan out of range, which goes to the nearer edge.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_pan_that_is_no_number_plays_centred(float pan)
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.5f), AudioBus.Effects, 1f, 1f, pan);

        var b = Steady(mixer);

        Assert.Equal(0.5f * Half, b[100], 5);
        Assert.Equal(0.5f * Half, b[101], 5);
    }

    [Fact]
    public void Voices_sum()
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.2f), AudioBus.Effects, 1f, 1f, -1f);
        mixer.Play(Level(0.3f), AudioBus.Music, 1f, 1f, -1f);
        mixer.Play(Level(0.1f), AudioBus.Interface, 1f, 1f, 1f);

        var b = Steady(mixer);

        Assert.Equal(0.5f, b[100], 5);
        Assert.Equal(0.1f, b[101], 5);
    }

    /// <summary>
    /// The levels 0.1, 0.2 and 0.4 differ, so the sum shows which bus was changed. With the
    /// interface at half, 0.1 + 0.2 + 0.2 gives 0.5; with the master at half, 0.7 becomes 0.35.
    /// </summary>
    [Theory]
    // master, effects, music, interface, muted: what is heard of one voice on each bus (left 0.1, 0.2, 0.4)
    [InlineData(1f, 1f, 1f, 1f, false, 0.7f)]
    [InlineData(1f, 0f, 1f, 1f, false, 0.6f)]
    [InlineData(1f, 1f, 0f, 1f, false, 0.5f)]
    [InlineData(1f, 1f, 1f, 0.5f, false, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 1f, false, 0.35f)]
    [InlineData(0f, 1f, 1f, 1f, false, 0f)]
    [InlineData(1f, 1f, 1f, 1f, true, 0f)]
    public void Each_bus_is_under_its_volume_and_all_under_the_master_and_mute(float master, float effects, float music, float ui, bool muted, float heard)
    {
        var mixer = new Mixer { MasterVolume = master, Muted = muted };
        mixer.SetBusVolume(AudioBus.Effects, effects);
        mixer.SetBusVolume(AudioBus.Music, music);
        mixer.SetBusVolume(AudioBus.Interface, ui);
        mixer.Play(Level(0.1f), AudioBus.Effects, pan: -1f);
        mixer.Play(Level(0.2f), AudioBus.Music, pan: -1f);
        mixer.Play(Level(0.4f), AudioBus.Interface, pan: -1f);

        var b = Steady(mixer);

        Assert.Equal(heard, b[200], 5);
    }

    [Fact]
    public void A_volume_change_glides_over_one_buffer_instead_of_jumping()
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.5f), AudioBus.Effects, pan: -1f);
        var b = Steady(mixer);
        // The change comes after the level has settled, so the next buffer holds the whole glide:
        // frame 0 still at 0.5, frame 128 (index 256) near 0.25, and frame 255 (index 510) at
        // about 0.002, not yet zero.
        mixer.SetBusVolume(AudioBus.Effects, 0f);

        mixer.Mix(b);

        Assert.Equal(0.5f, b[0], 5);
        Assert.Equal(0.25f, b[256], 2);
        Assert.True(b[510] is > 0f and < 0.01f);
        mixer.Mix(b);
        Assert.All(b, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Interpolation needs a sample after the current one, so a voice ends when its position
    /// reaches the last index, 999. At pitch 1 it plays positions 0 to 998, which is 999 frames; at
    /// pitch 2 it plays 0, 2, up to 998, which is 500; at 0.5 it plays up to 998.5, which is 1,998.
    /// </summary>
    [Theory]
    // pitch, frames the 1000-sample clip lasts
    [InlineData(1f, 999)]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 1998)]
    public void Pitch_is_the_playback_rate(float pitch, int frames)
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.5f, 1000), AudioBus.Effects, 1f, pitch, -1f);
        var b = new float[2 * 3000];

        mixer.Mix(b);

        // The clip never touches zero, so the last frame that is not silent is the last one the
        // voice played.
        var last = Enumerable.Range(0, 3000).Last(f => b[2 * f] != 0f);
        Assert.Equal(frames - 1, last);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_delayed_voice_starts_at_its_exact_sample()
    {
        var mixer = new Mixer();
        mixer.Play(Level(0.5f), AudioBus.Effects, pan: -1f, delay: 300);
        var b = new float[2 * 256];

        mixer.Mix(b);
        Assert.All(b, s => Assert.Equal(0f, s));
        mixer.Mix(b);

        // The first buffer uses up 256 of the 300 frames of delay, so the voice begins at frame 44
        // of the second.
        Assert.Equal(0f, b[2 * 43]);
        Assert.Equal(0.5f, b[2 * 44], 5);
    }

    [Fact]
    public void With_every_voice_busy_the_oldest_of_the_same_bus_gives_way()
    {
        var mixer = new Mixer(voiceCount: 3);
        mixer.Play(Level(0.01f), AudioBus.Music, pan: -1f);
        mixer.Play(Level(0.02f), AudioBus.Effects, pan: -1f);
        mixer.Play(Level(0.04f), AudioBus.Effects, pan: -1f);

        mixer.Play(Level(0.08f), AudioBus.Effects, pan: -1f);

        Assert.Equal(3, mixer.ActiveVoices);
        // The music voice is the oldest of all yet stays; the 0.02 goes, being the oldest of the
        // effects. Each level is double the one before, so the sum tells which voices are left.
        Assert.Equal(0.01f + 0.04f + 0.08f, Steady(mixer)[100], 5);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, float.NaN)]
    [InlineData(float.NaN, 1f)]
    public void A_silent_or_senseless_request_plays_nothing(float volume, float pitch)
    {
        var mixer = new Mixer();

        // Play reports a refusal by returning false, and a refused request must not take up a
        // voice. A clip without samples is refused even at normal volume and pitch.
        Assert.False(mixer.Play(Level(0.5f), AudioBus.Effects, volume, pitch));
        Assert.False(mixer.Play(new SoundClip("empty", []), AudioBus.Effects));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_pile_of_200_coins_at_once_stays_under_0_dBFS_and_one_coin_passes_untouched()
    {
        var coin = new SoundClip("coin", Synth.Render(new SynthRecipe
        {
            Shape = Waveform.Triangle, Frequency = 1568f, FrequencyEnd = 1620f, Decay = 0.12f, Release = 0.05f, Length = 0.18f, Volume = 0.3f,
        }));
        var alone = new Mixer();
        alone.Play(coin, AudioBus.Effects);
        var one = new float[2 * coin.Length];
        alone.Mix(one);
        // A gain of exactly 1 shows the limiter left the lone coin alone, so its peak is the
        // recipe's volume of 0.3 times the centre pan share.
        Assert.Equal(1f, alone.LimiterGain);
        Assert.Equal(0.3f * Half, one.Max(), 3);

        // More voices than coins, so none is taken over and all 200 can overlap.
        var pile = new Mixer(voiceCount: 256);
        for (var i = 0; i < 200; i++)
        {
            // Pans run through -1, -0.5, 0, 0.5 and 1, pitches from 1 to 1.199, and starts are 7
            // frames apart, the last at 1,393, so the coins pile up without being identical
            // copies.
            pile.Play(coin, AudioBus.Effects, 1f, 1f + i * 0.001f, (i % 5 - 2) / 2f, delay: i * 7);
        }
        var b = new float[2 * 512];
        var peak = 0f;
        // Forty buffers of 512 frames are 20,480 frames, enough for the last coin to ring out: it
        // starts at 1,393 and lasts at most 8,640.
        for (var n = 0; n < 40; n++)
        {
            pile.Mix(b);
            peak = MathF.Max(peak, b.Max(MathF.Abs));
        }

        Assert.True(peak <= Limiter.Ceiling + 1e-6f, $"peak {peak}");
        // The lower bound matters as much as the ceiling: a limiter that muted the pile would pass
        // the check above.
        Assert.True(peak > 0.8f * Limiter.Ceiling, $"the pile is held down too far: {peak}");
    }

    [Fact]
    public void Music_notes_start_at_their_sample_and_the_loop_comes_round_exactly()
    {
        var mixer = new Mixer();
        var click = new SoundClip("tick", [0f, 1f, 0f]);
        // The tick peaks one sample after its start, so notes at 10 and 300 are heard at 11 and
        // 301, then 500 later at 511 and 801, and again at 1011. The note at 301 comes out at its
        // own volume, 0.2.
        mixer.PlayMusic(new MusicTrack([new MusicNote(10, click, 1f, 0.4f, -1f), new MusicNote(300, click, 1f, 0.2f, -1f)], 500));
        var b = new float[2 * 1200];

        mixer.Mix(b);

        var peaks = Enumerable.Range(0, 1200).Where(f => b[2 * f] != 0f).ToArray();
        Assert.Equal([11, 301, 511, 801, 1011], peaks);
        Assert.Equal(0.2f, b[2 * 301], 5);
    }

    [Fact]
    public void The_music_fades_in_from_silence()
    {
        var mixer = new Mixer();
        var hold = Level(0.5f, 48000);
        mixer.PlayMusic(new MusicTrack([new MusicNote(0, hold, 1f, 1f, -1f)], 48000), fadeInSeconds: 0.5f);
        var b = new float[2 * 4800];

        var levels = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            mixer.Mix(b);
            // The last left sample of each 0.1 s buffer. The fade lasts five such buffers, so the
            // clip's 0.5 climbs by 0.1 a buffer and the sixth stays at full level.
            levels.Add(b[^2]);
        }

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.5f], levels.Select(l => MathF.Round(l * 100f) / 100f));
    }
}
