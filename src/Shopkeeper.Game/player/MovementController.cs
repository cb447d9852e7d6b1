using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Game.Player;

/// <summary>Walks the shopkeeper straight ahead along its facing. The speed factor rises while the joystick is held
/// (a press that began on a button is not) and falls when it is let go; the joystick steers through
/// <see cref="RotationController"/>, which turns first, so each frame walks along that frame's facing.</summary>
public sealed class MovementController : Component
{
    /// <summary>Push away from a solid collider that overlaps the player's trigger volume, in units per second.</summary>
    private const float PushSpeed = 5f;

    [SceneField] private FloatingJoystick _joystick = null!;
    [SceneField] private RotationController? _rotationController;
    [SceneField] private MoveMeshAnimation _moveMeshAnimation = null!;
    [SceneField] private float _movementSpeed;
    [SceneField] private float _accelerationSpeed;
    private CharacterController? _characterController;
    private SceneObject _player = null!;
    private bool _isControllerBlocked;

    /// <summary>Speed factor in [0, 1].</summary>
    public float Acceleration { get; private set; }

    public float MovementSpeed => _movementSpeed;
    public float CharacterSpeed => _movementSpeed * Acceleration;
    public bool IsControllerBlocked => _isControllerBlocked;

    protected override void Awake()
    {
        _characterController = GetComponent<CharacterController>();
        _player = SceneObject;
    }

    public void BlockControll()
    {
        _isControllerBlocked = true;
        _moveMeshAnimation.OnBlockControll();
    }

    public void UnblockControll()
    {
        _isControllerBlocked = false;
        _moveMeshAnimation.OnUnblockControll();
    }

    protected override void Update()
    {
        if (_isControllerBlocked)
        {
            return;
        }
        var dt = Scene.Clock.DeltaTime;
        var d = dt * _accelerationSpeed;
        Acceleration = _joystick.IsHeld ? Math.Min(1f, Acceleration + d) : Math.Max(0f, Acceleration - d);
        _rotationController?.Turn();
        Move(_player.Forward * (_movementSpeed * Acceleration) * dt);
    }

    // The first step of an overlap arrives as an enter, the later ones as stays: the push runs on every one of them.
    protected override void OnTriggerEnter(Collider other) => PushAway(other);

    protected override void OnTriggerStay(Collider other) => PushAway(other);

    private void PushAway(Collider other)
    {
        if (other.IsTrigger)
        {
            return;
        }
        var away = _player.Position - other.SceneObject.Position;
        // Standing exactly on the collider's centre gives no direction to push in.
        if (away.LengthSquared() < 1e-8f)
        {
            return;
        }
        Move(Vector3.Normalize(away) * Scene.Clock.FixedDeltaTime * PushSpeed);
    }

    private void Move(Vector3 delta)
    {
        if (_characterController != null)
        {
            _characterController.Move(delta);
        }
        else
        {
            _player.Position += delta;
        }
        var p = _player.Position;
        _player.Position = new Vector3(p.X, 0f, p.Z);
    }
}
