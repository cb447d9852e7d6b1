using System.Numerics;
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
    // Where each hand object stood when last read, by its transform's version (kept out of the scene dump): a box
    // held still is not measured again up its whole chain every frame.
    private Held _left;
    private Held _right;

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
            _animator.LeftHandGoal = _left.Goal(_leftHandObj, weight);
        }
        if (_rightHandObj != null)
        {
            _animator.RightHandGoal = _right.Goal(_rightHandObj, weight);
        }
    }

    private struct Held
    {
        private SceneObject? _of;
        private int _version;
        private Vector3 _position;
        private Quaternion _rotation;

        public HandGoal Goal(SceneObject hand, float weight)
        {
            var version = hand.TransformVersion;
            if (!ReferenceEquals(_of, hand) || _version != version)
            {
                (_of, _version, _position, _rotation) = (hand, version, hand.Position, hand.Rotation);
            }
            return new HandGoal(weight, _position, _rotation);
        }
    }
}
