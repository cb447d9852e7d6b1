/*
 * Scales the mesh by two waves of one running phase, which advances only while the joystick is off
 * centre and control is not blocked. MovementController's block and unblock calls enter here and
 * go on to CharacterAnimator, so both animations stop and resume together.
 */
using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;

namespace Shopkeeper.Game.Player;

/// <summary>A squash-and-stretch wobble of the body mesh while the joystick is deflected.</summary>
public sealed class MoveMeshAnimation : Component
{
    [SceneField] private FloatingJoystick _joystick = null!;
    [SceneField] private CharacterAnimator _characterAnimator = null!;
    [SceneField] private SceneObject _mesh = null!;
    [SceneField] private float _speed;
    [SceneField] private float _amplitude;
    private Vector2 _direction;
    private float _time;
    private bool _isControllerBlocked;

    public void OnBlockControll()
    {
        _isControllerBlocked = true;
        _characterAnimator.OnBlockControll();
    }

    public void OnUnblockControll()
    {
        _isControllerBlocked = false;
        _characterAnimator.OnUnblockControll();
    }

    protected override void Update()
    {
        if (_isControllerBlocked)
        {
            return;
        }
        _direction = new Vector2(_joystick.Horizontal, _joystick.Vertical);
        // At rest the phase and the mesh's last scale both stay, so the wobble picks up where it
        // stopped.
        if (_direction.Length() == 0f)
        {
            return;
        }
        _time += Scene.Clock.DeltaTime * _speed;
        var a = MathF.Sin(_time * MathF.PI);
        var b = MathF.Cos(_time * MathF.PI + 0.5f);
        // With _amplitude 0.2 this is 0.9: X then swings between 0.8 and 1, Y between 0.7 and 1.1.
        var baseScale = 1f - _amplitude * 0.5f;
        _mesh.LocalScale = new Vector3(baseScale + a * _amplitude * 0.5f, baseScale - b * _amplitude, 1f);
    }
}
