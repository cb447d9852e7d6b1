/*
 * Checks how a cue's place becomes loudness in each ear. The constructor builds a camera aimed at
 * the origin and a GameSound with one recipe on the effects bus and one on the interface bus.
 * Heard raises a cue, mixes it and returns the peak of each side, which the tests compare between
 * places.
 */
using System.Numerics;
using Shopkeeper.Engine.Audio;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Sound;

namespace Shopkeeper.Game.Tests;

/// <summary>Sounds of the world are placed around the point of the floor the camera looks at; the interface's are not.</summary>
public class SpatialSoundTests
{
    private readonly TestWorld _world = new();
    private readonly GameAudio _audio = new(seed: 1);

    public SpatialSoundTests()
    {
        _world.Scene.Container.BindInstance(_audio);
        // Ten up and ten back, looking down at 45°: it looks at the origin, its right along +x.
        var camera = _world.Add("Camera", new Vector3(0f, 10f, -10f));
        camera.LocalRotation = MathUtil.Euler(45f, 0f, 0f);
        camera.AddComponent<Camera>();
        var o = _world.Add("Sound");
        var sound = o.AddComponent<GameSound>();
        // Distances are measured from the origin, where the camera looks: full volume up to 4,
        // silence from 30, and wholly to one side at 10 across.
        TestWorld.Set(sound, "_nearDistance", 4f);
        TestWorld.Set(sound, "_farDistance", 30f);
        TestWorld.Set(sound, "_panWidth", 10f);
        Recipe(o, "Coin", CueKind.CoinLanded, AudioBus.Effects);
        Recipe(o, "Click", CueKind.ButtonPressed, AudioBus.Interface);
        _world.Begin();
    }

    private void Recipe(SceneObject parent, string name, CueKind cue, AudioBus bus)
    {
        var r = _world.Add(name, parent: parent).AddComponent<SoundRecipe>();
        TestWorld.Set(r, "_cue", cue);
        TestWorld.Set(r, "_bus", bus);
        TestWorld.Set(r, "_variations", 1);
        TestWorld.Set(r, "_length", 0.1f);
    }

    /// <summary>The loudest left and right samples of one cue.</summary>
    private (float Left, float Right) Heard(CueKind kind, Vector3? place)
    {
        _world.Scene.Container.Resolve<IGameCues>().Raise(kind, new Cue(place));
        // 4,800 frames are 0.1 s, the length given to both recipes, so the peaks cover the whole
        // sound.
        var b = new float[2 * 4800];
        _audio.Mixer.Mix(b);
        return (Enumerable.Range(0, 4800).Max(f => MathF.Abs(b[2 * f])), Enumerable.Range(0, 4800).Max(f => MathF.Abs(b[2 * f + 1])));
    }

    [Fact]
    public void A_world_sound_is_full_at_the_cameras_target_fainter_far_away_and_on_its_side()
    {
        var near = Heard(CueKind.CoinLanded, new Vector3(0f, 0f, 1f));
        var far = Heard(CueKind.CoinLanded, new Vector3(0f, 0f, 20f));
        var left = Heard(CueKind.CoinLanded, new Vector3(-10f, 0f, 0f));
        var beyond = Heard(CueKind.CoinLanded, new Vector3(0f, 0f, 45f));

        // A centred sound gives each side √½, about 0.707, of its level, which keeps the total
        // power the same as it moves across. One unit from the target is still within the near
        // distance.
        Assert.Equal(0.5f * 0.707f, near.Left, 2);
        Assert.Equal(near.Left, near.Right, 2);
        // At 20 the sound lies between the near and far distances, so it must be fainter yet still
        // audible; 45 is past the far distance and exactly silent.
        Assert.True(far.Left < 0.6f * near.Left && far.Left > 0.1f * near.Left, $"{far} against {near}");
        Assert.True(left.Right < 0.01f && left.Left > 0.5f * near.Left, $"{left}");
        Assert.Equal((0f, 0f), beyond);
    }

    [Fact]
    public void An_interface_sound_is_heard_alike_wherever_its_cue_says_it_happened()
    {
        var here = Heard(CueKind.ButtonPressed, null);
        var far = Heard(CueKind.ButtonPressed, new Vector3(100f, 0f, 100f));

        Assert.Equal(0.5f * 0.707f, here.Left, 2);
        // Exact equality shows that the place has no influence at all: 100 units away would
        // silence a sound of the world.
        Assert.Equal(here, far);
    }
}
