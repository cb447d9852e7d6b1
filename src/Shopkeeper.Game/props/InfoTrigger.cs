using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>On the player: a stall's count label pops in while the player is inside the stall's volume.</summary>
public sealed class InfoTrigger : Component
{
    protected override void OnTriggerEnter(Collider other) => StallOf(other)?.OnInfoShow();

    protected override void OnTriggerExit(Collider other) => StallOf(other)?.OnInfoHide();

    private static Stall? StallOf(Collider other) =>
        other.SceneObject.GetComponent<StaticItemCollider>()?.MainParentItem?.GetComponent<Stall>();
}
