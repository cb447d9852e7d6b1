using Shopkeeper.Engine.Core;
using Shopkeeper.Game.Items;

namespace Shopkeeper.Game.Money;

/// <summary>A money holder the player collects from: the cash desk, a money dropper, a laid-out pile. Each holds
/// one <see cref="MoneySpot"/> and forwards the first three members to it.</summary>
public interface IMoneyCollector : IInteraction<IMoneyCollector>
{
    int IInteraction.Rank => InteractionRanks.MoneyHolder;

    /// <summary>The holder's pile has a coin to collect.</summary>
    bool IsAnyMoneyInCashBox { get; }

#pragma warning disable IDE1006 // named after the pile's own flag
    /// <summary>The holder's pile is loose: its children are the coins themselves.</summary>
    bool MoneySpot_IsDeleteWithoutParent { get; }
#pragma warning restore IDE1006

    /// <summary>The next child to collect from: a place holding a coin, or in a loose pile the coin.</summary>
    SceneObject? GetFromPosition();

    /// <summary>The money ledger's source for the coins collected here.</summary>
    MoneyAccount Account { get; }

    /// <summary>Writes the holder's saved coin count.</summary>
    void Save();

    void OnPlayerTriggerEnter();

    void OnPlayerTriggerExit();
}
