using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Keeps the camera rig at the offset it had from the player when the scene was made, leaning the camera
/// the way the player steers; it can glide away to show a target and glide back.</summary>
public sealed class CameraFollow : Component
{
    [SceneField] private float _strenght;
    [SceneField] private FloatingJoystick _joystick = null!;
    [SceneField] private SceneObject _followItem = null!;
    /// <summary>The box the followed point is kept in: the level sets it by the hall's walls, so a shopkeeper by the
    /// north wall does not leave the top of the window to the grass behind it. Unbounded when not set.</summary>
    [SceneField] private Vector3 _followMin = new(float.MinValue);
    [SceneField] private Vector3 _followMax = new(float.MaxValue);
    /// <summary>The rig's downward tilt in degrees while following and while showing a target, and the seconds the
    /// glide to or from a target and its tilt take.</summary>
    [SceneField(Min = 0, Max = 90)] private float _restingAngle = 49.5f;
    [SceneField(Min = 0, Max = 90)] private float _showcaseAngle = 30f;
    [SceneField(Min = 0)] private float _glideTime = 1f;
    [SceneField(Min = 0)] private float _tiltTime = 0.7f;
    private SceneObject _cameraTransform = null!;
    private SceneObject _actualTransform = null!;
    private Vector3 _spring;
    private Vector3 _direction;
    private bool _isFollowing;

    public Vector3 Spring => _spring;
    public bool IsFollowing => _isFollowing;

    protected override void Awake()
    {
        _actualTransform = SceneObject;
        _spring = _actualTransform.Position - _followItem.Position;
        _cameraTransform = _actualTransform.GetChild(0);
        _isFollowing = true;
    }

    protected override void LateUpdate()
    {
        if (!_isFollowing)
        {
            return;
        }
        _actualTransform.Position = FollowPoint + _spring;
        _direction.X = -_joystick.Vertical;
        _direction.Y = _joystick.Horizontal;
        _cameraTransform.LocalEulerAngles = new Vector3(_strenght * _direction.X, _strenght * _direction.Y, _strenght * _direction.Z);
    }

    public void MoveCameraToTarget(SceneObject target)
    {
        _isFollowing = false;
        Scene.Tweens.Move(_actualTransform, target.Position - new Vector3(0, 2, 0) + _spring * 0.9f, _glideTime, Ease.OutQuad);
        Scene.Tweens.RotateAxis(_actualTransform, 0, _showcaseAngle, _tiltTime, Ease.OutQuad);
    }

    /// <summary>Where the rig looks: the player, kept inside the framing box.</summary>
    public Vector3 FollowPoint => Vector3.Clamp(_followItem.Position, _followMin, _followMax);

    public void MoveToPlayer(Action? OnAnimationFinish)
    {
        Scene.Tweens.Move(_actualTransform, FollowPoint + _spring, _glideTime, Ease.OutQuad).OnComplete(() =>
        {
            EnableFollowing();
            OnAnimationFinish?.Invoke();
        });
        Scene.Tweens.RotateAxis(_actualTransform, 0, _restingAngle, _tiltTime, Ease.OutQuad);
    }

    public void EnableFollowing() => _isFollowing = true;
}
