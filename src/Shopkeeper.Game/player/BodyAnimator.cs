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
    /// <summary>A bool parameter that raises the right arm straight ahead (aiming a held prop); empty for none.</summary>
    [SceneField] private string _aimParameter = "";
    private Animator? _animator;
    private float _phase;
    private float _restHeight;
    private Written _written;

    public float Phase => _phase;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _restHeight = _rig.LocalPosition.Y;
    }

    protected override void Update()
    {
        var blend = _animator?.GetFloat("Blend") ?? 0f;
        var carry = _handRig?.Weight ?? ((_animator?.GetBool("IsWithBox") ?? false) ? 1f : 0f);
        var aim = _aimParameter.Length > 0 && (_animator?.GetBool(_aimParameter) ?? false);
        var reaching = _animator != null && (_animator.LeftHandGoal.Weight > 0f || _animator.RightHandGoal.Weight > 0f);
        // Standing still, with the same carrying pose and nothing to reach for, the pose is the one written last.
        var still = blend == 0f && !reaching;
        if (still && _written.Still && carry == _written.Carry && aim == _written.Aim)
        {
            return;
        }
        _written = new Written { Still = still, Carry = carry, Aim = aim };
        // Pace follows the speed factor, so the feet never slide at low speed.
        _phase = (_phase + Scene.Clock.DeltaTime * _stepsPerSecond * 0.5f * blend) % 1f;
        var swing = MathF.Sin(_phase * 2f * MathF.PI);
        _leftLeg.LocalRotation = MathUtil.Euler(swing * _legSwing * blend, 0, 0);
        _rightLeg.LocalRotation = MathUtil.Euler(-swing * _legSwing * blend, 0, 0);
        var walkArm = swing * _armSwing * blend;
        var armL = -walkArm * (1f - carry) - _carryAngle * carry;
        var armR = walkArm * (1f - carry) - _carryAngle * carry;
        if (aim)
        {
            armR = -90f;
        }
        _leftArm.LocalRotation = MathUtil.Euler(armL, 0, 0);
        _rightArm.LocalRotation = MathUtil.Euler(armR, 0, 0);
        if (_animator != null)
        {
            Reach(_leftArm, _animator.LeftHandGoal);
            Reach(_rightArm, _animator.RightHandGoal);
        }
        var bob = MathF.Abs(MathF.Sin(_phase * 2f * MathF.PI)) * _bobHeight * blend;
        var p = _rig.LocalPosition;
        _rig.LocalPosition = new Vector3(p.X, _restHeight + bob, p.Z);
    }

    /// <summary>Turns an arm (which hangs along its local −y) so its hand points at the goal, by the goal's weight.</summary>
    private static void Reach(SceneObject arm, HandGoal goal)
    {
        if (goal.Weight <= 0f || arm.Parent == null)
        {
            return;
        }
        var toGoal = goal.Position - arm.Position;
        if (toGoal.LengthSquared() < 1e-6f)
        {
            return;
        }
        var local = Vector3.Normalize(Vector3.Transform(toGoal, Quaternion.Inverse(arm.Parent.Rotation)));
        var aim = FromTo(-Vector3.UnitY, local);
        arm.LocalRotation = MathUtil.Nlerp(arm.LocalRotation, aim, Math.Clamp(goal.Weight, 0f, 1f));
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var w = 1f + Vector3.Dot(from, to);
        if (w < 1e-5f)
        {
            // Opposite directions: half a turn about any axis square to them.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        return Quaternion.Normalize(new Quaternion(axis, w));
    }

    /// <summary>What the pose written last was made from. (Kept in one value of its own: a cache, not the body's
    /// state, so it stays out of the scene dump.)</summary>
    private struct Written
    {
        public bool Still;
        public float Carry;
        public bool Aim;
    }
}
