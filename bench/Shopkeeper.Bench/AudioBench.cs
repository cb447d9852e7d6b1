using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Bench;

/// <summary>The sound's costs. <c>Mix</c>: one 10 ms buffer (480 frames) with 64 voices sounding (the shipped coin,
/// box and till sounds at many pitches, topped up as they end), as a share of one core's 10 ms; goal under 2 %, 0 B.
/// <c>MakeTheLevelsSounds</c>: every sound of the shipped level and its music made from their recipes, the work the
/// sound worker does beside the first frames of a window (a headless run makes only what it mixes); goal under 100 ms.</summary>
[MemoryDiagnoser]
[Config(typeof(AudioBudgetConfig))]
public class AudioBench
{
    private const int Voices = 64;
    private readonly float[] _buffer = new float[480 * Mixer.Channels];
    private Mixer _mixer = null!;
    private SoundClip[] _clips = null!;
    private List<SoundRecipe> _recipes = null!;
    private MusicRecipe _music = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        var host = new GameHost(ShippedLevel.Path, new MemoryKeyValueStore(), new MemoryLog(), templates: ShippedLevelFile.Templates);
        var sound = host.Scene.Find("/Sound")!;
        _recipes = sound.Children.Select(c => c.GetComponent<SoundRecipe>()!).ToList();
        _music = sound.GetComponent<MusicPlayer>()!.Recipe;
        _clips = _recipes.Where(r => r.Recipe.Length >= 0.1f).SelectMany(r => r.Render()).ToArray();
        _mixer = new Mixer();
        TopUp();
    }

    private void TopUp()
    {
        while (_mixer.ActiveVoices < Voices)
        {
            _next++;
            _mixer.Play(_clips[_next % _clips.Length], AudioBus.Effects, 0.5f, 0.8f + _next % 9 * 0.05f, _next % 5 * 0.5f - 1f);
        }
    }

    [Benchmark]
    public void Mix()
    {
        _mixer.Mix(_buffer);
        TopUp();
    }

    [Benchmark]
    public int MakeTheLevelsSounds()
    {
        // The clips make their samples when first needed: each is made here, as the sound worker would.
        var n = 0;
        foreach (var r in _recipes)
        {
            foreach (var clip in r.Render())
            {
                n += clip.Samples.Length;
            }
        }
        var made = new HashSet<SoundClip>();
        foreach (var note in MusicComposer.Compose(_music).Notes)
        {
            if (made.Add(note.Clip))
            {
                n += note.Clip.Samples.Length;
            }
        }
        return n;
    }
}

/// <summary>Adds "Core share": the mean as a share of 10 ms, the length of audio one <c>Mix</c> makes.</summary>
public sealed class AudioBudgetConfig : ManualConfig
{
    public AudioBudgetConfig() => AddColumn(new CoreShareColumn());

    private sealed class CoreShareColumn : IColumn
    {
        private const double BufferNanoseconds = 10e6;

        public string Id => nameof(CoreShareColumn);
        public string ColumnName => "Core share";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean time of one operation as a share of the 10 ms of audio a Mix makes";

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean == null || benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(AudioBench.Mix)
                ? "-"
                : (mean.Value / BufferNanoseconds).ToString("P3", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
