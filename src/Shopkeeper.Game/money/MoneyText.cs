using System.Globalization;

namespace Shopkeeper.Game.Money;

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

    /// <summary>The longest text <see cref="Format(long, Span{char})"/> writes ("-9,999" or "-999.9Qi").</summary>
    public const int MaxLength = 8;

    public static string Format(long amount)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Format(amount, text)]);
    }

    /// <summary>Writes the counter's text into <paramref name="into"/> (at least <see cref="MaxLength"/> long) and
    /// returns its length: the counter changes many times a second and must not make a string each time.</summary>
    public static int Format(long amount, Span<char> into)
    {
        // The magnitude as unsigned, so the most negative amount has one too.
        var magnitude = amount < 0 ? (ulong)(-(amount + 1)) + 1 : (ulong)amount;
        var n = 0;
        if (amount < 0)
        {
            into[n++] = '-';
        }
        if (magnitude < ShortFrom)
        {
            magnitude.TryFormat(into[n..], out var digits, "N0", CultureInfo.InvariantCulture);
            return n + digits;
        }
        foreach (var (size, unit) in Units)
        {
            if (magnitude < size)
            {
                continue;
            }
            var whole = magnitude / size;
            var tenths = magnitude % size / (size / 10);
            whole.TryFormat(into[n..], out var written, default, CultureInfo.InvariantCulture);
            n += written;
            // Three digits are enough: 125K, not 125.4K.
            if (whole < 100 && tenths != 0)
            {
                into[n++] = '.';
                into[n++] = (char)('0' + (int)tenths);
            }
            unit.CopyTo(into[n..]);
            return n + unit.Length;
        }
        throw new InvalidOperationException("unreachable: every magnitude from 10,000 up has a unit");
    }
}
