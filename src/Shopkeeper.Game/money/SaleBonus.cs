using Shopkeeper.Engine.Injection;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;

namespace Shopkeeper.Game.Money;

/// <summary>The chain's lasting bonus on every sale: each expansion of the chain adds its percent, saved for the whole
/// chain, so every location pays it on what its tills take.</summary>
public sealed class SaleBonus
{
    [Inject] private IKeyValueStore _store = null!;

    /// <summary>The bonus in percent: 0 until the chain is first expanded.</summary>
    public long Percent => Math.Clamp(_store.GetLong(SaveKeys.ChainBonus), 0, 1_000_000);

    /// <summary>A sale of <paramref name="amount"/> with the bonus on top (whole money, rounded down).</summary>
    public long On(long amount) => amount + (long)((Int128)amount * Percent / 100);
}
