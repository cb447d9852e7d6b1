using Shopkeeper.Engine.Events;

namespace Shopkeeper.Game.Money;

/// <summary>Reading and changing the wallet.</summary>
public interface IMoneyTransaction
{
    long Value { get; }
    int KeyValue { get; }
    /// <summary>Adds <paramref name="value"/>, counted on the ledger's "other" account.</summary>
    void AddMoney(long value);

    /// <summary>Adds <paramref name="value"/>, counted on <paramref name="account"/>: a source's earnings, or a
    /// sink's refund.</summary>
    void AddMoney(long value, MoneyAccount account);

    /// <summary>Takes <paramref name="value"/> if the balance covers it; false and no change otherwise.</summary>
    bool SpentMoney(long value);

    /// <summary>Takes <paramref name="value"/> for <paramref name="account"/> if the balance covers it; false and no
    /// change otherwise.</summary>
    bool SpentMoney(long value, MoneyAccount account);

    /// <summary>Sets the balance, saves it and raises <c>OnMoneyChange</c>; the money ledger starts afresh from it.</summary>
    void SetMoney(long value);
    void AddKey(int value);
    void SpendKeys();
}

/// <summary>The wallet's change signals; each is readable and replaceable, so a subscriber reads it, adds itself
/// and writes it back.</summary>
public interface ITransactionEvent
{
    Signal<long> OnMoneyChange { get; }
    Signal<long> OnMoneySpend { get; }
    Signal<int> OnKeyChange { get; }
    Signal<int> OnKeyAdd { get; }
    Signal<int> OnKeyRemove { get; }
}

public interface ISave
{
    void Save();
    void Load();
}
