using System.Runtime.InteropServices;

namespace Shopkeeper.Engine.Persistence;

/// <summary>The persistent store of 64-bit integers under text keys, as the game sees it. A write is visible to
/// reads at once; making it durable is the store's own business (the host flushes at exit), so the game never
/// commits.</summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    long GetLong(string key, long defaultValue = 0);

    void SetLong(string key, long value);

    bool HasKey(string key);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>Every key and value, in key order.</summary>
    IReadOnlyList<KeyValuePair<string, long>> Entries();
}

/// <summary>A store whose commits follow the host's frames: a batch holds whole frames only, so a kill never keeps half
/// of what one frame wrote. The host marks the frames; the game itself never does.</summary>
public interface IFramedStore
{
    /// <summary>From now on the writes wait for the end of the frame that makes them; the host calls it before its
    /// scene starts.</summary>
    void BeginFrames();

    /// <summary>Marks the end of one frame of the game.</summary>
    void EndFrame();
}

/// <summary>The 32-bit reads and writes most keys need (counts and flags).</summary>
public static class KeyValueStoreInts
{
    /// <summary>The stored value as near as an int can hold it (a value edited out of range by hand), or
    /// <paramref name="defaultValue"/> when the key is absent.</summary>
    public static int GetInt(this IKeyValueStore store, string key, int defaultValue = 0) =>
        (int)Math.Clamp(store.GetLong(key, defaultValue), int.MinValue, int.MaxValue);

    public static void SetInt(this IKeyValueStore store, string key, int value) => store.SetLong(key, value);
}

/// <summary>A store that lives only as long as the run; tests use it.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, long> _values = new(StringComparer.Ordinal);

    public long GetLong(string key, long defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetLong(string key, long value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyList<KeyValuePair<string, long>> Entries() => KeyOrder(_values);

    internal static List<KeyValuePair<string, long>> KeyOrder(Dictionary<string, long> values) =>
        values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Sets <paramref name="key"/>; false when it already held <paramref name="value"/>.</summary>
    internal static bool Change(Dictionary<string, long> values, string key, long value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out var existed);
        if (existed && slot == value)
        {
            return false;
        }
        slot = value;
        return true;
    }
}
