using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Points at a stall until a box lands on it.</summary>
public sealed class StallItemDrop : TutorialBase
{
    [SceneField] private Stall _stall = null!;
    [SceneField] private SceneObject _tutorialArrow = null!;
    [SceneField] private PointerManager _pointerManager = null!;

    public override void Begin()
    {
        _stall.OnItemsAdd.Subscribe(OnItemsAdd);
        Scene.Tweens.Scale(_tutorialArrow, Vector3.One, 0.5f, Ease.OutQuad);
        // The pointer aims at the arrow over the stall, not at the stall.
        _pointerManager.SetTarget(_tutorialArrow);
    }

    public override void Finish() => _stall.OnItemsAdd.Unsubscribe(OnItemsAdd);

    private void OnItemsAdd()
    {
        _stall.OnItemsAdd.Unsubscribe(OnItemsAdd);
        _pointerManager.DisableTarget();
        Scene.Tweens.Scale(_tutorialArrow, Vector3.Zero, 0.3f, Ease.InBack).OnComplete(EndTutorial);
    }
}
