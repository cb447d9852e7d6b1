using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Animation;

/// <summary>Makes a carried pile sway. It sits on the stack holder, whose items form a chain: the first item is the
/// holder's child 1 and every further item is child 1 of the item below it (child 0 is always a model). A damped
/// spring follows the holder's changes of velocity, so the pile leans away from where it is pushed, overshoots a
/// little and settles; each link tilts by a share of the lean that grows with its height, the shares adding up to
/// the lean of the top. Disabling it puts every link straight again.</summary>
public sealed class SpringBones : Component
{
    private Vector3 _lastPosition;
    private Vector3 _lastVelocity;
    // The lag of a virtual tip one unit above the holder, in world X and Z, and its rate of change.
    private Vector2 _lag;
    private Vector2 _lagSpeed;
    private int _samples;

    /// <summary>How hard the spring pulls the pile back upright, per second squared.</summary>
    [SceneField] public float Stiffness { get; set; } = 60f;
    /// <summary>How fast a swing dies out, per second.</summary>
    [SceneField] public float Damping { get; set; } = 9f;
    /// <summary>The most the top of the pile leans, in degrees.</summary>
    [SceneField] public float MaxAngle { get; set; } = 10f;
    /// <summary>How much of the spring's lag becomes lean: 0 for a rigid pile.</summary>
    [SceneField] public float Influence { get; set; } = 0.6f;

    /// <summary>The lean of the top of the pile against the holder, in degrees.</summary>
    public float LeanAngle { get; private set; }

    protected internal override void OnDisable()
    {
        for (var link = NextLink(SceneObject); link != null; link = NextLink(link))
        {
            link.LocalRotation = Quaternion.Identity;
        }
        _lag = Vector2.Zero;
        _lagSpeed = Vector2.Zero;
        _samples = 0;
        LeanAngle = 0f;
    }

    protected internal override void LateUpdate()
    {
        var dt = Scene.Clock.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var position = SceneObject.Position;
        if (_samples == 0)
        {
            // The first frames after enabling only learn where the holder is and how fast it goes, so a pile
            // picked up while running does not start with a jolt.
            _lastPosition = position;
            _samples = 1;
            return;
        }
        var velocity = (position - _lastPosition) / dt;
        var change = _samples == 1 ? Vector3.Zero : velocity - _lastVelocity;
        _samples = 2;
        _lastPosition = position;
        _lastVelocity = velocity;
        // Semi-implicit Euler: a change of velocity kicks the tip the other way, the spring brings it back.
        _lagSpeed += (-Stiffness * _lag - Damping * _lagSpeed) * dt - new Vector2(change.X, change.Z);
        _lag += _lagSpeed * dt;
        Bend();
    }

    private void Bend()
    {
        var lag = _lag * Influence;
        var length = lag.Length();
        LeanAngle = MathF.Min(MathF.Atan(length) * MathUtil.Rad2Deg, MathF.Max(MaxAngle, 0f));
        var links = 0;
        for (var link = NextLink(SceneObject); link != null; link = NextLink(link))
        {
            links++;
        }
        if (links == 0)
        {
            return;
        }
        // Turning about up × lag tilts the up axis towards the lag; the axis goes into the holder's frame,
        // which every link shares but for the few degrees of the links below it.
        var axis = length > 1e-6f ? Vector3.Cross(Vector3.UnitY, new Vector3(lag.X, 0f, lag.Y) / length) : Vector3.UnitX;
        axis = Vector3.Transform(axis, Quaternion.Conjugate(SceneObject.Rotation));
        var share = LeanAngle * MathUtil.Deg2Rad / (links * (links + 1) / 2f);
        var height = 1;
        for (var link = NextLink(SceneObject); link != null; link = NextLink(link))
        {
            link.LocalRotation = Quaternion.CreateFromAxisAngle(axis, share * height++);
        }
    }

    /// <summary>The next item up the pile: child 1, as child 0 is the model.</summary>
    private static SceneObject? NextLink(SceneObject below) => below.ChildCount > 1 ? below.GetChild(1) : null;
}
