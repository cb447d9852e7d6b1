using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Sound;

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
    // Every clip handed out, in order, for the worker that makes them ahead.
    private readonly List<SoundClip> _handed = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<SoundClip> _ahead = new();
    private bool _makingAhead;
    private int _workerRunning;
    private AudioSettings _settings = new();
    private bool _ducked;

    public GameAudio(int seed)
    {
        Random = new SeededRandom(seed ^ StreamSalt);
    }

    public Mixer Mixer { get; } = new();

    /// <summary>Nothing will ever mix this host's sound (a run without a window or a recording): a sound's start is
    /// worked out as always, its variation drawn from its stream, but not handed to the mixer, where it would only
    /// wait for a buffer nobody asks for (and, once every voice was taken, make each start look through them all).</summary>
    public bool Unheard { get; set; }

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
            Hand(clips);
        }
        return clips;
    }

    /// <summary>Plays the level's music on the mixer; its clips are made when first mixed, or ahead.</summary>
    public void PlayMusic(MusicTrack track, float fadeInSeconds)
    {
        var clips = new List<SoundClip>();
        foreach (var note in track.Notes)
        {
            if (!clips.Contains(note.Clip))
            {
                clips.Add(note.Clip);
            }
        }
        Hand(clips);
        Mixer.PlayMusic(track, fadeInSeconds);
    }

    /// <summary>From now on every sound is made on a worker as soon as it is handed out, those handed out already
    /// first, so a window someone listens to never waits for a synthesis when a sound first plays. Runs that are
    /// never heard leave it off and make only what they mix.</summary>
    public void MakeAhead()
    {
        if (_makingAhead)
        {
            return;
        }
        _makingAhead = true;
        Queue(_handed);
    }

    /// <summary>Waits until every clip handed out is made (for tests and benchmarks).</summary>
    public void WaitForSounds()
    {
        foreach (var clip in _handed)
        {
            clip.Prepare();
        }
    }

    private void Hand(IReadOnlyList<SoundClip> clips)
    {
        _handed.AddRange(clips);
        if (_makingAhead)
        {
            Queue(clips);
        }
    }

    private void Queue(IReadOnlyList<SoundClip> clips)
    {
        foreach (var clip in clips)
        {
            _ahead.Enqueue(clip);
        }
        if (Interlocked.Exchange(ref _workerRunning, 1) == 0)
        {
            Task.Run(MakeQueued);
        }
    }

    private void MakeQueued()
    {
        while (true)
        {
            while (_ahead.TryDequeue(out var clip))
            {
                clip.Prepare();
            }
            Volatile.Write(ref _workerRunning, 0);
            // A clip queued after the last look and before the flag went down would wait for the next queueing.
            if (_ahead.IsEmpty || Interlocked.Exchange(ref _workerRunning, 1) != 0)
            {
                return;
            }
        }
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
