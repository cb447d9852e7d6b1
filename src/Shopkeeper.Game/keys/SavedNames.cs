using System.Globalization;
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Game.Keys;

/// <summary>Helpers shared by the save components: reading a saved value back into the range the level allows, and
/// finding two objects whose keys would collide.</summary>
internal static class SavedNames
{
    /// <summary>No pile of any level holds this many coins: a saved count above it is damage, not money.</summary>
    public const int MostCoins = 1000;

    /// <summary>The value under <paramref name="key"/> (or <paramref name="absent"/>), brought into
    /// [<paramref name="min"/>, <paramref name="max"/>]; a value outside is logged once, naming the key and the value
    /// as saved (all 64 bits of it), and the sound value is saved in its place, so the next start finds it sound.</summary>
    public static int Clamped(IKeyValueStore store, ILog log, string key, int absent, int min, int max)
    {
        var stored = store.GetLong(key, absent);
        var sound = (int)Math.Clamp(stored, min, Math.Max(min, max));
        if (sound != stored)
        {
            log.Write(string.Create(CultureInfo.InvariantCulture, $"saved {key} = {stored} is outside {min}..{max}; using {sound}"));
            if (store.HasKey(key))
            {
                store.SetInt(key, sound);
            }
        }
        return sound;
    }

    /// <summary>The first key that two of <paramref name="items"/> would share, or null.</summary>
    public static string? FirstShared<T>(IEnumerable<T> items, Func<T, string> key)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (item != null && !seen.Add(key(item)))
            {
                return key(item);
            }
        }
        return null;
    }
}
