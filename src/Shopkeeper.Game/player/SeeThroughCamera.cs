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
    // Each occluder's last answer and the transform version it was given for, with the line's ends they were given
    // for (kept out of the scene dump): while the camera, the shopkeeper and an occluder stand still, its answer
    // stands too, so a still frame tests nothing.
    private Sights _last;

    protected override void Start()
    {
        _occluders = Scene.AllObjects().SelectMany(o => o.Components.OfType<Occluder>()).ToArray();
        _last.Each = new Sight[_occluders.Length];
    }

    protected override void LateUpdate()
    {
        if (Scene.MainCamera is not { } camera)
        {
            return;
        }
        var eye = camera.SceneObject.Position;
        var feet = _target.Position;
        var step = _fadeSpeed * Scene.Clock.DeltaTime;
        var sameEnds = _last.Made && _last.Eye == eye && _last.Feet == feet;
        (_last.Eye, _last.Feet, _last.Made) = (eye, feet, true);
        for (var i = 0; i < _occluders.Length; i++)
        {
            var occluder = _occluders[i];
            ref var sight = ref _last.Each[i];
            if (!occluder.Enabled || !occluder.SceneObject.ActiveInHierarchy)
            {
                sight.Made = false;
                continue;
            }
            if (!sameEnds || !sight.Made || sight.Version != occluder.SceneObject.TransformVersion)
            {
                // Blocks reads the occluder's transform, so the version taken after it moves on at its next move.
                sight.Hides = Hides(occluder, eye, feet);
                sight.Version = occluder.SceneObject.TransformVersion;
                sight.Made = true;
            }
            occluder.FadeTowards(sight.Hides ? _fadedAlpha : 1f, step);
        }
    }

    private struct Sight
    {
        public int Version;
        public bool Hides;
        public bool Made;
    }

    private struct Sights
    {
        public Sight[] Each;
        public Vector3 Eye;
        public Vector3 Feet;
        public bool Made;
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
