namespace Shopkeeper.Game;

/// <summary>Reading and changing the wallet.</summary>
public interface IMoneyTransaction
{
    int Value { get; }
    int KeyValue { get; }
    void AddMoney(int value);

    /// <summary>Takes <paramref name="value"/> if the balance covers it; false and no change otherwise.</summary>
    bool SpentMoney(int value);

    /// <summary>Sets the balance and saves it, raising nothing.</summary>
    void SetMoney(int value);
    void AddKey(int value);
    void SpendKeys();
}

/// <summary>The wallet's change signals; each is readable and replaceable, so a subscriber reads it, adds itself
/// and writes it back.</summary>
public interface ITransactionEvent
{
    Shopkeeper.Engine.Signal<int> OnMoneyChange { get; set; }
    Shopkeeper.Engine.Signal<int> OnMoneySpend { get; set; }
    Shopkeeper.Engine.Signal<int> OnKeyChange { get; set; }
    Shopkeeper.Engine.Signal<int> OnKeyAdd { get; set; }
    Shopkeeper.Engine.Signal<int> OnKeyRemove { get; set; }
}

public interface ISave
{
    void Save();
    void Load();
}
