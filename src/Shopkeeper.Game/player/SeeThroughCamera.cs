using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Player;

/// <summary>Keeps the shopkeeper in sight: every <see cref="Occluder"/> whose box the line from the camera to the
/// shopkeeper passes through fades to see-through, and back once the line is clear.</summary>
public sealed class SeeThroughCamera : Component
{
    [SceneField] private SceneObject _target = null!;
    /// <summary>The points looked at, as heights above the target's feet: the body is hidden when any of them is.</summary>
    [SceneField] private List<float> _targetHeights = new() { 0.4f, 1.6f };
    [SceneField(Min = 0, Max = 1)] private float _fadedAlpha = 0.3f;
    /// <summary>Fade per second: 1 / this is how long a full fade takes.</summary>
    [SceneField(Min = 0.01)] private float _fadeSpeed = 5f;
    private Occluder[] _occluders = Array.Empty<Occluder>();

    protected override void Start() =>
        _occluders = Scene.AllObjects().SelectMany(o => o.Components.OfType<Occluder>()).ToArray();

    protected override void LateUpdate()
    {
        if (Scene.MainCamera is not { } camera)
        {
            return;
        }
        var eye = camera.SceneObject.Position;
        var feet = _target.Position;
        var step = _fadeSpeed * Scene.Clock.DeltaTime;
        foreach (var occluder in _occluders)
        {
            if (!occluder.Enabled || !occluder.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            occluder.FadeTowards(Hides(occluder, eye, feet) ? _fadedAlpha : 1f, step);
        }
    }

    private bool Hides(Occluder occluder, Vector3 eye, Vector3 feet)
    {
        foreach (var height in _targetHeights)
        {
            if (occluder.Blocks(eye, feet + new Vector3(0f, height, 0f)))
            {
                return true;
            }
        }
        return false;
    }
}
