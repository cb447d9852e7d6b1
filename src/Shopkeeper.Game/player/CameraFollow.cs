using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Input;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.Tweens;

namespace Shopkeeper.Game.Player;

/// <summary>Keeps the camera rig at the offset it had from the player when the scene was made, leaning the camera
/// the way the player steers; it can glide away to show a target and glide back.</summary>
public sealed class CameraFollow : Component
{
    [SceneField] private float _strenght;
    [SceneField] private FloatingJoystick _joystick = null!;
    [SceneField] private SceneObject _followItem = null!;
    /// <summary>The box the followed point is kept in: the level sets it by the hall's walls, so a shopkeeper by the
    /// north wall does not leave the top of the window to the grass behind it. Unbounded when not set.</summary>
    [SceneField] private Vector3 _followMin = new(float.MinValue);
    [SceneField] private Vector3 _followMax = new(float.MaxValue);
    /// <summary>The floor rectangle the view keeps inside (x and z, the least and the most): the level sets it by the
    /// building's walls, so that by a wall the frame shows the shop rather than the grass outside it. The frame's
    /// bottom edge (at its middle), its left and right edges at the height of its middle and, on the far side, its
    /// middle are held inside (beyond the far wall the wall itself fills the frame's top); a view wider than the
    /// rectangle is centred on it. A purchase that opens more of the
    /// building widens it (<see cref="WidenView"/>). Unbounded when not set.</summary>
    [SceneField] private Vector2 _viewMin = new(float.MinValue);
    [SceneField] private Vector2 _viewMax = new(float.MaxValue);
    /// <summary>While showing a target, the followed object is kept at least this share of the frame inside its
    /// edges: the glide stops short of the target towards it when both would not fit otherwise. 0 (unset) glides
    /// to the target's own view point whatever it leaves out.</summary>
    [SceneField(Min = 0, Max = 0.45)] private float _showcaseMargin;
    /// <summary>The rig's downward tilt in degrees while following and while showing a target, and the seconds the
    /// glide to or from a target and its tilt take.</summary>
    [SceneField(Min = 0, Max = 90)] private float _restingAngle = 49.5f;
    [SceneField(Min = 0, Max = 90)] private float _showcaseAngle = 30f;
    [SceneField(Min = 0)] private float _glideTime = 1f;
    [SceneField(Min = 0)] private float _tiltTime = 0.7f;
    private SceneObject _cameraTransform = null!;
    private SceneObject _actualTransform = null!;
    private Vector3 _spring;
    private Vector3 _direction;
    private bool _isFollowing;
    private Edges _edges;

    public Vector3 Spring => _spring;
    public bool IsFollowing => _isFollowing;

    protected override void Awake()
    {
        _actualTransform = SceneObject;
        _spring = _actualTransform.Position - _followItem.Position;
        _cameraTransform = _actualTransform.GetChild(0);
        _isFollowing = true;
    }

    protected override void LateUpdate()
    {
        if (!_isFollowing)
        {
            return;
        }
        _actualTransform.Position = FollowPoint + _spring;
        _direction.X = -_joystick.Vertical;
        _direction.Y = _joystick.Horizontal;
        _cameraTransform.LocalEulerAngles = new Vector3(_strenght * _direction.X, _strenght * _direction.Y, _strenght * _direction.Z);
    }

    public void MoveCameraToTarget(SceneObject target)
    {
        _isFollowing = false;
        Scene.Tweens.Move(_actualTransform, ShowcasePosition(target.Position), _glideTime, Ease.OutQuad);
        Scene.Tweens.RotateAxis(_actualTransform, 0, _showcaseAngle, _tiltTime, Ease.OutQuad);
    }

    /// <summary>Where the glide to <paramref name="target"/> ends: looking at it from most of the usual offset, moved
    /// towards the followed object just as far as keeps that object in the frame too, as long as the target stays in
    /// it (three quarters of the way at most).</summary>
    public Vector3 ShowcasePosition(Vector3 target)
    {
        var end = target - new Vector3(0, 2, 0) + _spring * 0.9f;
        if (_showcaseMargin <= 0f)
        {
            return end;
        }
        var rotation = MathUtil.Euler(_showcaseAngle, 0f, 0f);
        var toPlayer = (_followItem.Position - target) with { Y = 0f };
        var best = end;
        for (var step = 0; step <= 15; step++)
        {
            var at = end + toPlayer * (step * 0.05f);
            if (!InFrame(target, at, rotation, _showcaseMargin))
            {
                break;
            }
            best = at;
            if (InFrame(_followItem.Position, at, rotation, _showcaseMargin))
            {
                break;
            }
        }
        return best;
    }

    /// <summary>Where the rig looks: the player, kept inside the framing box and with the view inside the
    /// building's floor.</summary>
    public Vector3 FollowPoint
    {
        get
        {
            var p = Vector3.Clamp(_followItem.Position, _followMin, _followMax);
            if (_viewMin.X <= float.MinValue && _viewMax.X >= float.MaxValue && _viewMin.Y <= float.MinValue && _viewMax.Y >= float.MaxValue)
            {
                return p;
            }
            var edges = RestingEdges();
            p.X = Within(p.X, _viewMin.X - (edges.Left?.X ?? float.MinValue), _viewMax.X - (edges.Right?.X ?? float.MaxValue));
            p.Z = Within(p.Z, _viewMin.Y - (edges.Bottom?.Z ?? float.MinValue), _viewMax.Y - (edges.Middle?.Z ?? float.MaxValue));
            return p;
        }
    }

    // Where the resting view's edges meet the floor, from the followed point's feet, also while the rig is still
    // tilted from a showcase on its way back. They change only with the tilt, the camera's place on the rig, its
    // field of view or the screen's shape, so they are worked out again only when one of those did.
    private Edges RestingEdges()
    {
        var fov = FieldOfView;
        var screen = Scene.Input.ScreenSize;
        var eye = _cameraTransform.LocalPosition;
        if (_edges.Made && _edges.Angle == _restingAngle && _edges.Fov == fov && _edges.Screen == screen && _edges.Eye == eye && _edges.Spring == _spring)
        {
            return _edges;
        }
        var rotation = MathUtil.Euler(_restingAngle, 0f, 0f);
        _edges = new Edges
        {
            Left = FloorHit(-1f, 0f, rotation),
            Right = FloorHit(1f, 0f, rotation),
            Bottom = FloorHit(0f, -1f, rotation),
            Middle = FloorHit(0f, 0f, rotation),
            Angle = _restingAngle,
            Fov = fov,
            Screen = screen,
            Eye = eye,
            Spring = _spring,
            Made = true,
        };
        return _edges;
    }

    /// <summary>Makes the rectangle the view keeps inside take in a floor too (its box mesh, as it lies): more of the
    /// building is open.</summary>
    public void WidenView(SceneObject floor)
    {
        if (floor.GetComponent<MeshRenderer>() is not { } mesh)
        {
            return;
        }
        var half = mesh.Size * floor.LossyScale * 0.5f;
        var center = floor.TransformPoint(mesh.Center);
        _viewMin = Vector2.Min(_viewMin, new Vector2(center.X - half.X, center.Z - half.Z));
        _viewMax = Vector2.Max(_viewMax, new Vector2(center.X + half.X, center.Z + half.Z));
    }

    // v inside [lo, hi]; the middle when the range is empty (the view is larger than the rectangle).
    private static float Within(float v, float lo, float hi) => lo > hi ? (lo + hi) * 0.5f : Math.Clamp(v, lo, hi);

    // Where the ray through the frame's point (x, y from −1 to 1, y up) meets the floor, from the followed point's
    // feet, with the rig turned so; null for a ray that never comes down to it.
    private Vector3? FloorHit(float x, float y, Quaternion rotation)
    {
        var (tanX, tanY) = Tangents();
        var eye = _spring + Vector3.Transform(_cameraTransform.LocalPosition, rotation);
        var dir = Vector3.Transform(new Vector3(x * tanX, y * tanY, 1f), rotation);
        if (dir.Y >= -1e-4f || eye.Y <= 0f)
        {
            return null;
        }
        return eye + dir * (-eye.Y / dir.Y);
    }

    private float FieldOfView => _cameraTransform.GetComponent<Camera>()?.FieldOfView ?? 45f;

    private (float X, float Y) Tangents()
    {
        var fov = FieldOfView;
        var tanY = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        var screen = Scene.Input.ScreenSize;
        var aspect = screen.X > 0f && screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
        return (tanY * aspect, tanY);
    }

    // Whether a world point lies in the frame, a margin inside its edges, from the rig at a place and turn.
    private bool InFrame(Vector3 point, Vector3 rigAt, Quaternion rotation, float margin)
    {
        var eye = rigAt + Vector3.Transform(_cameraTransform.LocalPosition, rotation);
        var c = Vector3.Transform(point - eye, Quaternion.Inverse(rotation));
        if (c.Z <= 0f)
        {
            return false;
        }
        var (tanX, tanY) = Tangents();
        var limit = 1f - 2f * margin;
        return MathF.Abs(c.X / (c.Z * tanX)) <= limit && MathF.Abs(c.Y / (c.Z * tanY)) <= limit;
    }

    public void MoveToPlayer(Action? OnAnimationFinish)
    {
        Scene.Tweens.Move(_actualTransform, FollowPoint + _spring, _glideTime, Ease.OutQuad).OnComplete(() =>
        {
            EnableFollowing();
            OnAnimationFinish?.Invoke();
        });
        Scene.Tweens.RotateAxis(_actualTransform, 0, _restingAngle, _tiltTime, Ease.OutQuad);
    }

    public void EnableFollowing() => _isFollowing = true;

    // Kept out of the scene dump: what the edges were worked out for, and them.
    private struct Edges
    {
        public Vector3? Left;
        public Vector3? Right;
        public Vector3? Bottom;
        public Vector3? Middle;
        public float Angle;
        public float Fov;
        public Vector2 Screen;
        public Vector3 Eye;
        public Vector3 Spring;
        public bool Made;
    }
}
