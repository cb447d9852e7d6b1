using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Spins its object about its own up axis.</summary>
public sealed class Rotator : Component
{
    [SceneField] private int _direction = 1;
    /// <summary>Degrees per second.</summary>
    [SceneField] private float _speed;

    protected override void Update() => SceneObject.Rotate(Vector3.UnitY, Scene.Clock.DeltaTime * _speed * _direction);
}
