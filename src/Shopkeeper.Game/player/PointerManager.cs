using System.Numerics;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The arrow at the window's edge that points to a goal out of view: it sits where the line from the
/// player to the target leaves what the camera sees, turned to face out of that edge, and hides while the target
/// is in view. It works only between <see cref="SetTarget"/> and <see cref="DisableTarget"/>.</summary>
public sealed class PointerManager : Component
{
    [SceneField] private SceneObject? _sceneItemTransform;
    [SceneField] private SceneObject _playerTransform = null!;
    /// <summary>An element of the screen overlay; placed by its anchor, so its offset should be zero.</summary>
    [SceneField] private UiRect _arowOnScreen = null!;
    [SceneField] private Camera _camera = null!;
    private bool _isTargeting;

    public bool IsTargeting => _isTargeting;
    public SceneObject? Target => _sceneItemTransform;

    /// <summary>Where the arrow goes for one frame, and whether it shows.</summary>
    public readonly record struct Placement(bool Shown, Vector2 Screen, int PlaneIndex, float Rotation);

    protected override void Awake() => _arowOnScreen.SceneObject.SetActive(false);

    public void SetTarget(SceneObject itemOnScene)
    {
        _sceneItemTransform = itemOnScene;
        _isTargeting = true;
    }

    /// <summary>Stops following; the arrow keeps its last place and whether it showed.</summary>
    public void DisableTarget() => _isTargeting = false;

    protected override void LateUpdate()
    {
        if (!_isTargeting || _sceneItemTransform == null)
        {
            return;
        }
        var screen = Scene.Input.ScreenSize;
        var p = Place(_camera, screen, _playerTransform.Position, _sceneItemTransform.Position);
        _arowOnScreen.SceneObject.SetActive(p.Shown);
        _arowOnScreen.Anchor = new Vector2(screen.X > 0 ? p.Screen.X / screen.X : 0f, screen.Y > 0 ? p.Screen.Y / screen.Y : 0f);
        _arowOnScreen.Rotation = p.Rotation;
    }

    /// <summary>The turn of the arrow, in degrees counter-clockwise on screen, for the edge of a view plane: left,
    /// right, bottom, top; the arrow art points up unturned.</summary>
    public static float GetIconRotation(int planeIndex) => planeIndex switch
    {
        0 => 90f,
        1 => -90f,
        2 => 180f,
        3 => 0f,
        _ => 0f,
    };

    /// <summary>Casts the line from <paramref name="player"/> to <paramref name="target"/> against the camera's
    /// left, right, bottom and top view planes (in that order; a later plane must be strictly nearer to win). The
    /// arrow shows when the line leaves the view before reaching the target; it sits at the projection of where it
    /// leaves (kept inside the window).</summary>
    public static Placement Place(Camera camera, Vector2 screen, Vector3 player, Vector3 target)
    {
        var dir = target - player;
        var dist = dir.Length();
        var best = float.PositiveInfinity;
        var index = 0;
        if (dist > 1e-6f)
        {
            dir /= dist;
            var eye = camera.SceneObject.Position;
            var rotation = camera.SceneObject.Rotation;
            var tanY = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            var tanX = tanY * (screen.Y <= 0 ? 1f : screen.X / screen.Y);
            for (var plane = 0; plane < 4; plane++)
            {
                // Inward normals in camera space (x right, y up, z forward), each plane through the eye.
                var local = plane switch
                {
                    0 => new Vector3(1f, 0f, tanX),
                    1 => new Vector3(-1f, 0f, tanX),
                    2 => new Vector3(0f, 1f, tanY),
                    _ => new Vector3(0f, -1f, tanY),
                };
                var n = Vector3.Transform(Vector3.Normalize(local), rotation);
                var denom = Vector3.Dot(n, dir);
                if (MathF.Abs(denom) < 1e-7f)
                {
                    continue;
                }
                var d = -Vector3.Dot(n, player - eye) / denom;
                if (d > 0f && d < best)
                {
                    best = d;
                    index = plane;
                }
            }
        }
        var shown = best < dist;
        var at = player + dir * Math.Clamp(best, 0f, dist);
        var s = camera.WorldToScreen(at, screen);
        var pixel = new Vector2(Math.Clamp(s.X, 0f, screen.X), Math.Clamp(s.Y, 0f, screen.Y));
        return new Placement(shown, pixel, index, GetIconRotation(index));
    }
}
