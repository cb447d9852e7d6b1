using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>Drives a walking character's body from its navigation agent: "Blend" is the speed over the walking
/// speed, and the character turns to face where it walks (unless a tween is turning it, as at a counter).</summary>
public sealed class AgentAnimator : Component
{
    [SceneField] private NavAgent _agent = null!;
    /// <summary>The body's controller for characters with one body; visitors use their look selector's.</summary>
    [SceneField] private Animator? _animator;
    [SceneField] private VisitorCharacterSelector? _selector;
    /// <summary>How fast the character turns towards its walking direction, per second.</summary>
    [SceneField] private float _turnSpeed = 10f;

    protected override void LateUpdate()
    {
        var animator = _selector?.Animator ?? _animator;
        var velocity = _agent.Velocity;
        velocity.Y = 0f;
        var speed = velocity.Length();
        animator?.SetFloat("Blend", _agent.Speed > 0f ? Math.Clamp(speed / _agent.Speed, 0f, 1f) : 0f);
        if (speed < 0.05f || Scene.Tweens.IsTweening(SceneObject))
        {
            return;
        }
        var facing = MathUtil.LookRotation(velocity / speed, Vector3.UnitY);
        SceneObject.Rotation = MathUtil.Nlerp(SceneObject.Rotation, facing, Math.Clamp(_turnSpeed * Scene.Clock.DeltaTime, 0f, 1f));
    }
}
