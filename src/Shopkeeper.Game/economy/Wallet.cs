using System.Globalization;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The player's money and keys. Every change is written to the store at once under "Money_value" and
/// "Key_Value".</summary>
public sealed class Wallet : IMoneyTransaction, ITransactionEvent, ISave
{
    public const string MoneyKey = "Money_value";
    public const string KeyKey = "Key_Value";
    private const int MaxKeys = 3;

    [Inject] private IKeyValueStore _store = null!;
    [Inject] private ILog _log = null!;
    private int _value;
    private int _keyValue;

    public Signal<int> OnMoneyChange { get; set; } = new();
    public Signal<int> OnMoneySpend { get; set; } = new();
    public Signal<int> OnKeyChange { get; set; } = new();
    public Signal<int> OnKeyAdd { get; set; } = new();
    public Signal<int> OnKeyRemove { get; set; } = new();

    public int Value => _value;
    public int KeyValue => _keyValue;

    public void AddMoney(int value)
    {
        _value += value;
        OnMoneyChange.Raise(_value);
        Save();
    }

    public bool SpentMoney(int value)
    {
        var result = _value - value;
        if (result < 0)
        {
            _log.Write(string.Create(CultureInfo.InvariantCulture, $"FALSE:  {_value}  -  {value}"));
            return false;
        }
        _value = result;
        Save();
        OnMoneyChange.Raise(_value);
        OnMoneySpend.Raise(_value);
        return true;
    }

    public void SetMoney(int value)
    {
        _value = value;
        Save();
    }

    public void AddKey(int value)
    {
        var k = _keyValue + value;
        if (k > MaxKeys)
        {
            _log.Error("PLAYER CAN NOT HAVE MPRE THAN 3 KEYS");
            k = MaxKeys;
        }
        _keyValue = k;
        OnKeyChange.Raise(k);
        OnKeyAdd.Raise(k);
        Save();
    }

    public void SpendKeys()
    {
        if (_keyValue == 0)
        {
            return;
        }
        _keyValue -= 1;
        OnKeyChange.Raise(_keyValue);
        OnKeyRemove.Raise(_keyValue);
        Save();
    }

    public void Save()
    {
        _store.SetInt(MoneyKey, _value);
        _store.SetInt(KeyKey, _keyValue);
    }

    public void Load()
    {
        _value = _store.GetInt(MoneyKey);
        _keyValue = _store.GetInt(KeyKey);
        OnMoneyChange.Raise(_value);
    }
}
