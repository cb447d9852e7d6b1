/*
 * Finds the shipped harbour scene above the test binaries and starts a game host on it; passing
 * one store to several starts plays restarts from the same save.
 */
using Shopkeeper.Engine.Diagnostics;
using Shopkeeper.Engine.Persistence;

namespace Shopkeeper.Game.Tests;

/// <summary>The harbour level as it ships, played headless on its own.</summary>
internal static class Harbour
{
    public static string Path => ShippedLevelFile.FindAbove(AppContext.BaseDirectory, "content/scenes/harbour.json")
        ?? throw new FileNotFoundException("content/scenes/harbour.json not found above " + AppContext.BaseDirectory);

    public static GameHost Start(MemoryKeyValueStore? store = null, int seed = 1) =>
        new(Path, store ?? new MemoryKeyValueStore(), new MemoryLog(), seed, templates: ShippedLevelFile.Templates);
}
