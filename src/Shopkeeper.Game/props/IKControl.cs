using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Game.Props;

/// <summary>Places a character's hands on objects (the box it carries): sets the hand goals of its animation
/// controller each frame after all updates; the body animation reaches for them.</summary>
public sealed class IKControl : Component
{
#pragma warning disable IDE1006 // named as the level names it
    [SceneField] private bool ikActive;
#pragma warning restore IDE1006
    [SceneField] private SceneObject? _leftHandObj;
    [SceneField] private SceneObject? _rightHandObj;
    private Animator? _animator;
    private HandRig? _rig;

    public bool IkActive
    {
        get => ikActive;
        set => ikActive = value;
    }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _rig = GetComponent<HandRig>();
    }

    protected override void LateUpdate()
    {
        if (_animator == null)
        {
            return;
        }
        if (!ikActive)
        {
            _animator.LeftHandGoal = default;
            _animator.RightHandGoal = default;
            return;
        }
        // The hands reach as far as the carrying pose has come, so they rise with the arms, not ahead of them.
        var weight = _rig?.Weight ?? 1f;
        if (_leftHandObj != null)
        {
            _animator.LeftHandGoal = new HandGoal(weight, _leftHandObj.Position, _leftHandObj.Rotation);
        }
        if (_rightHandObj != null)
        {
            _animator.RightHandGoal = new HandGoal(weight, _rightHandObj.Position, _rightHandObj.Rotation);
        }
    }
}
