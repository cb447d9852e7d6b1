namespace Shopkeeper.Engine.Navigation;

/// <summary>Distances to one goal cell, found by an A* search that runs backwards from the goal towards the cell an
/// agent asks about, and kept for the next agent.
/// <para>The heuristic (octile distance) is consistent, so every cell the search has closed holds its exact distance
/// to the goal and the step that leads there, whichever cell the search was heading for when it closed it. The next
/// agent bound for the same goal usually finds its own cell closed already and reads its path off at once;
/// otherwise the search goes on from where it stopped, re-aimed at the new cell. Many agents to one queue place or
/// one exit thus share one search, and in the end one distance field.</para>
/// <para>What a search learns is kept in square tiles of cells taken from a pool shared by the navigation's fields
/// when the search first reaches them, so a field costs what it searched, not the whole floor, and starting afresh
/// gives back only the tiles it touched.</para></summary>
internal sealed class GoalField
{
    private const byte Unseen = 0;
    private const byte Open = 1;
    private const byte Closed = 2;

    private readonly GoalTiles _pool;
    // The tile of each square of the grid, null where the search has not been.
    private GoalTiles.Cell[]?[] _tiles = Array.Empty<GoalTiles.Cell[]?>();
    private int[] _touched = new int[16];
    private int _touchedCount;
    private int _tilesWide;
    private Entry[] _heap = new Entry[64];
    private int _count;
    private const float Sqrt2 = 1.41421356f;

    private int _target = -1;
    private int _targetX;
    private int _targetZ;
    private float _cellSize;
    private int _width;

    public GoalField(GoalTiles? pool = null) => _pool = pool ?? new GoalTiles();

    public enum Result
    {
        /// <summary>The asked cell is closed: its path can be read off.</summary>
        Found,
        /// <summary>The work budget ran out first; ask again later.</summary>
        Pending,
        /// <summary>No walkable way joins the asked cell to the goal.</summary>
        Unreachable,
    }

    /// <summary>The goal cell, or −1 while the field serves no goal.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>When the field was last asked, for choosing the one to give up when a new goal needs room.</summary>
    public long LastUsed { get; set; }

    /// <summary>Cells closed so far; the work the field has cost.</summary>
    public int ClosedCount { get; private set; }

    public void Reset(NavGrid grid, int goal)
    {
        GiveTilesBack();
        _tilesWide = (grid.Width + GoalTiles.Side - 1) >> GoalTiles.Shift;
        var tiles = _tilesWide * ((grid.Depth + GoalTiles.Side - 1) >> GoalTiles.Shift);
        if (_tiles.Length < tiles)
        {
            _tiles = new GoalTiles.Cell[]?[tiles];
        }
        _cellSize = grid.CellSize;
        _width = grid.Width;
        _count = 0;
        _target = -1;
        ClosedCount = 0;
        Goal = goal;
        if (goal >= 0)
        {
            ref var c = ref At(goal % _width, goal / _width);
            c.G = 0f;
            c.State = Open;
            Push(new Entry { F = 0f, G = 0f, Cell = goal });
        }
    }

    /// <summary>Forgets the goal (the grid it was searched on changed).</summary>
    public void Drop()
    {
        Goal = -1;
        _count = 0;
        GiveTilesBack();
    }

    /// <summary>The direction (as <see cref="NavGrid.Step"/> numbers them) of the next step from a closed cell towards the goal.</summary>
    public int Toward(int cell) => At(cell % _width, cell / _width).Toward;

    /// <summary>The length of the shortest grid path from a closed cell to the goal.</summary>
    public float Distance(int cell) => At(cell % _width, cell / _width).G;

    private void GiveTilesBack()
    {
        for (var i = 0; i < _touchedCount; i++)
        {
            var t = _touched[i];
            _pool.Give(_tiles[t]!);
            _tiles[t] = null;
        }
        _touchedCount = 0;
    }

    /// <summary>What the search knows of a cell; its tile is taken from the pool the first time.</summary>
    private ref GoalTiles.Cell At(int x, int z)
    {
        var t = (x >> GoalTiles.Shift) + (z >> GoalTiles.Shift) * _tilesWide;
        var tile = _tiles[t] ?? TakeTile(t);
        return ref tile[GoalTiles.Local(x, z)];
    }

    private GoalTiles.Cell[] TakeTile(int t)
    {
        var tile = _pool.Take();
        _tiles[t] = tile;
        if (_touchedCount == _touched.Length)
        {
            Array.Resize(ref _touched, _touched.Length * 2);
        }
        _touched[_touchedCount++] = t;
        return tile;
    }

    /// <summary>A cell's state without taking a tile: a cell of a tile not yet taken is unseen.</summary>
    private byte StateOf(int x, int z)
    {
        var tile = _tiles[(x >> GoalTiles.Shift) + (z >> GoalTiles.Shift) * _tilesWide];
        return tile == null ? Unseen : tile[GoalTiles.Local(x, z)].State;
    }

    /// <summary>Searches on until <paramref name="target"/> is closed, spending one unit of
    /// <paramref name="budget"/> for each cell closed.</summary>
    public Result Search(NavGrid grid, int target, ref int budget)
    {
        if (StateOf(target % _width, target / _width) == Closed)
        {
            return Result.Found;
        }
        if (target != _target)
        {
            _target = target;
            _targetX = target % _width;
            _targetZ = target / _width;
            Reaim();
        }
        var straight = _cellSize;
        var diagonal = _cellSize * Sqrt2;
        var walkable = grid.Walkable;
        var width = grid.Width;
        var depth = grid.Depth;
        while (_count > 0)
        {
            if (budget <= 0)
            {
                return Result.Pending;
            }
            var e = Pop();
            var cell = e.Cell;
            // The same steps as NavGrid.Step, written out: this loop is where searching spends its time.
            var x = cell % width;
            var z = cell / width;
            ref var here = ref At(x, z);
            if (here.State == Closed || e.G > here.G)
            {
                // Left behind by a shorter way found later.
                continue;
            }
            here.State = Closed;
            ClosedCount++;
            budget--;
            for (var dir = 0; dir < 8; dir++)
            {
                var nx = x + NavGrid.StepX[dir];
                var nz = z + NavGrid.StepZ[dir];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth)
                {
                    continue;
                }
                var n = nx + nz * width;
                if (!walkable[n])
                {
                    continue;
                }
                // The neighbour's tile is looked up once for the read and the write.
                var t = (nx >> GoalTiles.Shift) + (nz >> GoalTiles.Shift) * _tilesWide;
                var tile = _tiles[t];
                var local = GoalTiles.Local(nx, nz);
                var state = tile == null ? Unseen : tile[local].State;
                if (state == Closed)
                {
                    continue;
                }
                var diagonalStep = dir >= 4;
                if (diagonalStep && (!walkable[nx + z * width] || !walkable[x + nz * width]))
                {
                    continue;
                }
                var g = e.G + (diagonalStep ? diagonal : straight);
                if (state == Unseen || g < tile![local].G)
                {
                    tile ??= TakeTile(t);
                    ref var next = ref tile[local];
                    next.G = g;
                    next.State = Open;
                    next.Toward = (byte)NavGrid.Opposite(dir);
                    Push(new Entry { F = g + Heuristic(nx, nz), G = g, Cell = n });
                }
            }
            // Only after its neighbours heard of it: a later search may go on through this cell.
            if (cell == target)
            {
                return Result.Found;
            }
        }
        return Result.Unreachable;
    }

    /// <summary>Octile distance to the target: never more than the true grid distance, and consistent.</summary>
    private float Heuristic(int x, int z)
    {
        var dx = Math.Abs(x - _targetX);
        var dz = Math.Abs(z - _targetZ);
        var lo = Math.Min(dx, dz);
        var hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * Sqrt2) * _cellSize;
    }

    /// <summary>Keys the open cells for the new target; stale entries go.</summary>
    private void Reaim()
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _heap[i];
            ref var c = ref At(e.Cell % _width, e.Cell / _width);
            if (c.State == Open && e.G <= c.G)
            {
                e.F = e.G + Heuristic(e.Cell % _width, e.Cell / _width);
                _heap[kept++] = e;
            }
        }
        _count = kept;
        for (var i = _count / 2 - 1; i >= 0; i--)
        {
            SiftDown(i);
        }
    }

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Push(Entry e)
    {
        if (_count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        var i = _count++;
        while (i > 0)
        {
            var parent = (i - 1) / 2;
            if (!Before(e, _heap[parent]))
            {
                break;
            }
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = e;
    }

    private Entry Pop()
    {
        var top = _heap[0];
        _count--;
        if (_count > 0)
        {
            _heap[0] = _heap[_count];
            SiftDown(0);
        }
        return top;
    }

    private void SiftDown(int i)
    {
        var e = _heap[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count)
            {
                break;
            }
            if (child + 1 < _count && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }
            if (!Before(_heap[child], e))
            {
                break;
            }
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = e;
    }

    private struct Entry
    {
        public float F;
        public float G;
        public int Cell;
    }
}
