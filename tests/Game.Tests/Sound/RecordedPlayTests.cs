using Shopkeeper.Engine.Audio;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

/// <summary>The shipped level's first seconds of play, heard as a recording hears them: 800 samples after every
/// 60 Hz frame. Sound is where coins, boxes and purchases happen and silence where nothing does; the volumes take
/// away what they should and nothing else.</summary>
public class RecordedPlayTests
{
    private const int FramesPerStep = Mixer.SampleRate / 60;

    // 0 ──1.5 Stall1's marker paid, the stall opens── 4 cash desk: visitors pay, the player collects── 16 storage ──18
    private static readonly string[] Script =
    [
        "{\"t\": 1.5, \"teleport\": \"/Hall/Stalls/Stall1/Marker\"}",
        "{\"t\": 4, \"teleport\": \"/CashBox/ServeMark\"}",
        "{\"t\": 16, \"teleport\": \"/Hall/StorageCorner/FloorMark\"}",
    ];

    private sealed record Recording(float[] Samples, List<(CueKind Kind, long Frame)> Cues);

    private static Recording Record(AudioSettings settings, float seconds = 18f)
    {
        var host = ShippedLevel.Start();
        host.Audio.Apply(settings);
        var cues = new List<(CueKind, long)>();
        var written = 0L;
        foreach (var kind in Enum.GetValues<CueKind>())
        {
            host.Scene.Container.Resolve<IGameCues>().Subscribe(kind, _ => cues.Add((kind, written)));
        }
        host.Script = ScriptedInput.Parse(string.Join("\n", Script), "test-input");
        var steps = (int)Math.Round(seconds * 60);
        var samples = new float[steps * FramesPerStep * 2];
        for (var i = 0; i < steps; i++)
        {
            host.Frame(1f / 60f);
            host.Audio.Mixer.Mix(samples.AsSpan(i * FramesPerStep * 2, FramesPerStep * 2));
            written += FramesPerStep;
        }
        return new Recording(samples, cues);
    }

    private static double Rms(float[] s, long fromFrame, long frames)
    {
        var sum = 0.0;
        var end = Math.Min(fromFrame + frames, s.Length / 2);
        for (var f = fromFrame; f < end; f++)
        {
            sum += s[2 * f] * s[2 * f] + s[2 * f + 1] * s[2 * f + 1];
        }
        return Math.Sqrt(sum / Math.Max(2 * (end - fromFrame), 1));
    }

    [Fact]
    public void Without_music_there_is_sound_at_each_coin_box_and_purchase_and_silence_where_nothing_happens()
    {
        var r = Record(new AudioSettings { Music = 0 });
        var tenth = Mixer.SampleRate / 10;

        var named = new[] { CueKind.CoinCollected, CueKind.CoinPaid, CueKind.Opened, CueKind.TillPaid, CueKind.CoinLanded, CueKind.BoxPickedUp };
        foreach (var kind in named)
        {
            var at = r.Cues.Where(c => c.Kind == kind).Select(c => c.Frame).ToList();
            Assert.True(at.Count > 0, $"no {kind} in the run: " + string.Join(",", r.Cues.Select(c => c.Kind).Distinct()));
            Assert.All(at, f => Assert.True(Rms(r.Samples, f, tenth) > 1e-3, $"{kind} at {f / 48000.0:0.00} s is not heard"));
        }
        // Every tenth of a second with no cue in the 1.2 s before it (the longest sound is 1.1 s) is silent.
        var quiet = 0;
        for (long w = 0; w + tenth <= r.Samples.Length / 2; w += tenth)
        {
            if (!r.Cues.Any(c => c.Frame > w - Mixer.SampleRate * 6 / 5 && c.Frame < w + tenth))
            {
                quiet++;
                Assert.Equal(0.0, Rms(r.Samples, w, tenth));
            }
        }
        Assert.True(quiet >= 5, $"only {quiet} tenths without a cue: the run shows no silence");
        Assert.True(r.Samples.Max(MathF.Abs) < 1f);
    }

    [Fact]
    public void The_effects_volume_at_0_leaves_the_music_alone_and_mute_silences_everything()
    {
        var musicOnly = Record(new AudioSettings { Effects = 0 });
        var muted = Record(new AudioSettings { Mute = true });

        // The same music, mixed by itself, with no game at all.
        var mixer = new Mixer();
        var music = MusicComposer.Compose(ShippedLevel.Start().Scene.FindComponent<MusicPlayer>()!.Recipe);
        mixer.PlayMusic(music, 4f);
        var alone = new float[musicOnly.Samples.Length];
        for (var i = 0; i < alone.Length; i += FramesPerStep * 2)
        {
            mixer.Mix(alone.AsSpan(i, FramesPerStep * 2));
        }

        Assert.True(musicOnly.Cues.Count > 10, $"{musicOnly.Cues.Count} cues");
        Assert.True(Rms(alone, 4 * 48000, 48000) > 1e-2, "the music is not heard");
        var worst = alone.Zip(musicOnly.Samples, (a, b) => MathF.Abs(a - b)).Max();
        Assert.True(worst < 1e-5f, $"the game's effects are heard at volume 0 (worst difference {worst})");
        Assert.All(muted.Samples, s => Assert.Equal(0f, s));
    }
}
