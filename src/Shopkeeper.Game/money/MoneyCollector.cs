using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The player's side of the money holders: entering a holder's volume tells the holder the player is there
/// (the cash desk is served from that moment), leaving tells it the player has gone.
/// <para>Taking the coins up into the wallet is not in the game yet: coins stay on their piles.</para></summary>
public sealed class MoneyCollector : Component
{
    [SceneField] private TriggerDetector _triggerDetector = null!;
    // The holder last entered: any holder, despite the name.
    private IMoneyCollector? _cashBox;

    protected override void OnEnable() =>
        _triggerDetector.ImmediatelyConnection.SubscribeOnTriger(OnHolderEnter, OnHolderExit);

    protected override void OnDisable() =>
        _triggerDetector.ImmediatelyConnection.UnsubscribeOnTriger(OnHolderEnter, OnHolderExit);

    /// <summary>The channel passes the holder's own object on entering.</summary>
    private void OnHolderEnter(SceneObject holder)
    {
        _cashBox = holder.GetComponent<IMoneyCollector>();
        _cashBox?.OnPlayerTriggerEnter();
    }

    /// <summary>The argument (the volume's object) is not needed: the holder is the one last entered.</summary>
    private void OnHolderExit(SceneObject volume) => _cashBox?.OnPlayerTriggerExit();
}
