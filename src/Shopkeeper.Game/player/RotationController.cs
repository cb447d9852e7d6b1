using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;

namespace Shopkeeper.Game.Player;

/// <summary>Turns the shopkeeper smoothly towards the joystick direction; with the joystick at rest the facing stays.</summary>
public sealed class RotationController : Component
{
    [SceneField] private FloatingJoystick _joystick = null!;
    [SceneField] private float _rotateSpeed;
    private Vector3 _rotateDirection;
    private long _turnedFrame = -1;

    public Vector3 RotateDirection => _rotateDirection;

    protected override void Update() => Turn();

    /// <summary>This frame's turn, once a frame whoever asks first (the walk asks before it moves).</summary>
    public void Turn()
    {
        if (_turnedFrame == Scene.Clock.FrameCount)
        {
            return;
        }
        _turnedFrame = Scene.Clock.FrameCount;
        var h = _joystick.Horizontal;
        var v = _joystick.Vertical;
        if (h == 0f && v == 0f)
        {
            return;
        }
        var f = Math.Clamp(Scene.Clock.DeltaTime * _rotateSpeed, 0f, 1f);
        _rotateDirection += (new Vector3(h, 0f, v) - _rotateDirection) * f;
        // A reversal can pass exactly through zero; keep the facing rather than snap to the world's forward.
        if (_rotateDirection.LengthSquared() > 1e-10f)
        {
            SceneObject.Rotation = MathUtil.LookRotation(_rotateDirection, Vector3.UnitY);
        }
    }
}
