using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Game.Cues;

namespace Shopkeeper.Game.Props;

/// <summary>Plays a particle burst on a timer while enabled (a muzzle flash, a sparkle), or only when told to. A gun's
/// muzzle flash is a shot, and each one is cued.</summary>
public sealed class ParticlesPlay : Component
{
    private const string ShootCall = "Shoot";

    /// <summary>Seconds between timed bursts.</summary>
    [SceneField] private float _animationSpeed = 1f;
    [SceneField] private ParticleSystem _particleSystem = null!;
    [SceneField] private bool _isDisableInvoking;
    [SceneField] private bool _isGunShot;
    [Inject] private IGameCues _cues = null!;
    private Action? _shoot;

    protected override void Awake() => _shoot = Shoot;

    protected override void OnEnable()
    {
        if (!_isDisableInvoking)
        {
            InvokeRepeating(ShootCall, _shoot!, _animationSpeed, _animationSpeed);
        }
    }

    protected override void OnDisable()
    {
        if (!_isDisableInvoking)
        {
            CancelInvoke(ShootCall);
        }
    }

    public void Shoot()
    {
        _particleSystem.Play();
        if (_isGunShot)
        {
            _cues.OnGunShot.Raise(Cue.At(SceneObject));
        }
    }
}
