using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Rendering;
using Shopkeeper.Engine.UI;

namespace Shopkeeper.Game.Player;

/// <summary>The arrow at the window's edge that points to a goal out of view: it sits where the line from the
/// player to the target leaves what the camera sees, turned to face out of that edge, and hides while the target
/// is in view. It works only between <see cref="SetTarget"/> and <see cref="DisableTarget"/>.</summary>
public sealed class PointerManager : Component, ICatchUp
{
    [SceneField] private SceneObject? _sceneItemTransform;
    [SceneField] private SceneObject _playerTransform = null!;
    /// <summary>An element of the screen overlay; placed by its anchor, so its offset should be zero.</summary>
    [SceneField] private UiRect _arowOnScreen = null!;
    [SceneField] private Camera _camera = null!;
    private bool _isTargeting;
    // In an unseen scene the arrow is placed only when someone reads it: what the last frame's placement would use
    // (one value of its own, out of the scene dump, which sees the arrow placed).
    private Owed _owed;
    // What the arrow was last placed from and given (kept out of the scene dump): the same view places it the same.
    private Shown _shown;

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
    public void DisableTarget()
    {
        CatchUp();
        _isTargeting = false;
    }

    /// <summary>Places the arrow where the last frame left it, if that was put off.</summary>
    public void CatchUp()
    {
        if (_owed.Due)
        {
            _owed.Due = false;
            Show(_owed.View);
        }
    }

    protected override void OnDisable() => CatchUp();

    protected override void LateUpdate()
    {
        if (!_isTargeting || _sceneItemTransform == null)
        {
            return;
        }
        var eye = _camera.SceneObject;
        var view = new View(Scene.Input.ScreenSize, eye.Position, eye.Rotation, _camera.FieldOfView, _playerTransform.Position,
            _sceneItemTransform.Position);
        if (Scene.Unseen)
        {
            _owed = new Owed { View = view, Due = true };
            return;
        }
        Show(view);
    }

    private void Show(in View view)
    {
        var arrow = _arowOnScreen;
        if (_shown.Made && _shown.View == view && arrow.SceneObject.ActiveSelf == _shown.Active && arrow.Anchor == _shown.Anchor &&
            arrow.Rotation.Equals(_shown.Rotation))
        {
            return;
        }
        var screen = view.Screen;
        var p = Place(view.Eye, view.Turn, view.FieldOfView, screen, view.Player, view.Target);
        arrow.SceneObject.SetActive(p.Shown);
        arrow.Anchor = new Vector2(screen.X > 0 ? p.Screen.X / screen.X : 0f, screen.Y > 0 ? p.Screen.Y / screen.Y : 0f);
        arrow.Rotation = p.Rotation;
        _shown = new Shown { View = view, Active = arrow.SceneObject.ActiveSelf, Anchor = arrow.Anchor, Rotation = arrow.Rotation, Made = true };
    }

    private struct Shown
    {
        public View View;
        public bool Active;
        public Vector2 Anchor;
        public float Rotation;
        public bool Made;
    }

    /// <summary>What a placement is made from: the window, the camera and the two ends of the line.</summary>
    private readonly record struct View(Vector2 Screen, Vector3 Eye, Quaternion Turn, float FieldOfView, Vector3 Player, Vector3 Target);

    private struct Owed
    {
        public View View;
        public bool Due;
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
    public static Placement Place(Camera camera, Vector2 screen, Vector3 player, Vector3 target) =>
        Place(camera.SceneObject.Position, camera.SceneObject.Rotation, camera.FieldOfView, screen, player, target);

    private static Placement Place(Vector3 eye, Quaternion rotation, float fieldOfView, Vector2 screen, Vector3 player, Vector3 target)
    {
        var dir = target - player;
        var dist = dir.Length();
        var best = float.PositiveInfinity;
        var index = 0;
        if (dist > 1e-6f)
        {
            dir /= dist;
            var tanY = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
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
        var s = Camera.WorldToScreen(eye, rotation, fieldOfView, at, screen);
        var pixel = new Vector2(Math.Clamp(s.X, 0f, screen.X), Math.Clamp(s.Y, 0f, screen.Y));
        return new Placement(shown, pixel, index, GetIconRotation(index));
    }
}
