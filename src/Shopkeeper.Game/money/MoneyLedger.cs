using System.Globalization;
using Shopkeeper.Engine.Core;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Money;

/// <summary>Where a change of the wallet comes from or goes to: an account of the money ledger, kept in the store
/// under <see cref="Key"/>. An earned account (a source) counts what came in; a sink counts what went out, less what
/// came back from it (the share a price marker did not need).</summary>
public readonly record struct MoneyAccount(string Key, bool IsSink)
{
    /// <summary>The first start's money, or the balance the ledger was started from.</summary>
    public static readonly MoneyAccount Opening = new(SaveKeys.LedgerOpening, false);
    public static readonly MoneyAccount Till = Earned("till");
    public static readonly MoneyAccount Piles = Earned("piles");
    public static readonly MoneyAccount Droppers = Earned("droppers");
    public static readonly MoneyAccount TestKey = Earned("test_key");

    /// <summary>What the staff earned while the player was away, taken from the panel.</summary>
    public static readonly MoneyAccount Away = Earned("away");

    /// <summary>Rewards of the location's goals.</summary>
    public static readonly MoneyAccount Goals = Earned("goals");

    /// <summary>A change nobody named (a test giving money); kept apart so the shipped game can be checked for none.</summary>
    public static readonly MoneyAccount Other = Earned("other");

    /// <summary>Payments into the price marker on <paramref name="marker"/>.</summary>
    public static MoneyAccount Marker(SceneObject marker) => new(SaveKeys.LedgerSpentMarker(marker), true);

    /// <summary>Purchases of the upgrade or staff entry <paramref name="entry"/>.</summary>
    public static MoneyAccount Upgrade(SceneObject entry) => new(SaveKeys.LedgerSpentUpgrade(entry), true);

    private static MoneyAccount Earned(string source) => new(SaveKeys.LedgerEarned(source), false);
}

/// <summary>The money ledger: what came into the wallet by source and what left it by sink, counted in the store
/// beside the wallet and written with it in the same frame, so the store's batches (whole frames) always hold
/// wallet = opening + earned − spent. A save without a ledger (an earlier version), or one that does not add up
/// (edited by hand, values clamped at load), starts it afresh with the wallet as its opening balance.</summary>
public sealed class MoneyLedger
{
    [Inject] private IKeyValueStore _store = null!;
    [Inject] private ILog _log = null!;
    [Inject] private SaveLocation? _location;

    /// <summary>Counts a change of the wallet by <paramref name="change"/> on <paramref name="account"/>.</summary>
    public void Record(MoneyAccount account, long change)
    {
        if (change == 0)
        {
            return;
        }
        // A sink counts money going out: a change of -v adds v (the smallest amount has no opposite; it stays at the largest).
        var amount = !account.IsSink ? change : change == long.MinValue ? long.MaxValue : -change;
        var key = SaveKeys.LedgerAccount(_location, account.Key);
        _store.SetLong(key, Wallet.Sum(_store.GetLong(key), amount));
    }

    /// <summary>Every account the store holds, of every location, in key order.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Accounts() =>
        _store.Entries().Where(e => SaveKeys.IsLedgerKey(e.Key)).ToList();

    /// <summary>Opening + earned − spent: what the wallet should hold; wide enough that no sum of saved values overflows.</summary>
    public Int128 Balance()
    {
        Int128 sum = 0;
        foreach (var (key, value) in Accounts())
        {
            sum += SaveKeys.IsLedgerSink(key) ? -(Int128)value : value;
        }
        return sum;
    }

    /// <summary>Every account to 0 and the opening balance to <paramref name="wallet"/>.</summary>
    public void Restart(long wallet)
    {
        foreach (var (key, _) in Accounts())
        {
            _store.SetLong(key, 0);
        }
        _store.SetLong(SaveKeys.LedgerOpening, wallet);
    }

    /// <summary>At the load of a saved wallet: a ledger that is absent or does not add up to <paramref name="wallet"/>
    /// starts afresh from it (the latter with a log line naming both).</summary>
    public void Open(long wallet)
    {
        if (!_store.HasKey(SaveKeys.LedgerOpening))
        {
            Restart(wallet);
            return;
        }
        var balance = Balance();
        if (balance != wallet)
        {
            _log.Error(string.Create(CultureInfo.InvariantCulture,
                $"money ledger: its accounts come to {balance}, the wallet holds {wallet}; the ledger starts afresh from the wallet"));
            Restart(wallet);
        }
    }
}
