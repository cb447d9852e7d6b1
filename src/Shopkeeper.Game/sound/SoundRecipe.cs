using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Game.Cues;

namespace Shopkeeper.Game.Sound;

/// <summary>One sound of the level, made in code at start: the cue it answers, its bus, and the synthesiser's
/// recipe (shape, frequency sweep, noise, envelope, filter, length, volume, notes). A few variations are made, and
/// each play adds a small random pitch, so repeats never sound mechanical. A chain (coins picked up one after
/// another) rises by a step a play, up to a number of steps, and starts again from the base after a pause; a
/// minimum gap keeps a flood of one cue (forty visitors' doors) from piling up voices.</summary>
public sealed class SoundRecipe : Component, ISceneDataCheck
{
    [SceneField] private CueKind _cue;
    [SceneField] private AudioBus _bus = AudioBus.Effects;
    [SceneField] private Waveform _shape = Waveform.Sine;
    [SceneField(Min = 1, Max = SynthRecipe.MaxFrequency)] private float _frequency = 440f;
    /// <summary>0 for no sweep.</summary>
    [SceneField(Min = 0, Max = SynthRecipe.MaxFrequency)] private float _frequencyEnd;
    [SceneField(Min = 0, Max = 1)] private float _noise;
    [SceneField(Min = 0, Max = 10)] private float _attack = 0.005f;
    [SceneField(Min = 0, Max = 10)] private float _decay = 0.1f;
    [SceneField(Min = 0, Max = 1)] private float _sustain;
    [SceneField(Min = 0, Max = 10)] private float _release = 0.05f;
    [SceneField(Min = 0.01, Max = 10)] private float _length = 0.2f;
    [SceneField(Min = 0, Max = SynthRecipe.MaxFrequency)] private float _cutoff;
    [SceneField(Min = 0, Max = SynthRecipe.MaxFrequency)] private float _cutoffEnd;
    [SceneField(Min = 0, Max = 1)] private float _volume = 0.5f;
    [SceneField(Min = -48, Max = 48)] private List<float> _notes = [];
    [SceneField(Min = 0, Max = 5)] private float _noteGap;
    [SceneField(Min = 1, Max = 8)] private int _variations = 3;
    /// <summary>Semitones up or down each play may wander, at random.</summary>
    [SceneField(Min = 0, Max = 12)] private float _pitchJitter;
    [SceneField(Min = 0, Max = 12)] private float _chainStep;
    [SceneField(Min = 0, Max = 48)] private int _chainSteps;
    [SceneField(Min = 0, Max = 10)] private float _chainPause = 0.5f;
    [SceneField(Min = 0, Max = 5)] private float _minGap;

    public CueKind Cue => _cue;
    public AudioBus Bus => _bus;
    public float PitchJitter => _pitchJitter;
    public float ChainStep => _chainStep;
    public int ChainSteps => _chainSteps;
    public float ChainPause => _chainPause;
    public float MinGap => _minGap;
    public int Variations => _variations;

    public SynthRecipe Recipe => new()
    {
        Shape = _shape,
        Frequency = _frequency,
        FrequencyEnd = _frequencyEnd > 0f ? _frequencyEnd : _frequency,
        Noise = _noise,
        Attack = _attack,
        Decay = _decay,
        Sustain = _sustain,
        Release = _release,
        Length = _length,
        Cutoff = _cutoff,
        CutoffEnd = _cutoffEnd > 0f ? _cutoffEnd : _cutoff,
        Volume = _volume,
        Notes = _notes,
        NoteGap = _noteGap,
    };

    /// <summary>What makes this recipe's sounds what they are, as one text: its name and every value of the synthesis.</summary>
    public string Key => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{SceneObject.Name}|{_shape}|{_frequency}|{_frequencyEnd}|{_noise}|{_attack}|{_decay}|{_sustain}|{_release}|{_length}|{_cutoff}|{_cutoffEnd}|{_volume}|{string.Join(",", _notes)}|{_noteGap}|{_variations}");

    public (string Field, string Problem)? CheckSceneData()
    {
        if (_bus == AudioBus.Music)
        {
            return (nameof(_bus), "expected Effects or Interface (the music bus plays the music alone), found Music");
        }
        return Recipe.Problem() is { } problem ? (nameof(_length), problem) : null;
    }

    /// <summary>How far variation <paramref name="i"/> is detuned, in semitones: spread over a third of a semitone,
    /// centred on the recipe's own pitch.</summary>
    public float DetuneOf(int i) => _variations == 1 ? 0f : (i / (float)(_variations - 1) - 0.5f) * 0.35f;

    /// <summary>The variations, each a little detuned from the next, so no two are alike; each makes its samples when
    /// first needed.</summary>
    public SoundClip[] Render()
    {
        var clips = new SoundClip[_variations];
        var recipe = Recipe;
        for (var i = 0; i < clips.Length; i++)
        {
            clips[i] = Synth.Clip($"{SceneObject.Name} {i + 1}", recipe, i, DetuneOf(i));
        }
        return clips;
    }
}
