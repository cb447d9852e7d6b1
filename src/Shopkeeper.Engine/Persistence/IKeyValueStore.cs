namespace Shopkeeper.Engine;

/// <summary>The persistent store of 32-bit integers under text keys. A write is visible to reads at once;
/// <see cref="Commit"/> makes the writes since the last commit durable.</summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Erases every key.</summary>
    void DeleteAll();

    /// <summary>Every key and value, in key order.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Entries();

    /// <summary>Makes the pending writes durable in one transaction.</summary>
    void Commit();
}

/// <summary>A store that lives only as long as the run; tests use it.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int CommitCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();

    public IReadOnlyList<KeyValuePair<string, int>> Entries() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    public void Commit() => CommitCount++;
}
