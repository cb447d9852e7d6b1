namespace Shopkeeper.Game.Money;

/// <summary>What one coin is worth in this level: one number of the level (the composition root's
/// <c>_coinWorth</c>), bound once and read by everything that counts coins: the player's collection, a full pile's
/// overflow, a dropper's caption, the cash desk's cue, a price marker's share. Nothing else in a level or in the code
/// says what a coin is worth, so no two parts of a shop can count the same coin differently.</summary>
public sealed class CoinWorth
{
    public CoinWorth(int value) => Value = value;

    /// <summary>Money for one coin.</summary>
    public int Value { get; }

    /// <summary>The price up to which a marker is paid a coin's worth a throw: ten coins' worth.</summary>
    public int SmallPrice => Value * 10;

    /// <summary>A price marker's share per coin: one coin's worth up to <see cref="SmallPrice"/>, a tenth of a
    /// dearer price, so a dear unlock is paid in about ten throws rather than hundreds.</summary>
    public int ShareOf(int price) => price <= SmallPrice ? Value : price / 10;
}
