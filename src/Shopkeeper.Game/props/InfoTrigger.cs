using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Props;

/// <summary>On the player, beside its trigger routing: a stall's count label pops in while the player is inside the
/// stall's volume.</summary>
public sealed class InfoTrigger : Component
{
    private TriggerDetector? _triggerDetector;

    protected override void Awake() => _triggerDetector = GetComponent<TriggerDetector>();

    protected override void OnEnable() => _triggerDetector?.Connection<Stall>().SubscribeOnTriger(OnStallEnter, OnStallExit);

    protected override void OnDisable() => _triggerDetector?.Connection<Stall>().UnsubscribeOnTriger(OnStallEnter, OnStallExit);

    private static void OnStallEnter(Interaction<Stall> at) => at.Owner.OnInfoShow();

    private static void OnStallExit(Interaction<Stall> at) => at.Owner.OnInfoHide();
}
