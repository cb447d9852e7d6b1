using System.Numerics;

namespace Shopkeeper.Engine.Navigation;

/// <summary>How a plan on the grid came out.</summary>
internal enum RouteResult
{
    Reached,
    Nearest,
    Pending,
    Nowhere,
}

/// <summary>The path search of a scene's navigation: the goal fields on its grid (the agents' shared ones and a few of
/// a walker steered by code), reading a way off a field and pulling it tight into a few corners. The corners are left
/// in <see cref="Points"/> for the caller to hand on.</summary>
internal sealed class PathSearch
{
    /// <summary>Rounds of sliding corners towards their neighbours' line; each round takes off less.</summary>
    private const int TightenPasses = 2;

    private readonly NavGrid _grid;
    private readonly GoalTiles _tiles = new();
    // A walker steered by code goes to a few places over and over: its own fields, so it never takes the agents'.
    private readonly GoalField[] _walkerFields;
    private GoalField[] _fields = Array.Empty<GoalField>();
    private Vector2[] _points = new Vector2[256];
    private long _uses;

    public PathSearch(NavGrid grid)
    {
        _grid = grid;
        _walkerFields = new GoalField[8];
        for (var i = 0; i < _walkerFields.Length; i++)
        {
            _walkerFields[i] = new GoalField(_tiles);
        }
    }

    /// <summary>The agents' shared goal fields.</summary>
    public GoalField[] AgentFields => _fields;

    /// <summary>The goal fields of walkers that are not agents.</summary>
    public GoalField[] WalkerFields => _walkerFields;

    /// <summary>The corners of the last way planned, the end last.</summary>
    public Vector2[] Points => _points;

    /// <summary>The grid was built again: every field forgets its search, and the agents get
    /// <paramref name="agentFields"/> of them.</summary>
    public void Restart(int agentFields)
    {
        if (_fields.Length != agentFields)
        {
            foreach (var f in _fields)
            {
                f.Drop();
            }
            _fields = new GoalField[agentFields];
            for (var i = 0; i < _fields.Length; i++)
            {
                _fields[i] = new GoalField(_tiles);
            }
        }
        foreach (var f in _fields)
        {
            f.Drop();
        }
        foreach (var f in _walkerFields)
        {
            f.Drop();
        }
    }

    /// <summary>Whether the straight line from <paramref name="from"/> to <paramref name="to"/> is what a plan would
    /// give: both in one walkable piece, the line clear and the goal reached straight from its cell's centre. When it
    /// is, it is left in <see cref="Points"/> as the one corner.</summary>
    public bool StraightLine(Vector2 from, Vector2 to)
    {
        if (!_grid.IsEmpty)
        {
            if (!_grid.Contains(from) || !_grid.Contains(to))
            {
                return false;
            }
            var startCell = _grid.ClampedCell(from);
            var goalCell = _grid.ClampedCell(to);
            if (!_grid.IsWalkable(startCell) || !_grid.IsWalkable(goalCell) || _grid.ComponentOf(startCell) != _grid.ComponentOf(goalCell)
                || !_grid.SegmentClear(_grid.Center(goalCell), to) || !_grid.SegmentClear(from, to))
            {
                return false;
            }
        }
        _points[0] = to;
        return true;
    }

    /// <summary>Plans on <paramref name="fields"/>: leaves the corners in the point buffer (their number in
    /// <paramref name="count"/>) and where the way ends in <paramref name="end"/>.</summary>
    public RouteResult Route(Vector2 from, Vector2 to, GoalField[] fields, ref int budget, out int count, out Vector2 end)
    {
        count = 0;
        end = from;
        if (_grid.IsEmpty)
        {
            _points[0] = to;
            count = 1;
            end = to;
            return RouteResult.Reached;
        }
        var startCell = _grid.Contains(from) && _grid.IsWalkable(_grid.ClampedCell(from))
            ? _grid.ClampedCell(from)
            : _grid.NearestWalkable(from, 0);
        if (startCell < 0)
        {
            return RouteResult.Nowhere;
        }
        var component = _grid.ComponentOf(startCell);
        var goalCell = _grid.ClampedCell(to);
        if (!_grid.Contains(to) || !_grid.IsWalkable(goalCell) || _grid.ComponentOf(goalCell) != component)
        {
            goalCell = _grid.NearestWalkable(to, component);
        }
        var field = FieldFor(fields, goalCell);
        var found = field.Search(_grid, startCell, ref budget);
        if (found == GoalField.Result.Pending)
        {
            return RouteResult.Pending;
        }
        if (found == GoalField.Result.Unreachable)
        {
            return RouteResult.Nowhere;
        }
        end = Reachable(goalCell, to);
        count = Corners(field, from, startCell, goalCell, end);
        return Vector2.DistanceSquared(end, to) < 1e-6f ? RouteResult.Reached : RouteResult.Nearest;
    }

    /// <summary>The point nearest to <paramref name="to"/> an agent can walk to straight from the centre of
    /// <paramref name="goalCell"/>: <paramref name="to"/> itself when it is clear, else the last clear point on the way.</summary>
    public Vector2 Reachable(int goalCell, Vector2 to)
    {
        var center = _grid.Center(goalCell);
        if (!_grid.Contains(to))
        {
            to = Vector2.Clamp(to, _grid.Origin, _grid.Origin + new Vector2(_grid.Width, _grid.Depth) * _grid.CellSize);
        }
        return _grid.SegmentClear(center, to) ? to : Slide(center, to, center);
    }

    private GoalField FieldFor(GoalField[] fields, int goalCell)
    {
        _uses++;
        GoalField? oldest = null;
        foreach (var f in fields)
        {
            if (f.Goal == goalCell)
            {
                f.LastUsed = _uses;
                return f;
            }
            if (oldest == null || f.LastUsed < oldest.LastUsed)
            {
                oldest = f;
            }
        }
        oldest!.Reset(_grid, goalCell);
        oldest.LastUsed = _uses;
        return oldest;
    }

    /// <summary>Reads the grid path off the field and pulls it tight: from each corner the agent walks straight to the
    /// farthest point of the path it can reach without coming near a solid. Leaves the corners (the agent's own
    /// position left out, <paramref name="end"/> last) in the point buffer and returns their number.</summary>
    private int Corners(GoalField field, Vector2 from, int startCell, int goalCell, Vector2 end)
    {
        // The grid path as its turning cells: between two of them it runs straight.
        var n = 0;
        Put(ref n, from);
        Put(ref n, _grid.Center(startCell));
        var cell = startCell;
        var lastDir = -1;
        while (cell != goalCell)
        {
            var dir = field.Toward(cell);
            if (lastDir >= 0 && dir != lastDir)
            {
                Put(ref n, _grid.Center(cell));
            }
            lastDir = dir;
            cell = _grid.Step(cell, dir);
            if (cell < 0)
            {
                break;
            }
        }
        if (cell == goalCell && cell != startCell)
        {
            Put(ref n, _grid.Center(goalCell));
        }
        if (Vector2.DistanceSquared(_points[n - 1], end) > 1e-8f)
        {
            Put(ref n, end);
        }
        // Pulled in place: corners overwrite the points already passed.
        var anchor = from;
        var corners = 0;
        var i = 1;
        while (i < n)
        {
            var j = i;
            while (j + 1 < n && _grid.SegmentClear(anchor, _points[j + 1]))
            {
                j++;
            }
            if (j + 1 == n)
            {
                _points[corners++] = _points[j];
                break;
            }
            // The next turning cell is out of sight: the corner is the farthest point in sight on the straight run
            // that leads to it. From there the run itself goes on, clear.
            anchor = Slide(_points[j], _points[j + 1], anchor);
            _points[corners++] = anchor;
            i = j + 1;
        }
        return Tighten(from, corners);
    }

    /// <summary>Corners of the pulled path stand on the grid's lines; each is slid along its leg towards the next
    /// corner as far as the leg from the corner before stays clear, then along its leg towards the one before as far
    /// as the leg to the next stays clear. Every slide shortens the path and keeps both legs clear, so a few rounds
    /// bring the corners in against what they go round; a corner no longer needed goes.</summary>
    private int Tighten(Vector2 from, int count)
    {
        for (var pass = 0; pass < TightenPasses; pass++)
        {
            var k = 0;
            while (k < count - 1)
            {
                var before = k == 0 ? from : _points[k - 1];
                var after = _points[k + 1];
                if (_grid.SegmentClear(before, after))
                {
                    Array.Copy(_points, k + 1, _points, k, count - k - 1);
                    count--;
                    continue;
                }
                var corner = Slide(_points[k], after, before);
                _points[k] = Slide(corner, before, after);
                k++;
            }
        }
        return count;
    }

    /// <summary>The point farthest from <paramref name="corner"/> towards <paramref name="toward"/> that
    /// <paramref name="seen"/> still reaches in a clear straight line.</summary>
    private Vector2 Slide(Vector2 corner, Vector2 toward, Vector2 seen)
    {
        var lo = 0f;
        var hi = 1f;
        for (var i = 0; i < 8; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (_grid.SegmentClear(seen, Vector2.Lerp(corner, toward, mid)))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Vector2.Lerp(corner, toward, lo);
    }

    private void Put(ref int n, Vector2 p)
    {
        if (n == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
        }
        _points[n++] = p;
    }
}
