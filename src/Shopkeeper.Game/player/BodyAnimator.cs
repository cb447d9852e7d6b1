using System.Numerics;
using Shopkeeper.Engine.Animation;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Player;

/// <summary>The shopkeeper's procedural body animation: a walk cycle whose pace and swing follow "Blend", a small
/// bob, and the carrying pose (arms forward) blended in by the hand rig's weight.</summary>
public sealed class BodyAnimator : Component, ICatchUp
{
    /// <summary>A body is looked for in the view as a sphere of this radius about its middle: generous, so one at the
    /// edge of the screen counts as seen.</summary>
    private const float ViewRadius = 2.5f;
    private const float FarDistance = 45f;
    private const int FarEvery = 2;
    private const int OffScreenEvery = 8;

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
    /// <summary>While aiming, a shot every this many seconds (the first one interval after the aim is raised); 0 for
    /// none. Each shot runs <see cref="_onShot"/>, the animation's event (the gun's muzzle flash).</summary>
    [SceneField(Min = 0)] private float _shotInterval;
    [SceneField] private ActionList _onShot = new();
    private float _sinceShot;
    private Animator? _animator;
    private AnimatorParameter _blend;
    private AnimatorParameter _withBox;
    private AnimatorParameter _aim;
    private float _phase;
    private float _restHeight;
    private Pose _pose;

    public float Phase => _phase;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        if (_animator != null)
        {
            _blend = _animator.FloatParameter("Blend");
            _withBox = _animator.BoolParameter("IsWithBox");
            _aim = _animator.BoolParameter(_aimParameter);
        }
        _restHeight = _rig.LocalPosition.Y;
        _pose.Stagger = (int)(Scene.Clock.FrameCount % OffScreenEvery);
    }

    protected override void Update()
    {
        var blend = _animator?.GetFloat(_blend) ?? 0f;
        var carry = _handRig?.Weight ?? ((_animator?.GetBool(_withBox) ?? false) ? 1f : 0f);
        var aim = _aimParameter.Length > 0 && (_animator?.GetBool(_aim) ?? false);
        Shots(aim);
        var reaching = _animator != null && (_animator.LeftHandGoal.Weight > 0f || _animator.RightHandGoal.Weight > 0f);
        // Standing still, with the same carrying pose and nothing to reach for, the pose is the one written last.
        var still = blend == 0f && !reaching;
        if (still && _pose.Still && !_pose.Lagging && carry == _pose.Carry && aim == _pose.Aim)
        {
            return;
        }
        // Pace follows the speed factor, so the feet never slide at low speed. The phase runs on every frame, so a
        // pose written late is the one this frame would have written.
        _phase = (_phase + Scene.Clock.DeltaTime * _stepsPerSecond * 0.5f * blend) % 1f;
        _pose = new Pose { Still = still, Carry = carry, Aim = aim, Blend = blend, Stagger = _pose.Stagger };
        // Reaching reads the world around the body as it is now, so that pose cannot wait.
        if (!reaching && !DueThisFrame())
        {
            _pose.Lagging = true;
            return;
        }
        Write(reach: true);
    }

    /// <summary>The shooting animation's event: a shot each interval while aiming.</summary>
    private void Shots(bool aim)
    {
        if (!aim || _shotInterval <= 0f)
        {
            _sinceShot = 0f;
            return;
        }
        _sinceShot += Scene.Clock.DeltaTime;
        if (_sinceShot >= _shotInterval)
        {
            _sinceShot -= _shotInterval;
            _onShot.Invoke();
        }
    }

    /// <summary>A body switched off keeps the pose of its last step, as if written then.</summary>
    protected override void OnDisable() => CatchUp();

    /// <summary>Writes the pose this frame's step left pending (a body off screen), as the step would have.</summary>
    public void CatchUp()
    {
        if (_pose.Lagging)
        {
            // A pose left pending had nothing to reach for in its step; the hands' goals may have moved on since.
            Write(reach: false);
        }
    }

    /// <summary>Off screen a body steps its bones one frame in <see cref="OffScreenEvery"/>, far away one in
    /// <see cref="FarEvery"/>; each body on frames of its own, so the crowd's work spreads evenly.</summary>
    private bool DueThisFrame()
    {
        if (Scene.MainCamera is not { } camera)
        {
            return true;
        }
        var center = SceneObject.Position + new Vector3(0f, ViewRadius * 0.5f, 0f);
        var every = !camera.FrameFrustum(Scene.Input.ScreenSize).Contains(center, ViewRadius) ? OffScreenEvery
            : Vector3.DistanceSquared(center, camera.SceneObject.Position) > FarDistance * FarDistance ? FarEvery
            : 1;
        return (Scene.Clock.FrameCount + _pose.Stagger) % every == 0;
    }

    private void Write(bool reach)
    {
        _pose.Lagging = false;
        var blend = _pose.Blend;
        var carry = _pose.Carry;
        var swing = MathF.Sin(_phase * 2f * MathF.PI);
        _leftLeg.LocalRotation = MathUtil.Euler(swing * _legSwing * blend, 0, 0);
        _rightLeg.LocalRotation = MathUtil.Euler(-swing * _legSwing * blend, 0, 0);
        var walkArm = swing * _armSwing * blend;
        var armL = -walkArm * (1f - carry) - _carryAngle * carry;
        var armR = walkArm * (1f - carry) - _carryAngle * carry;
        if (_pose.Aim)
        {
            armR = -90f;
        }
        _leftArm.LocalRotation = MathUtil.Euler(armL, 0, 0);
        _rightArm.LocalRotation = MathUtil.Euler(armR, 0, 0);
        if (reach && _animator != null)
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

    /// <summary>What the pose of the last step was made from, and whether it still waits to be written. (One value
    /// of its own: bookkeeping, not the body's state, so the scene dump passes it over.)</summary>
    private struct Pose
    {
        public bool Still;
        public bool Lagging;
        public float Carry;
        public bool Aim;
        public float Blend;
        public int Stagger;
    }
}
