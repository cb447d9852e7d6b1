/*
 * Unless blocked, LateUpdate hands the walk's current speed, as a share of its full speed, to the
 * Animator on the same object. The block and unblock calls start in MovementController and arrive
 * through MoveMeshAnimation; while blocked, Blend is left at its last value.
 */
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Player;

/// <summary>Feeds the speed factor to the body animation as "Blend".</summary>
public sealed class CharacterAnimator : Component
{
    [SceneField] private MovementController _movementController = null!;
    private Animator? _animator;
    private AnimatorParameter _blend;
    private bool _isControllerBlocked;

    public bool IsControllerBlocked => _isControllerBlocked;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _blend = _animator?.FloatParameter("Blend") ?? default;
    }

    public void OnBlockControll() => _isControllerBlocked = true;

    public void OnUnblockControll() => _isControllerBlocked = false;

    protected override void LateUpdate()
    {
        if (_isControllerBlocked || _animator == null)
        {
            return;
        }
        // CharacterSpeed is MovementSpeed times Acceleration, so the quotient is Acceleration: 1.5
        // / 3 sets 0.5.
        _animator.SetFloat(_blend, _movementController.CharacterSpeed / _movementController.MovementSpeed);
    }
}
