using System.Numerics;

namespace Shopkeeper.Engine.Physics;

/// <summary>The cells a collider was last filed under.</summary>
internal struct GridSpan
{
    public int MinX;
    public int MinZ;
    public int MaxX;
    public int MaxZ;
    public bool Filed;
    public bool Large;

    public readonly bool SameCells(in GridSpan other) =>
        MinX == other.MinX && MinZ == other.MinZ && MaxX == other.MaxX && MaxZ == other.MaxZ && Large == other.Large;
}

/// <summary>A uniform grid over the ground that files each collider under every cell its bounds touch, so a
/// query only looks at nearby colliders. Cell lists are kept once made, so filing allocates nothing in play. The
/// cells are found in an array over the rectangle the lists made so far cover (grown as they spread, up to a bound),
/// by a table beyond it.</summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 2f;

    // A collider wider than this many cells (a floor, a room-sized zone) is kept in one list every query reads.
    private const int MaxCellsPerCollider = 256;
    private const float Reach = 1e6f;

    // The most cells the array may cover (512 KB of references); lists beyond it are found through the table alone.
    private const int MaxWindowCells = 1 << 16;
    private const int MinWindowSide = 64;

    // Every cell list, in the order made (what a query over the whole ground reads, in that order).
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private List<Collider>?[] _window = Array.Empty<List<Collider>?>();
    private int _windowX;
    private int _windowZ;
    private int _windowWide;
    private int _windowDeep;
    // Lists made outside the array: only then is the table asked for a cell outside it.
    private int _outside;
    private readonly List<Collider> _large = new();
    private int _stamp;

    /// <summary>Files <paramref name="c"/> by its current shape, moving it only when its cells changed.</summary>
    public void Place(Collider c)
    {
        var span = SpanOf(c.Shape.Min, c.Shape.Max);
        if (c.Cells.Filed && c.Cells.SameCells(span))
        {
            return;
        }
        Remove(c);
        span.Filed = true;
        c.Cells = span;
        if (span.Large)
        {
            _large.Add(c);
            return;
        }
        for (var x = span.MinX; x <= span.MaxX; x++)
        {
            for (var z = span.MinZ; z <= span.MaxZ; z++)
            {
                (Find(x, z) ?? Make(x, z)).Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        var span = c.Cells;
        if (!span.Filed)
        {
            return;
        }
        c.Cells = default;
        if (span.Large)
        {
            _large.Remove(c);
            return;
        }
        for (var x = span.MinX; x <= span.MaxX; x++)
        {
            for (var z = span.MinZ; z <= span.MaxZ; z++)
            {
                Find(x, z)?.Remove(c);
            }
        }
    }

    /// <summary>Adds to <paramref name="into"/> (once each) every collider filed in a cell the rectangle touches.</summary>
    public void Query(Vector2 min, Vector2 max, List<Collider> into)
    {
        var stamp = ++_stamp;
        foreach (var c in _large)
        {
            Collect(c, stamp, into);
        }
        var span = SpanOf(min, max);
        if (span.Large)
        {
            // A query this wide is rare (a bake over the whole level): read every cell once instead.
            foreach (var list in _cells.Values)
            {
                foreach (var c in list)
                {
                    Collect(c, stamp, into);
                }
            }
            return;
        }
        for (var x = span.MinX; x <= span.MaxX; x++)
        {
            for (var z = span.MinZ; z <= span.MaxZ; z++)
            {
                if (Find(x, z) is { } list)
                {
                    foreach (var c in list)
                    {
                        Collect(c, stamp, into);
                    }
                }
            }
        }
    }

    public void Clear()
    {
        _cells.Clear();
        _large.Clear();
        _window = Array.Empty<List<Collider>?>();
        _windowWide = 0;
        _windowDeep = 0;
        _outside = 0;
    }

    /// <summary>The list of cell (x, z), null if none was made.</summary>
    private List<Collider>? Find(int x, int z)
    {
        var dx = (uint)(x - _windowX);
        var dz = (uint)(z - _windowZ);
        if (dx < (uint)_windowWide && dz < (uint)_windowDeep)
        {
            return _window[(int)dx + (int)dz * _windowWide];
        }
        return _outside > 0 && _cells.TryGetValue(Key(x, z), out var list) ? list : null;
    }

    private List<Collider> Make(int x, int z)
    {
        var list = new List<Collider>(4);
        _cells.Add(Key(x, z), list);
        var dx = (uint)(x - _windowX);
        var dz = (uint)(z - _windowZ);
        if (dx < (uint)_windowWide && dz < (uint)_windowDeep)
        {
            _window[(int)dx + (int)dz * _windowWide] = list;
        }
        else if (!Cover(x, z))
        {
            _outside++;
        }
        return list;
    }

    /// <summary>Grows the array to take in cell (x, z) and fills it again from the table; false when that would
    /// pass the bound (the cell is then found through the table).</summary>
    private bool Cover(int x, int z)
    {
        long minX = x, minZ = z, maxX = x, maxZ = z;
        if (_windowWide > 0)
        {
            minX = Math.Min(minX, _windowX);
            minZ = Math.Min(minZ, _windowZ);
            maxX = Math.Max(maxX, _windowX + _windowWide - 1L);
            maxZ = Math.Max(maxZ, _windowZ + _windowDeep - 1L);
        }
        // Grown with room to spare, at least doubled, so it is made again only a few times however the cells spread;
        // past the bound the cell is left to the table (growing one row at a time there made a new array for nearly
        // every new cell).
        var wide = Math.Max(maxX - minX + 1, Math.Max(MinWindowSide, 2L * _windowWide));
        var deep = Math.Max(maxZ - minZ + 1, Math.Max(MinWindowSide, 2L * _windowDeep));
        if (wide * deep > MaxWindowCells)
        {
            return false;
        }
        // The room to spare goes round the cells evenly.
        _windowX = (int)(minX - (wide - (maxX - minX + 1)) / 2);
        _windowZ = (int)(minZ - (deep - (maxZ - minZ + 1)) / 2);
        _windowWide = (int)wide;
        _windowDeep = (int)deep;
        _window = new List<Collider>?[_windowWide * _windowDeep];
        _outside = 0;
        foreach (var (key, list) in _cells)
        {
            var cx = (int)(key >> 32);
            var cz = (int)(uint)key;
            var dx = (uint)(cx - _windowX);
            var dz = (uint)(cz - _windowZ);
            if (dx < (uint)_windowWide && dz < (uint)_windowDeep)
            {
                _window[(int)dx + (int)dz * _windowWide] = list;
            }
            else
            {
                _outside++;
            }
        }
        return true;
    }

    private static void Collect(Collider c, int stamp, List<Collider> into)
    {
        if (c.QueryStamp != stamp)
        {
            c.QueryStamp = stamp;
            into.Add(c);
        }
    }

    private static GridSpan SpanOf(Vector2 min, Vector2 max)
    {
        var span = new GridSpan
        {
            MinX = Cell(min.X),
            MinZ = Cell(min.Y),
            MaxX = Cell(max.X),
            MaxZ = Cell(max.Y),
        };
        span.Large = (long)(span.MaxX - span.MinX + 1) * (span.MaxZ - span.MinZ + 1) > MaxCellsPerCollider;
        return span;
    }

    // Clamped so that a stray huge or NaN coordinate files the collider as large instead of overflowing.
    private static int Cell(float v) => float.IsNaN(v) ? 0 : (int)MathF.Floor(Math.Clamp(v, -Reach, Reach) / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
