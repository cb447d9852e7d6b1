using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The shopkeeper's procedural body animation: a walk cycle whose pace and swing follow "Blend", a small
/// bob, and the carrying pose (arms forward) blended in by the hand rig's weight.</summary>
public sealed class BodyAnimator : Component
{
    [SceneField] private SceneObject _rig = null!;
    [SceneField] private SceneObject _leftLeg = null!;
    [SceneField] private SceneObject _rightLeg = null!;
    [SceneField] private SceneObject _leftArm = null!;
    [SceneField] private SceneObject _rightArm = null!;
    [SceneField] private HandRig? _handRig;
    /// <summary>Steps per second at full speed (two steps make one cycle).</summary>
    [SceneField] private float _stepsPerSecond = 3.2f;
    [SceneField] private float _legSwing = 35f;
    [SceneField] private float _armSwing = 30f;
    [SceneField] private float _bobHeight = 0.06f;
    /// <summary>How far the arms reach forward while carrying, in degrees.</summary>
    [SceneField] private float _carryAngle = 75f;
    private Animator? _animator;
    private float _phase;
    private float _restHeight;

    public float Phase => _phase;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _restHeight = _rig.LocalPosition.Y;
    }

    protected override void Update()
    {
        var blend = _animator?.GetFloat("Blend") ?? 0f;
        // Pace follows the speed factor, so the feet never slide at low speed.
        _phase = (_phase + Scene.Clock.DeltaTime * _stepsPerSecond * 0.5f * blend) % 1f;
        var swing = MathF.Sin(_phase * 2f * MathF.PI);
        var carry = _handRig?.Weight ?? ((_animator?.GetBool("IsWithBox") ?? false) ? 1f : 0f);
        _leftLeg.LocalRotation = MathUtil.Euler(swing * _legSwing * blend, 0, 0);
        _rightLeg.LocalRotation = MathUtil.Euler(-swing * _legSwing * blend, 0, 0);
        var walkArm = swing * _armSwing * blend;
        var armL = -walkArm * (1f - carry) - _carryAngle * carry;
        var armR = walkArm * (1f - carry) - _carryAngle * carry;
        _leftArm.LocalRotation = MathUtil.Euler(armL, 0, 0);
        _rightArm.LocalRotation = MathUtil.Euler(armR, 0, 0);
        var bob = MathF.Abs(MathF.Sin(_phase * 2f * MathF.PI)) * _bobHeight * blend;
        var p = _rig.LocalPosition;
        _rig.LocalPosition = new Vector3(p.X, _restHeight + bob, p.Z);
    }
}
