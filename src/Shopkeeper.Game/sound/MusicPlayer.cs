using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Data;
using Shopkeeper.Engine.Injection;

namespace Shopkeeper.Game.Sound;

/// <summary>The level's music: a calm loop written in code from the level's recipe (tempo, key, chords, passes,
/// seed), started on the music bus when the scene starts and faded in. The music belongs to the host's mixer, so
/// it plays on through a reload of the level instead of starting again.</summary>
public sealed class MusicPlayer : Component, ISceneDataCheck
{
    [SceneField(Min = 30, Max = 240)] private float _tempo = 84f;
    [SceneField(Min = 24, Max = 96)] private int _root = 57;
    [SceneField(Min = 1, Max = 7)] private List<int> _progression = [1, 5, 6, 4, 1, 4, 2, 5];
    [SceneField(Min = 1, Max = 64)] private int _passes = 3;
    [SceneField] private int _seed = 1;
    [SceneField(Min = 0, Max = 1)] private float _volume = 0.5f;
    [SceneField(Min = 0, Max = 60)] private float _fadeIn = 4f;
    [Inject] private GameAudio? _audio;

    public MusicRecipe Recipe => new()
    {
        Tempo = _tempo, Root = _root, Progression = _progression, Passes = _passes, Seed = _seed, Volume = _volume, FadeIn = _fadeIn,
    };

    public (string Field, string Problem)? CheckSceneData() => Recipe.Problem() is { } problem ? (nameof(_passes), problem) : null;

    protected override void Start()
    {
        if (_audio == null || _audio.Mixer.Music != null)
        {
            return;
        }
        _audio.PlayMusic(MusicComposer.Compose(Recipe), _fadeIn);
    }
}
