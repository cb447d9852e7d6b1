using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Save;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Shows the newly revealed storage: the player is held, the camera glides to it, it grows in with its
/// arrow, and the camera glides back; the step ends when the camera is home.</summary>
public sealed class NewSceneItemShow : TutorialBase
{
    [SceneField] private CameraFollow _cameraFollow = null!;
    [SceneField] private MovementController _movementController = null!;
    [SceneField] private SceneObject _storage = null!;
    [SceneField] private SceneObject _tutorialArrow = null!;
    [SceneField] private PointerManager _pointerManager = null!;
    [SceneField] private SpecialTutorialDisabler? _specialTutorialDisabler;
    [SceneField] private bool _isAlwaysActive;
    // Where the camera looks, when the storage's own place would leave it at the edge of the view from the rig's
    // angle; the storage by default.
    [SceneField] private SceneObject? _cameraTarget;

    public override void Begin()
    {
        _movementController.BlockControll();
        _cameraFollow.MoveCameraToTarget(_cameraTarget ?? _storage);
        if (!_isAlwaysActive)
        {
            _storage.LocalScale = Vector3.Zero;
        }
        _storage.SetActive(true);
        Invoke("StorageScaling", StorageScaling, 0.7f);
    }

    public override void Finish() => _movementController.UnblockControll();

    private void StorageScaling()
    {
        _specialTutorialDisabler?.EnableItem();
        Scene.Tweens.Scale(_tutorialArrow, Vector3.One, 0.3f, Ease.OutQuad);
        if (_isAlwaysActive)
        {
            Invoke("MoveToPlayer", MoveToPlayer, 1f);
            return;
        }
        Scene.Tweens.Scale(_storage, Vector3.One, 1f, Ease.OutElastic).OnComplete(() => Invoke("MoveToPlayer", MoveToPlayer, 0.5f));
    }

    private void MoveToPlayer()
    {
        _pointerManager.SetTarget(_storage);
        _cameraFollow.MoveToPlayer(EndTutorial);
    }
}
