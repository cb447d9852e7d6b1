using System.Numerics;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Navigation;

/// <summary>The walkable ground as square cells on the XZ plane (vectors here are (x, z)), built from the static
/// solids of the physics world.
/// <para>A cell is walkable when its centre keeps the agent radius, a small skin and a margin away from every solid.
/// The margin is what a straight step between two neighbouring walkable centres can sink into a rounded corner,
/// so every step of a grid path keeps the agent clear of solids, and a smoothed leg is kept only when a continuous
/// test against the solids' own shapes says so.</para></summary>
internal sealed class NavGrid
{
    /// <summary>Slack kept beyond the agent radius, so a leg that grazes a corner is not inside it by rounding.</summary>
    public const float Skin = 0.01f;

    /// <summary>Solids whose top is this close above the floor (a floor slab, a rug) are walked over.</summary>
    private const float StepHeight = 0.05f;
    private const float BucketSize = 2f;

    // The four straight neighbours first, then the four diagonals.
    internal static readonly int[] StepX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] StepZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    private bool[] _walkable = Array.Empty<bool>();
    private int[] _component = Array.Empty<int>();
    private int[] _flood = Array.Empty<int>();
    private ColliderShape[] _shapes = Array.Empty<ColliderShape>();
    private int _shapeCount;
    private int _bucketsX;
    private int _bucketsZ;
    private int[] _bucketStart = Array.Empty<int>();
    private int[] _bucketItems = Array.Empty<int>();
    private int[] _shapeStamp = Array.Empty<int>();
    private int _stamp;

    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float CellSize { get; private set; } = 0.25f;
    /// <summary>The corner of cell 0 (smallest x and z).</summary>
    public Vector2 Origin { get; private set; }
    public float Radius { get; private set; }
    public int CellCount => Width * Depth;
    public bool IsEmpty => CellCount == 0;

    /// <summary>Clearance a continuous leg keeps from every solid.</summary>
    public float Clearance => Radius + Skin;

    /// <summary>Lays cells over the rectangle from <paramref name="min"/> of <paramref name="size"/> and marks those
    /// the solids among <paramref name="colliders"/> (static, standing between the floor and the agent's height)
    /// leave free for an agent of <paramref name="radius"/>.</summary>
    public void Build(Vector2 min, Vector2 size, float cellSize, float radius, float floorY, float height, IReadOnlyList<Collider> colliders)
    {
        CellSize = MathF.Max(cellSize, 0.01f);
        Radius = MathF.Max(radius, 0f);
        Origin = min;
        Width = Math.Max(0, (int)MathF.Ceiling(size.X / CellSize));
        Depth = Math.Max(0, (int)MathF.Ceiling(size.Y / CellSize));
        var cells = CellCount;
        Ensure(ref _walkable, cells);
        Ensure(ref _component, cells);
        Ensure(ref _flood, cells);
        Array.Fill(_walkable, true, 0, cells);

        _shapeCount = 0;
        foreach (var c in colliders)
        {
            if (!c.IsTrigger && c.Body == null && c.Shape.OverlapsHeight(floorY + StepHeight, floorY + height))
            {
                Ensure(ref _shapes, _shapeCount + 1);
                _shapes[_shapeCount++] = c.Shape;
            }
        }
        var cellClear = Clearance + Sagitta(Radius, CellSize * MathF.Sqrt(2f));
        for (var s = 0; s < _shapeCount; s++)
        {
            Rasterize(_shapes[s], cellClear);
        }
        LabelComponents();
        BuildBuckets();
    }

    public bool IsWalkable(int cell) => _walkable[cell];

    /// <summary>Walkable cells by index, for searches that step through them by hand.</summary>
    internal bool[] Walkable => _walkable;

    /// <summary>Cells joined by walkable ground share a number above 0; a blocked cell has 0.</summary>
    public int ComponentOf(int cell) => _component[cell];

    public int X(int cell) => cell % Width;
    public int Z(int cell) => cell / Width;

    public Vector2 Center(int cell) => Origin + new Vector2((X(cell) + 0.5f) * CellSize, (Z(cell) + 0.5f) * CellSize);

    public bool Contains(Vector2 p) =>
        p.X >= Origin.X && p.Y >= Origin.Y && p.X <= Origin.X + Width * CellSize && p.Y <= Origin.Y + Depth * CellSize;

    /// <summary>The cell under <paramref name="p"/>, or the nearest edge cell when it is outside.</summary>
    public int ClampedCell(Vector2 p)
    {
        var x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        var z = Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Depth - 1);
        return x + z * Width;
    }

    /// <summary>The neighbour of <paramref name="cell"/> one step in <paramref name="dir"/> (0 to 7), or −1 when
    /// that step leaves the grid, lands on a blocked cell or cuts the corner of one.</summary>
    public int Step(int cell, int dir)
    {
        var x = X(cell) + StepX[dir];
        var z = Z(cell) + StepZ[dir];
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            return -1;
        }
        var n = x + z * Width;
        if (!_walkable[n])
        {
            return -1;
        }
        if (dir >= 4 && (!_walkable[x + Z(cell) * Width] || !_walkable[X(cell) + z * Width]))
        {
            return -1;
        }
        return n;
    }

    /// <summary>The direction that undoes step <paramref name="dir"/>.</summary>
    public static int Opposite(int dir) => dir < 4 ? (dir + 2) % 4 : 4 + (dir - 2) % 4;

    public static bool IsDiagonal(int dir) => dir >= 4;

    /// <summary>The walkable cell nearest to <paramref name="p"/> in <paramref name="component"/> (any when 0), or −1.</summary>
    public int NearestWalkable(Vector2 p, int component)
    {
        if (IsEmpty)
        {
            return -1;
        }
        var start = ClampedCell(p);
        var sx = X(start);
        var sz = Z(start);
        var best = -1;
        var bestDistance = float.MaxValue;
        var rings = Math.Max(Width, Depth);
        for (var r = 0; r <= rings; r++)
        {
            // Every cell of ring r is at least (r − 1) cells away from p.
            var near = (r - 1) * CellSize;
            if (best >= 0 && near > 0f && near * near >= bestDistance)
            {
                break;
            }
            for (var z = sz - r; z <= sz + r; z++)
            {
                if (z < 0 || z >= Depth)
                {
                    continue;
                }
                var edge = z == sz - r || z == sz + r;
                for (var x = sx - r; x <= sx + r; x += edge ? 1 : 2 * r)
                {
                    if (x >= 0 && x < Width)
                    {
                        var cell = x + z * Width;
                        if (_walkable[cell] && (component == 0 || _component[cell] == component))
                        {
                            var d = Vector2.DistanceSquared(Center(cell), p);
                            if (d < bestDistance)
                            {
                                bestDistance = d;
                                best = cell;
                            }
                        }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Whether an agent standing at <paramref name="p"/> keeps its clearance from every solid.</summary>
    public bool PointClear(Vector2 p) => SegmentClear(p, p);

    /// <summary>Whether an agent walking straight from <paramref name="a"/> to <paramref name="b"/> keeps its
    /// clearance from every solid all the way.</summary>
    public bool SegmentClear(Vector2 a, Vector2 b)
    {
        if (_shapeCount == 0)
        {
            return true;
        }
        var clearance = Clearance;
        var min = Vector2.Min(a, b) - new Vector2(clearance);
        var max = Vector2.Max(a, b) + new Vector2(clearance);
        BucketRange(min, max, out var x0, out var z0, out var x1, out var z1);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_shapeStamp);
            _stamp = 1;
        }
        for (var bz = z0; bz <= z1; bz++)
        {
            for (var bx = x0; bx <= x1; bx++)
            {
                var bucket = bx + bz * _bucketsX;
                for (var k = _bucketStart[bucket]; k < _bucketStart[bucket + 1]; k++)
                {
                    var s = _bucketItems[k];
                    if (_shapeStamp[s] == _stamp)
                    {
                        continue;
                    }
                    _shapeStamp[s] = _stamp;
                    ref readonly var shape = ref _shapes[s];
                    if (shape.Max.X < min.X || shape.Min.X > max.X || shape.Max.Y < min.Y || shape.Min.Y > max.Y)
                    {
                        continue;
                    }
                    if (SegmentNear(shape, a, b, clearance))
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>How deep the middle of a chord of <paramref name="length"/> sinks into a circle of <paramref name="radius"/>.</summary>
    internal static float Sagitta(float radius, float length)
    {
        var half = length * 0.5f;
        return half >= radius ? radius : radius - MathF.Sqrt(radius * radius - half * half);
    }

    /// <summary>Whether the segment comes nearer than <paramref name="clearance"/> to the shape.</summary>
    internal static bool SegmentNear(in ColliderShape shape, Vector2 a, Vector2 b, float clearance)
    {
        if (!shape.IsBox)
        {
            var r = shape.Radius + clearance;
            return DistanceSquaredToSegment(shape.Center, a, b) < r * r;
        }
        var axisZ = shape.AxisZ;
        var la = ToLocal(shape, axisZ, a);
        var lb = ToLocal(shape, axisZ, b);
        var half = shape.Half;
        if (!SegmentHitsBox(la, lb, half + new Vector2(clearance)))
        {
            return false;
        }
        if (SegmentHitsBox(la, lb, half))
        {
            return true;
        }
        var c2 = clearance * clearance;
        if (Vector2.DistanceSquared(la, Vector2.Clamp(la, -half, half)) < c2
            || Vector2.DistanceSquared(lb, Vector2.Clamp(lb, -half, half)) < c2)
        {
            return true;
        }
        return DistanceSquaredToSegment(new Vector2(half.X, half.Y), la, lb) < c2
            || DistanceSquaredToSegment(new Vector2(-half.X, half.Y), la, lb) < c2
            || DistanceSquaredToSegment(new Vector2(half.X, -half.Y), la, lb) < c2
            || DistanceSquaredToSegment(new Vector2(-half.X, -half.Y), la, lb) < c2;
    }

    internal static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var l2 = ab.LengthSquared();
        var t = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static Vector2 ToLocal(in ColliderShape shape, Vector2 axisZ, Vector2 p)
    {
        var d = p - shape.Center;
        return new Vector2(Vector2.Dot(d, shape.AxisX), Vector2.Dot(d, axisZ));
    }

    /// <summary>Whether a segment meets the box [−half, half], its boundary included (slab clipping).</summary>
    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 half)
    {
        var d = b - a;
        var t0 = 0f;
        var t1 = 1f;
        return Clip(-d.X, a.X + half.X, ref t0, ref t1) && Clip(d.X, half.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y + half.Y, ref t0, ref t1) && Clip(d.Y, half.Y - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f)
        {
            return q >= 0f;
        }
        var r = q / p;
        if (p < 0f)
        {
            if (r > t1)
            {
                return false;
            }
            t0 = MathF.Max(t0, r);
        }
        else
        {
            if (r < t0)
            {
                return false;
            }
            t1 = MathF.Min(t1, r);
        }
        return true;
    }

    private void Rasterize(in ColliderShape shape, float cellClear)
    {
        var x0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - cellClear - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((shape.Min.Y - cellClear - Origin.Y) / CellSize));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor((shape.Max.X + cellClear - Origin.X) / CellSize));
        var z1 = Math.Min(Depth - 1, (int)MathF.Floor((shape.Max.Y + cellClear - Origin.Y) / CellSize));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = x + z * Width;
                if (_walkable[cell] && shape.Penetration(Center(cell), cellClear, out _) > 0f)
                {
                    _walkable[cell] = false;
                }
            }
        }
    }

    private void LabelComponents()
    {
        var cells = CellCount;
        Array.Clear(_component, 0, cells);
        var label = 0;
        for (var seed = 0; seed < cells; seed++)
        {
            if (!_walkable[seed] || _component[seed] != 0)
            {
                continue;
            }
            // Four straight neighbours are enough: a diagonal step needs both of them walkable anyway.
            label++;
            var top = 0;
            _flood[top++] = seed;
            _component[seed] = label;
            while (top > 0)
            {
                var cell = _flood[--top];
                for (var dir = 0; dir < 4; dir++)
                {
                    var n = Step(cell, dir);
                    if (n >= 0 && _component[n] == 0)
                    {
                        _component[n] = label;
                        _flood[top++] = n;
                    }
                }
            }
        }
    }

    private void BuildBuckets()
    {
        _bucketsX = Math.Max(1, (int)MathF.Ceiling(Width * CellSize / BucketSize));
        _bucketsZ = Math.Max(1, (int)MathF.Ceiling(Depth * CellSize / BucketSize));
        var buckets = _bucketsX * _bucketsZ;
        Ensure(ref _bucketStart, buckets + 1);
        Array.Clear(_bucketStart, 0, buckets + 1);
        Ensure(ref _shapeStamp, _shapeCount);
        Array.Clear(_shapeStamp);
        _stamp = 0;
        // Counted first, then filled: one flat array for every bucket.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var s = 0; s < _shapeCount; s++)
            {
                BucketRange(_shapes[s].Min, _shapes[s].Max, out var x0, out var z0, out var x1, out var z1);
                for (var bz = z0; bz <= z1; bz++)
                {
                    for (var bx = x0; bx <= x1; bx++)
                    {
                        var bucket = bx + bz * _bucketsX;
                        if (pass == 0)
                        {
                            _bucketStart[bucket + 1]++;
                        }
                        else
                        {
                            _bucketItems[_flood[bucket]++] = s;
                        }
                    }
                }
            }
            if (pass == 0)
            {
                for (var b = 0; b < buckets; b++)
                {
                    _bucketStart[b + 1] += _bucketStart[b];
                }
                Ensure(ref _bucketItems, _bucketStart[buckets]);
                Ensure(ref _flood, buckets);
                Array.Copy(_bucketStart, _flood, buckets);
            }
        }
    }

    private void BucketRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - Origin.X) / BucketSize), 0, _bucketsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Y - Origin.Y) / BucketSize), 0, _bucketsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - Origin.X) / BucketSize), 0, _bucketsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Y - Origin.Y) / BucketSize), 0, _bucketsZ - 1);
    }

    private static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            Array.Resize(ref array, Math.Max(length, array.Length * 2));
        }
    }
}
