using System.Globalization;
using Shopkeeper.Engine;

namespace Shopkeeper.Game;

/// <summary>The player's money and keys. Every change is written to the store at once under "Money_value" and
/// "Key_Value". Money is a 64-bit amount that never wraps: a sum past the largest amount stays at it.</summary>
public sealed class Wallet : IMoneyTransaction, ITransactionEvent, ISave
{
    private const int MaxKeys = 3;

    [Inject] private IKeyValueStore _store = null!;
    [Inject] private ILog _log = null!;
    private long _value;
    private int _keyValue;

    public Signal<long> OnMoneyChange { get; set; } = new();
    public Signal<long> OnMoneySpend { get; set; } = new();
    public Signal<int> OnKeyChange { get; set; } = new();
    public Signal<int> OnKeyAdd { get; set; } = new();
    public Signal<int> OnKeyRemove { get; set; } = new();

    public long Value => _value;
    public int KeyValue => _keyValue;

    public void AddMoney(long value)
    {
        _value = Sum(_value, value);
        OnMoneyChange.Raise(_value);
        Save();
    }

    public bool SpentMoney(long value)
    {
        var result = Sum(_value, value == long.MinValue ? long.MaxValue : -value);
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

    public void SetMoney(long value)
    {
        _value = value;
        Save();
        OnMoneyChange.Raise(_value);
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
        _store.SetLong(SaveKeys.Money, _value);
        _store.SetInt(SaveKeys.Keys, _keyValue);
    }

    public void Load()
    {
        _value = _store.GetLong(SaveKeys.Money);
        _keyValue = _store.GetInt(SaveKeys.Keys);
        OnMoneyChange.Raise(_value);
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the largest or smallest amount instead of
    /// wrapping round.</summary>
    public static long Sum(long a, long b)
    {
        var sum = unchecked(a + b);
        // Overflow only when both have one sign and the sum has the other.
        if (((a ^ sum) & (b ^ sum)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }
        return sum;
    }
}
