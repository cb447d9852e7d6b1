using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;
using Shopkeeper.Game.Keys;
using Shopkeeper.Game.Purchases;
using Shopkeeper.Game.Save;
using Shopkeeper.Game.Stalls;

namespace Shopkeeper.Game.Tests;

/// <summary>Every key the shipped level reads or writes, byte for byte. Saves of every earlier version hold these
/// texts: a key that changes here is a player's progress lost.</summary>
public class ShippedKeysTests
{
    private static readonly string Pinned = Path.Combine(AppContext.BaseDirectory, "Fixtures", "shipped-level-keys.txt");

    [Fact]
    public void The_shipped_level_saves_under_exactly_the_keys_its_saves_hold()
    {
        var store = new KeyRecordingStore();
        store.SetLong(SaveKeys.IsNotFirstStart(SaveLocation.First), 1);
        var host = new GameHost(ShippedLevel.Path, store, new MemoryLog(), templates: ShippedLevelFile.Templates);
        host.Run(1f);
        // A stall's first opening is remembered once it opens (the second hall's once its area is open).
        foreach (var area in host.Scene.AllObjects().Select(o => o.GetComponent<ShopBuySpot>()).OfType<ShopBuySpot>())
        {
            area.BuyingComponent.Unlock();
        }
        foreach (var stall in host.Scene.AllObjects().Select(o => o.GetComponent<Stall>()).OfType<Stall>())
        {
            stall.BuyingComponent!.Unlock();
        }
        var save = host.Scene.FindComponent<SaveManager>()!;
        // Between them the restore, the openings and both resets touch every key.
        save.ResetSceneData();
        save.ResetData();
        host.Close();

        // The chain's own record (which location is current, each one's time) is new beside the level's keys; the
        // level's own keys are the pinned ones.
        Assert.Equal(File.ReadAllLines(Pinned), store.Touched.Where(k => !SaveKeys.IsChainKey(k)).Order(StringComparer.Ordinal));
    }

    /// <summary>A store that remembers every key asked for or written.</summary>
    private sealed class KeyRecordingStore : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();

        public HashSet<string> Touched { get; } = new(StringComparer.Ordinal);

        public long GetLong(string key, long defaultValue = 0)
        {
            Touched.Add(key);
            return _inner.GetLong(key, defaultValue);
        }

        public void SetLong(string key, long value)
        {
            Touched.Add(key);
            _inner.SetLong(key, value);
        }

        public bool HasKey(string key)
        {
            Touched.Add(key);
            return _inner.HasKey(key);
        }

        public void DeleteAll() => _inner.DeleteAll();

        public IReadOnlyList<KeyValuePair<string, long>> Entries() => _inner.Entries();
    }
}
