using System.Numerics;
using Shopkeeper.Engine.Core;

namespace Shopkeeper.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward axis (+Z), up along its up axis.
/// Screen space: x right, y down, in window pixels.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    [SceneField] public float FieldOfView { get; set; } = 45f;
    [SceneField] public float Near { get; set; } = 0.1f;
    [SceneField] public float Far { get; set; } = 200f;

    private KeptFrustum _kept = new() { Frame = -1 };

    protected internal override void OnEnable() => Scene.Cameras.Add(this);

    protected internal override void OnDisable() => Scene.Cameras.Remove(this);

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Vector3 ToCameraSpace(Vector3 world)
    {
        var rel = world - SceneObject.Position;
        return Vector3.Transform(rel, Quaternion.Inverse(SceneObject.Rotation));
    }

    /// <summary>Projects a world point into window pixels; z of the result is the distance in front of the camera
    /// (negative behind it).</summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screen) =>
        WorldToScreen(SceneObject.Position, SceneObject.Rotation, FieldOfView, world, screen);

    /// <summary>The projection of a camera standing at <paramref name="eye"/>, turned by <paramref name="rotation"/>
    /// with a vertical field of view of <paramref name="fieldOfView"/> degrees: what <see cref="WorldToScreen(Vector3, Vector2)"/>
    /// gives for a camera placed so, for a view kept from an earlier frame.</summary>
    public static Vector3 WorldToScreen(Vector3 eye, Quaternion rotation, float fieldOfView, Vector3 world, Vector2 screen)
    {
        var c = Vector3.Transform(world - eye, Quaternion.Inverse(rotation));
        var tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var aspect = screen.Y <= 0 ? 1f : screen.X / screen.Y;
        var depth = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        var nx = c.X / (depth * tan * aspect);
        var ny = c.Y / (depth * tan);
        return new Vector3((nx * 0.5f + 0.5f) * screen.X, (0.5f - ny * 0.5f) * screen.Y, c.Z);
    }

    /// <summary>Pixels per world unit at a depth, for sizing world-space labels.</summary>
    public float PixelsPerUnit(float depth, Vector2 screen)
    {
        var tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return depth <= 1e-6f ? 0f : screen.Y / (2f * depth * tan);
    }

    /// <summary>Whether a sphere lies at least partly inside the view (the six frustum planes).</summary>
    public bool IsVisible(Vector3 center, float radius, Vector2 screen) => GetFrustum(screen).Contains(center, radius);

    /// <summary>The view's planes as they stood when first asked for in this frame: one frustum shared by every
    /// test of the frame (the camera follows in the after-update steps, so a frame's tests all see where it was).</summary>
    public ViewFrustum FrameFrustum(Vector2 screen)
    {
        var frame = Scene.Clock.FrameCount;
        if (_kept.Frame != frame || _kept.Screen != screen)
        {
            _kept = new KeptFrustum { Frame = frame, Screen = screen, Frustum = GetFrustum(screen) };
        }
        return _kept.Frustum;
    }

    /// <summary>The view's planes as they stand now, for testing many spheres in one frame.</summary>
    public ViewFrustum GetFrustum(Vector2 screen)
    {
        var tanY = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var tanX = tanY * (screen.Y <= 0 ? 1f : screen.X / screen.Y);
        return new ViewFrustum(SceneObject.Position, Quaternion.Inverse(SceneObject.Rotation), tanX, tanY, Near, Far);
    }
}

/// <summary>A frustum kept for the frame it was made in (one value, so the dump passes it over as a cache).</summary>
internal struct KeptFrustum
{
    public long Frame;
    public Vector2 Screen;
    public ViewFrustum Frustum;
}

/// <summary>A camera's view volume: a sphere is inside when it is not wholly beyond one of the six planes.</summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _eye;
    private readonly Quaternion _toCamera;
    private readonly float _tanX;
    private readonly float _tanY;
    // A side plane through the eye has the normal (1, 0, -tan) normalised: these are its lengths' inverses.
    private readonly float _normX;
    private readonly float _normY;
    private readonly float _near;
    private readonly float _far;

    public ViewFrustum(Vector3 eye, Quaternion toCamera, float tanX, float tanY, float near, float far)
    {
        _eye = eye;
        _toCamera = toCamera;
        _tanX = tanX;
        _tanY = tanY;
        _normX = 1f / MathF.Sqrt(1f + tanX * tanX);
        _normY = 1f / MathF.Sqrt(1f + tanY * tanY);
        _near = near;
        _far = far;
    }

    public bool Contains(Vector3 center, float radius)
    {
        var c = Vector3.Transform(center - _eye, _toCamera);
        if (c.Z < _near - radius || c.Z > _far + radius)
        {
            return false;
        }
        return (MathF.Abs(c.X) - c.Z * _tanX) * _normX <= radius && (MathF.Abs(c.Y) - c.Z * _tanY) * _normY <= radius;
    }
}
