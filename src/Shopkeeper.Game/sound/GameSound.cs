using System.Numerics;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Game.Cues;

namespace Shopkeeper.Game.Sound;

/// <summary>The level's sound: every <see cref="SoundRecipe"/> among its children is made once, when it is first created,
/// and each cue of the game plays the sounds that answer it. Sounds of the world are placed around the camera's
/// target (the point of the floor it looks at): panned by the side they lie on and fainter with distance, so a
/// coin at a far dropper is quieter than one in the player's hands; sounds of the interface are not placed. A sound
/// played over and over (the till's bell while a line pays) never comes the same more than three times in a row:
/// the fourth takes another of its variations a step of pitch away from the last.
/// Without the host's audio (a test scene) it makes and plays nothing.</summary>
public sealed class GameSound : Component, ISceneDataCheck
{
    /// <summary>How many times in a row one sound may come out the same.</summary>
    public const int MostRepeats = 3;

    /// <summary>Pitches closer than this (in semitones) are heard as the same.</summary>
    public const float SamePitch = 0.25f;

    /// <summary>The step of pitch a repeat is moved by when the sound has no other variation.</summary>
    public const float RepeatStep = 1f;

    [SceneField(Min = 0, Max = 1000)] private float _nearDistance = 6f;
    [SceneField(Min = 0, Max = 1000)] private float _farDistance = 40f;
    [SceneField(Min = 0, Max = 1000)] private float _panWidth = 12f;
    [Inject] private IGameCues _cues = null!;
    [Inject] private GameAudio? _audio;
    private readonly List<Sound> _sounds = new();
    // One listener per cue that some recipe answers; cues no sound answers are not listened to.
    private readonly Dictionary<CueKind, Action<Cue>> _listeners = new();

    /// <summary>The sounds made, one entry per recipe.</summary>
    public int SoundCount => _sounds.Count;

    public (string Field, string Problem)? CheckSceneData() =>
        _farDistance <= _nearDistance
            ? (nameof(_farDistance), $"expected a distance beyond _nearDistance ({_nearDistance}), found {_farDistance}")
            : null;

    protected override void Awake()
    {
        if (_audio == null)
        {
            return;
        }
        foreach (var child in SceneObject.Children)
        {
            if (child.GetComponent<SoundRecipe>() is { } recipe)
            {
                var sound = new Sound(recipe, _audio.ClipsOf(recipe));
                _sounds.Add(sound);
                var kind = recipe.Cue;
                if (!_listeners.ContainsKey(kind))
                {
                    _listeners[kind] = cue => OnCue(kind, cue);
                }
            }
        }
    }

    protected override void OnEnable()
    {
        foreach (var (kind, listener) in _listeners)
        {
            _cues.Subscribe(kind, listener);
        }
    }

    protected override void OnDisable()
    {
        foreach (var (kind, listener) in _listeners)
        {
            _cues.Unsubscribe(kind, listener);
        }
    }

    private void OnCue(CueKind kind, Cue cue)
    {
        var now = Scene.Clock.Time;
        foreach (var sound in _sounds)
        {
            if (sound.Recipe.Cue == kind)
            {
                Play(sound, cue, now);
            }
        }
    }

    private void Play(Sound sound, Cue cue, double now)
    {
        var recipe = sound.Recipe;
        var sinceLast = now - sound.LastPlayed;
        if (sound.Played && sinceLast < recipe.MinGap)
        {
            return;
        }
        var (gain, pan) = (1f, 0f);
        if (recipe.Bus == AudioBus.Effects && cue.Place is { } place && Listener() is var (at, right))
        {
            (gain, pan) = new SoundSpace(_nearDistance, _farDistance, _panWidth).Place(at, right, place);
            if (gain <= 0f)
            {
                return;
            }
        }
        // The chain: each play soon after the last goes a step higher, up to its top; a pause starts it again.
        sound.Chain = sound.Played && sinceLast <= recipe.ChainPause ? Math.Min(sound.Chain + 1, recipe.ChainSteps) : 0;
        sound.LastPlayed = now;
        var random = _audio!.Random;
        var index = random.Range(0, sound.Clips.Length);
        var semitones = sound.Chain * recipe.ChainStep + random.Range(-recipe.PitchJitter, recipe.PitchJitter);
        if (sound.Repeats >= MostRepeats && SameAsLast(sound, index, semitones))
        {
            // Another variation where there is one, and a step of pitch away from the last, back towards the middle.
            index = sound.Clips.Length > 1 ? (index + 1 + random.Range(0, sound.Clips.Length - 1)) % sound.Clips.Length : index;
            semitones += semitones > sound.Chain * recipe.ChainStep ? -RepeatStep : RepeatStep;
        }
        sound.Repeats = SameAsLast(sound, index, semitones) ? sound.Repeats + 1 : 1;
        sound.LastPitch = semitones + recipe.DetuneOf(index);
        sound.Played = true;
        if (!_audio.Unheard)
        {
            _audio.Mixer.Play(sound.Clips[index], recipe.Bus, gain, MathF.Pow(2f, semitones / 12f), pan);
        }
        OnPlayed.Raise(new PlayedSound(recipe, index, semitones));
    }

    // Whether a play would sound as the last did: at a pitch too close to tell apart (its variation's own detune
    // counted in).
    private static bool SameAsLast(Sound sound, int index, float semitones) =>
        sound.Played && MathF.Abs(semitones + sound.Recipe.DetuneOf(index) - sound.LastPitch) < SamePitch;

    /// <summary>Raised with each sound as it is played.</summary>
    public Signal<PlayedSound> OnPlayed { get; } = new();

    /// <summary>The point of the floor the main camera looks at, and the camera's right; null without a camera.</summary>
    private (Vector3 At, Vector3 Right)? Listener()
    {
        var camera = Scene.MainCamera?.SceneObject;
        if (camera == null)
        {
            return null;
        }
        var eye = camera.Position;
        var forward = camera.Forward;
        // Looking down at the floor, the target is where the view meets it; looking level, a point ahead.
        var at = forward.Y < -1e-3f ? eye + forward * (-eye.Y / forward.Y) : eye + forward * _nearDistance;
        return (at, camera.Right);
    }

    /// <summary>The current pitch step of the chain of <paramref name="cue"/>'s first sound (for tests).</summary>
    public int ChainOf(CueKind cue) => _sounds.FirstOrDefault(s => s.Recipe.Cue == cue)?.Chain ?? 0;

    private sealed class Sound(SoundRecipe recipe, SoundClip[] clips)
    {
        public SoundRecipe Recipe { get; } = recipe;
        public SoundClip[] Clips { get; } = clips;
        public double LastPlayed { get; set; }
        public bool Played { get; set; }
        public int Chain { get; set; }
        // The last play's pitch in semitones, its variation's detune counted in.
        public float LastPitch { get; set; }
        // Plays in a row that came out the same as the last.
        public int Repeats { get; set; }
    }
}

/// <summary>A sound as it was played: its recipe, which of its variations and at what pitch (semitones off its own).</summary>
public readonly record struct PlayedSound(SoundRecipe Recipe, int Variation, float Semitones);
