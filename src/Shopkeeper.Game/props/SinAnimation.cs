using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Bobs an object up and down; the phase restarts exactly at 0 each cycle.</summary>
public sealed class SinAnimation : Component
{
    [SceneField] private SceneObject _mesh = null!;
    [SceneField] private float _amplitude = 1f;
    /// <summary>Bobs per second.</summary>
    [SceneField] private float _speed = 1f;
    private float _time;

    protected override void Update()
    {
        _time += Scene.Clock.DeltaTime * _speed;
        _mesh.LocalPosition = Vector3.UnitY * (MathF.Sin(_time * 2f * MathF.PI) * _amplitude);
        if (_time >= 1f)
        {
            _time = 0f;
        }
    }
}
