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
/// query only looks at nearby colliders. Cell lists are kept once made, so filing allocates nothing in play.</summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 2f;

    // A collider wider than this many cells (a floor, a room-sized zone) is kept in one list every query reads.
    private const int MaxCellsPerCollider = 256;
    private const float Reach = 1e6f;

    private readonly Dictionary<long, List<Collider>> _cells = new();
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
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>(4);
                    _cells.Add(key, list);
                }
                list.Add(c);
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
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    list.Remove(c);
                }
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
                if (_cells.TryGetValue(Key(x, z), out var list))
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
