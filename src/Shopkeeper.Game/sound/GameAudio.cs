using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The host's sound: the mixer every scene of the host plays into, and the random numbers that vary its
/// sounds. Those are a stream of their own, seeded from the game's seed, so a sound's variation never moves the
/// gameplay's random numbers and a replay stays exact with sound or without.</summary>
public sealed class GameAudio
{
    // Any fixed number: it only keeps the sound's stream apart from the gameplay's for the same seed.
    private const int StreamSalt = 0x50D1;

    /// <summary>The share of the music's volume left while the game is paused.</summary>
    public const float DuckedMusic = 0.3f;

    private readonly Dictionary<string, SoundClip[]> _clips = new();
    private AudioSettings _settings = new();
    private bool _ducked;

    public GameAudio(int seed)
    {
        Random = new SeededRandom(seed ^ StreamSalt);
    }

    public Mixer Mixer { get; } = new();

    public IRandom Random { get; }

    /// <summary>How many recipes were made into sounds: a reload of the level makes none again.</summary>
    public int RecipesMade => _clips.Count;

    /// <summary>The sounds of <paramref name="recipe"/>, made the first time it is asked for and kept for the host's
    /// life, so a reload of the level (the next location) costs no second synthesis.</summary>
    public SoundClip[] ClipsOf(SoundRecipe recipe)
    {
        var key = recipe.Key;
        if (!_clips.TryGetValue(key, out var clips))
        {
            clips = recipe.Render();
            _clips[key] = clips;
        }
        return clips;
    }

    /// <summary>The music sinks under a paused game (a menu over it) and comes back when play goes on.</summary>
    public bool Ducked
    {
        get => _ducked;
        set
        {
            if (_ducked != value)
            {
                _ducked = value;
                SetMusic();
            }
        }
    }

    /// <summary>Applies the player's settings. A volume slider is heard as loudness, so the mixer gets its square
    /// (half way is a quarter of the amplitude); the effects volume covers the interface's sounds too.
    /// <paramref name="heard"/> false (an unfocused window that should be silent) mutes like the setting.</summary>
    public void Apply(AudioSettings settings, bool heard = true)
    {
        _settings = settings;
        Mixer.MasterVolume = Curve(settings.Master);
        SetMusic();
        Mixer.SetBusVolume(AudioBus.Effects, Curve(settings.Effects));
        Mixer.SetBusVolume(AudioBus.Interface, Curve(settings.Effects));
        Mixer.Muted = settings.Mute || !heard;
    }

    private void SetMusic() => Mixer.SetBusVolume(AudioBus.Music, Curve(_settings.Music) * (_ducked ? DuckedMusic : 1f));

    private static float Curve(int percent)
    {
        var x = Math.Clamp(percent, 0, AudioSettings.MaxVolume) / (float)AudioSettings.MaxVolume;
        return x * x;
    }
}
