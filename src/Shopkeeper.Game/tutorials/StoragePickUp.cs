using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Waits for the first box handed out at the storage; the arrow and the pointer are the storage reveal's.</summary>
public sealed class StoragePickUp : TutorialBase
{
    [SceneField] private ItemCharger _itemCharger = null!;
    [SceneField] private SceneObject _tutorialArrow = null!;
    [SceneField] private PointerManager _pointerManager = null!;

    public override void Begin() => _itemCharger.OnChargeFinish.Subscribe(OnChargeFinish);

    public override void Finish() => _itemCharger.OnChargeFinish.Unsubscribe(OnChargeFinish);

    // The first box is the goal: a second one due before the shrink is over must not ask for a second end.
    private void OnChargeFinish(SceneObject? _)
    {
        _itemCharger.OnChargeFinish.Unsubscribe(OnChargeFinish);
        _pointerManager.DisableTarget();
        Scene.Tweens.Scale(_tutorialArrow, Vector3.Zero, 0.2f, Ease.InBack).OnComplete(EndTutorial);
    }
}
