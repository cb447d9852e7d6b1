using System.Numerics;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Tweens;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Player;

namespace Shopkeeper.Game.Purchases;

/// <summary>The upgrade spot: when the player steps on it, the arrow over it shrinks away, the off-screen pointer
/// is switched off for good, and its action list (the level opens the upgrade panel there) runs. Its volume tells
/// it, as every interaction's volume tells its owner.</summary>
public sealed class UpgradePlace : Component, IInteraction<UpgradePlace>
{
    private const float ArrowHideTime = 0.2f;

    [SceneField] private StaticItemCollider _staticItemCollider = null!;
    [SceneField] private PointerManager? _pointerManager;
    [SceneField] private SceneObject? _arrowUpgrade;
    [SceneField] public ActionList Ontrigger { get; set; } = new();

    int IInteraction.Rank => InteractionRanks.UpgradeSpot;

    protected override void OnEnable() => _staticItemCollider.OnTrigerEnter.Subscribe(OnPlayerEnter);

    protected override void OnDisable() => _staticItemCollider.OnTrigerEnter.Unsubscribe(OnPlayerEnter);

    private void OnPlayerEnter(SceneObject charger)
    {
        if (_arrowUpgrade != null)
        {
            Scene.Tweens.Scale(_arrowUpgrade, Vector3.Zero, ArrowHideTime, Ease.InBack);
        }
        if (_pointerManager != null)
        {
            _pointerManager.DisableTarget();
            _pointerManager.SceneObject.SetActive(false);
        }
        Ontrigger.Invoke();
    }
}
