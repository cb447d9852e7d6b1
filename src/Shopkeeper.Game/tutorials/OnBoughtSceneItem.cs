using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Player;
using Shopkeeper.Game.Purchases;

namespace Shopkeeper.Game.Tutorials;

/// <summary>Waits until a paid unlock point opens. Showing its arrow and aiming the pointer are the calls the level
/// puts on the step's start list.</summary>
public sealed class OnBoughtSceneItem : TutorialBase
{
    [SceneField] private BuyingComponent _buyingComponent = null!;
    [SceneField] private SceneObject _tutorialArrow = null!;
    [SceneField] private PointerManager _pointerManager = null!;

    public override void Begin()
    {
        _buyingComponent.OnBought.Subscribe(OnBought);
        // Bought before this step began (a restored purchase): its opening will not come again.
        if (_buyingComponent.IsBought)
        {
            OnBought();
        }
    }

    public override void Finish() => _buyingComponent.OnBought.Unsubscribe(OnBought);

    private void OnBought()
    {
        _pointerManager.DisableTarget();
        Scene.Tweens.Scale(_tutorialArrow, Vector3.Zero, 0.3f, Ease.InBack).OnComplete(EndTutorial);
    }
}
