using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Engine.UI;
using Shopkeeper.Game.Cues;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Characters;

/// <summary>The mood bubble over a visitor: shown by scaling it up, hidden by scaling it to nothing, turned to the
/// camera while it shows. Its pictures are face shapes the renderer draws.</summary>
public sealed class Emoji : Component
{
    private const float PopTime = 0.3f;

    [SceneField] private SceneObject _emojiCanvas = null!;
    [SceneField] private WorldImage _emojiImage = null!;
    [SceneField] private string _madEmoji = "face-mad";
    [SceneField] private string _angryEmoji = "face-angry";
    [Inject] private IGameCues _cues = null!;
    private SceneObject? _camera;
    private Action? _resetPicture;
    private CameraFacing _facing;

    public bool IsShown => _emojiCanvas.LocalScale != Vector3.Zero;

    public string Picture => _emojiImage.Shape;

    protected override void Awake() => _resetPicture = () => _emojiImage.Shape = _madEmoji;

    protected override void OnEnable()
    {
        _camera = Scene.MainCamera?.SceneObject;
        _facing.Forget();
    }

    public void OnStartEmoji() => Scene.Tweens.Scale(_emojiCanvas, Vector3.One, PopTime, Ease.OutBack);

    public void OnMadEmoji() => _emojiImage.Shape = _madEmoji;

    /// <summary>Turns the face angry; the turn is cued once, not at every frame that asks again.</summary>
    public void OnAngryEmoji()
    {
        if (_emojiImage.Shape == _angryEmoji)
        {
            return;
        }
        _emojiImage.Shape = _angryEmoji;
        _cues.OnVisitorAngry.Raise(Cue.At(_emojiCanvas));
    }

    /// <summary>Hides the bubble; the next showing starts with the mad face again.</summary>
    public void OnDisableEmoji() =>
        Scene.Tweens.Scale(_emojiCanvas, Vector3.Zero, PopTime, Ease.InBack).OnComplete(_resetPicture!);

    protected override void LateUpdate()
    {
        if (_camera == null || _emojiCanvas.LocalScale == Vector3.Zero)
        {
            return;
        }
        // Unseen, a bubble with nothing under it faces nobody: its turn is only picture.
        if (Scene.Unseen && _emojiCanvas.ChildCount == 0)
        {
            _facing.Forget();
            return;
        }
        if (_facing.Still(_emojiCanvas, _camera))
        {
            return;
        }
        var away = _emojiCanvas.Position - _camera.Position;
        if (away.LengthSquared() > 1e-8f)
        {
            _emojiCanvas.Rotation = MathUtil.LookRotation(away, Vector3.UnitY);
        }
        _facing.Turned(_emojiCanvas, _camera);
    }
}
