using System.Numerics;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

/// <summary>The coin chain: each coin picked up soon after the last sounds a step higher, up to the top of the chain;
/// after a pause the next one is back at the base.</summary>
public class CoinChainTests
{
    private readonly TestWorld _world = new();
    private readonly GameAudio _audio = new(seed: 1);
    private readonly GameSound _sound;

    public CoinChainTests()
    {
        _world.Scene.Container.BindInstance(_audio);
        var o = _world.Add("Sound");
        _sound = o.AddComponent<GameSound>();
        var recipe = _world.Add("Coin", parent: o).AddComponent<SoundRecipe>();
        TestWorld.Set(recipe, "_cue", CueKind.CoinCollected);
        TestWorld.Set(recipe, "_frequency", 1000f);
        TestWorld.Set(recipe, "_decay", 0f);
        TestWorld.Set(recipe, "_length", 0.04f);
        TestWorld.Set(recipe, "_variations", 1);
        TestWorld.Set(recipe, "_chainStep", 2f);
        TestWorld.Set(recipe, "_chainSteps", 3);
        TestWorld.Set(recipe, "_chainPause", 0.4f);
        _world.Begin();
    }

    /// <summary>Raises one coin cue, then mixes 0.04 s (the clip's length at the base) and counts the tone's zero
    /// crossings in the first half, which every pitch of the chain fills: its pitch.</summary>
    private int Coin()
    {
        _world.Scene.Container.Resolve<IGameCues>().OnCoinCollected.Raise(new Cue(Vector3.Zero, 10));
        var b = new float[2 * 1920];
        _audio.Mixer.Mix(b);
        return Enumerable.Range(0, 960).Count(i => b[2 * i] <= 0f != b[2 * i + 2] <= 0f);
    }

    [Fact]
    public void Each_coin_of_a_chain_is_higher_up_to_the_top_and_a_pause_starts_again_at_the_base()
    {
        // 0 coin ─0.04─ coin ─0.08─ coin ─0.12─ coin ─0.16─ coin ─── 0.62 (a pause past 0.4 s) coin ─0.66─ coin
        var pitches = new List<int>();
        var chain = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            pitches.Add(Coin());
            chain.Add(_sound.ChainOf(CueKind.CoinCollected));
            _world.Step(0.04f);
        }
        _world.Step(0.02f, 21);
        for (var i = 0; i < 2; i++)
        {
            pitches.Add(Coin());
            chain.Add(_sound.ChainOf(CueKind.CoinCollected));
            _world.Step(0.04f);
        }

        Assert.Equal([0, 1, 2, 3, 3, 0, 1], chain);
        // Two semitones a step: 1000 Hz, 1122 Hz, 1260 Hz, 1414 Hz; about 40, 45, 50 and 57 crossings in 0.02 s.
        Assert.Equal([41, 45, 51, 57], pitches.Take(4));
        Assert.Equal(pitches[3], pitches[4]);
        Assert.Equal(pitches[0], pitches[5]);
        Assert.Equal(pitches[1], pitches[6]);
    }

    [Fact]
    public void Without_the_hosts_audio_nothing_is_made_or_played()
    {
        var world = new TestWorld();
        var o = world.Add("Sound");
        var sound = o.AddComponent<GameSound>();
        TestWorld.Set(world.Add("Coin", parent: o).AddComponent<SoundRecipe>(), "_cue", CueKind.CoinCollected);
        world.Begin();

        world.Scene.Container.Resolve<IGameCues>().OnCoinCollected.Raise(new Cue(Vector3.Zero, 10));

        Assert.Equal(0, sound.SoundCount);
    }
}
