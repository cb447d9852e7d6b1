using System.Globalization;

namespace Shopkeeper.Game;

/// <summary>Money as the counter shows it: whole amounts with thousands separators up to 9,999, then a short form
/// with a unit letter (12.5K, 340K, 3.4M, 1.2B). The short form is cut, never rounded up, so the counter never shows
/// more than the player has.</summary>
public static class MoneyText
{
    private static readonly (ulong Size, string Unit)[] Units =
    [
        (1_000_000_000_000_000_000, "Qi"),
        (1_000_000_000_000_000, "Qa"),
        (1_000_000_000_000, "T"),
        (1_000_000_000, "B"),
        (1_000_000, "M"),
        (1_000, "K"),
    ];

    /// <summary>Below this the amount is written out in full.</summary>
    private const ulong ShortFrom = 10_000;

    public static string Format(long amount)
    {
        // The magnitude as unsigned, so the most negative amount has one too.
        var magnitude = amount < 0 ? (ulong)(-(amount + 1)) + 1 : (ulong)amount;
        var sign = amount < 0 ? "-" : "";
        if (magnitude < ShortFrom)
        {
            return sign + magnitude.ToString("N0", CultureInfo.InvariantCulture);
        }
        foreach (var (size, unit) in Units)
        {
            if (magnitude < size)
            {
                continue;
            }
            var whole = magnitude / size;
            var tenths = magnitude % size / (size / 10);
            // Three digits are enough: 125K, not 125.4K.
            return whole >= 100 || tenths == 0
                ? string.Create(CultureInfo.InvariantCulture, $"{sign}{whole}{unit}")
                : string.Create(CultureInfo.InvariantCulture, $"{sign}{whole}.{tenths}{unit}");
        }
        throw new InvalidOperationException("unreachable: every magnitude from 10,000 up has a unit");
    }
}
