using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;
using Shopkeeper.Game.Bodies;

namespace Shopkeeper.Game.Characters;

/// <summary>Drives a walking character's body from its navigation agent: "Blend" is the speed over the walking
/// speed, so the walk cycle keeps pace with the feet. (The agent turns the character to face where it walks.)</summary>
public sealed class AgentAnimator : Component
{
    [SceneField] private NavAgent _agent = null!;
    /// <summary>The body's controller for characters with one body; visitors use their look selector's.</summary>
    [SceneField] private Animator? _animator;
    [SceneField] private VisitorCharacterSelector? _selector;
    private Blend _blend;

    protected override void LateUpdate()
    {
        var animator = _selector?.Animator ?? _animator;
        if (animator == null)
        {
            return;
        }
        var velocity = _agent.Velocity;
        var speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        if (animator != _blend.Of)
        {
            _blend = new Blend(animator, animator.FloatParameter("Blend"));
        }
        animator.SetFloat(_blend.Parameter, _agent.Speed > 0f ? Math.Clamp(speed / _agent.Speed, 0f, 1f) : 0f);
    }

    /// <summary>"Blend" of the animator it was last written to, looked up again only when the body changes. (One
    /// value of its own: bookkeeping, not the character's state, so the scene dump passes it over.)</summary>
    private readonly record struct Blend(Animator? Of, AnimatorParameter Parameter);
}
