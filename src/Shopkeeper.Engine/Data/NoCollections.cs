using System.Runtime;

namespace Shopkeeper.Engine.Data;

/// <summary>A stretch of loading in which the garbage collector does not run, for up to a given number of bytes
/// allocated. Nearly everything a level's load allocates stays alive (the parsed files until the load ends, the
/// scene for good), so a collection in the middle of it only copies all of that into the older generations; at the
/// program's start the heap is nearly empty, and the collection that opens the region costs next to nothing. Past the
/// budget the collector runs as usual. Only one region can be open in the process: one asked for while another is
/// open, or one larger than the collector can promise, is simply not opened.</summary>
public readonly struct NoCollections : IDisposable
{
    private readonly bool _opened;

    private NoCollections(bool opened) => _opened = opened;

    /// <summary>Whether this region was opened (and so is this one's to close).</summary>
    public bool IsOpen => _opened;

    /// <summary>Opens a region for <paramref name="bytes"/> of allocations, if none is open.</summary>
    public static NoCollections For(long bytes)
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return new NoCollections(false);
        }
        try
        {
            return new NoCollections(GC.TryStartNoGCRegion(bytes));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another thread opened one meanwhile, or the collector cannot promise that much.
            return new NoCollections(false);
        }
    }

    /// <summary>Closes the region, unless the allocations already went past its budget and closed it.</summary>
    public void Dispose()
    {
        if (!_opened || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The budget ran out between the look and the close: the collector runs as usual already.
        }
    }
}
