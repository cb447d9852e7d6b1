using System.Globalization;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Events;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Money;

/// <summary>The player's money and keys. Every change is written to the store at once under "Money_value" and
/// "Key_Value". Money is a 64-bit amount that never wraps: a sum past the largest amount stays at it. Every change
/// of money is counted on an account of the <see cref="MoneyLedger"/> in the same call.</summary>
public sealed class Wallet : IMoneyTransaction, ITransactionEvent, ISave
{
    private const int MaxKeys = 3;

    [Inject] private IKeyValueStore _store = null!;
    [Inject] private ILog _log = null!;
    [Inject] private MoneyLedger _ledger = null!;
    private long _value;
    private int _keyValue;

    public Signal<long> OnMoneyChange { get; } = new();
    public Signal<long> OnMoneySpend { get; } = new();
    public Signal<int> OnKeyChange { get; } = new();
    public Signal<int> OnKeyAdd { get; } = new();
    public Signal<int> OnKeyRemove { get; } = new();

    public long Value => _value;
    public int KeyValue => _keyValue;

    public MoneyLedger Ledger => _ledger;

    public void AddMoney(long value) => AddMoney(value, MoneyAccount.Other);

    public void AddMoney(long value, MoneyAccount account)
    {
        Change(Sum(_value, value), account);
        OnMoneyChange.Raise(_value);
        Save();
    }

    public bool SpentMoney(long value) => SpentMoney(value, MoneyAccount.Other);

    public bool SpentMoney(long value, MoneyAccount account)
    {
        var result = Sum(_value, value == long.MinValue ? long.MaxValue : -value);
        if (result < 0)
        {
            _log.Write(string.Create(CultureInfo.InvariantCulture, $"FALSE:  {_value}  -  {value}"));
            return false;
        }
        Change(result, account);
        Save();
        OnMoneyChange.Raise(_value);
        OnMoneySpend.Raise(_value);
        return true;
    }

    /// <summary>Sets the balance, saves it and tells the listeners; the ledger starts afresh with it as the opening
    /// balance (a full reset sets 0, and the next first start's money is the new opening).</summary>
    public void SetMoney(long value)
    {
        _value = value;
        _ledger.Restart(value);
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

    /// <summary>Reads the saved balance and key count, each held to its range (a save edited by hand, or written by a
    /// fault, never makes a negative wallet), and opens the ledger on the balance read.</summary>
    public void Load()
    {
        _value = _store.GetLong(SaveKeys.Money);
        var clamped = _value < 0;
        if (clamped)
        {
            _log.Write(string.Create(CultureInfo.InvariantCulture, $"saved {SaveKeys.Money} = {_value} is below 0; using 0"));
            _value = 0;
        }
        _keyValue = Math.Clamp(_store.GetInt(SaveKeys.Keys), 0, MaxKeys);
        // A clamped balance cannot match its ledger; the line above already says what happened to it.
        if (clamped)
        {
            _ledger.Restart(_value);
        }
        else
        {
            _ledger.Open(_value);
        }
        if (_store.HasKey(SaveKeys.Money))
        {
            Save();
        }
        OnMoneyChange.Raise(_value);
    }

    /// <summary>The new balance, and its change counted on <paramref name="account"/>; the change is what the balance
    /// really moved (a sum held at the largest amount moves it less).</summary>
    private void Change(long balance, MoneyAccount account)
    {
        var change = (long)Int128.Clamp((Int128)balance - _value, long.MinValue, long.MaxValue);
        _value = balance;
        _ledger.Record(account, change);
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
