using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Navigation;

namespace Shopkeeper.Game.Characters;

/// <summary>An employee's walk: "Blend" is half while its agent moves and nothing while it stands.</summary>
public sealed class EmploeeAnimator : Component
{
    public const string BlendParameter = "Blend";
    public const float WalkBlend = 0.5f;

    [SceneField] private NavAgent _navMeshAgent = null!;
    private Animator? _animator;
    private AnimatorParameter _blend;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _blend = _animator?.FloatParameter(BlendParameter) ?? default;
    }

    protected override void LateUpdate() =>
        _animator?.SetFloat(_blend, _navMeshAgent.Velocity.Length() > 0f ? WalkBlend : 0f);
}
