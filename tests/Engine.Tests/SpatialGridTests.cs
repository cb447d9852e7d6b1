using System.Numerics;
using Shopkeeper.Engine.Physics;

namespace Shopkeeper.Engine.Tests;

/// <summary>The physics grid finds a collider wherever it is filed: near the others, far beyond the cells the array
/// covers, after moves across that edge and after the array grew; a query gives exactly the colliders filed in the
/// cells it touches, each once, in the order the cells and their lists hold them.</summary>
public sealed class SpatialGridTests
{
    private readonly SpatialGrid _grid = new();
    private readonly List<BoxCollider> _colliders = new();

    private BoxCollider Put(BoxCollider c, Vector2 center, float half)
    {
        c.Shape = ColliderShape.Circle(center, half, 0f, 1f);
        _grid.Place(c);
        return c;
    }

    /// <summary>What a query should give: the colliders in the order a walk over the touched cells, x then z, meets
    /// them first, and every large one before.</summary>
    private static List<Collider> Expected(IEnumerable<(BoxCollider C, int Filed)> filed, Vector2 min, Vector2 max)
    {
        static int Cell(float v) => (int)MathF.Floor(v / SpatialGrid.CellSize);
        var found = new List<Collider>();
        var ordered = filed.OrderBy(f => f.Filed).Select(f => f.C).ToList();
        for (var x = Cell(min.X); x <= Cell(max.X); x++)
        {
            for (var z = Cell(min.Y); z <= Cell(max.Y); z++)
            {
                foreach (var c in ordered)
                {
                    var s = c.Shape;
                    if (Cell(s.Min.X) <= x && x <= Cell(s.Max.X) && Cell(s.Min.Y) <= z && z <= Cell(s.Max.Y) && !found.Contains(c))
                    {
                        found.Add(c);
                    }
                }
            }
        }
        return found;
    }

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(2, 400f)]
    [InlineData(3, 200_000f)]
    public void AQueryFindsWhatIsFiledUnderItsCellsWhereverTheyAre(int seed, float spread)
    {
        var random = new Random(seed);
        Vector2 Anywhere() => new((float)(random.NextDouble() * 2 - 1) * spread, (float)(random.NextDouble() * 2 - 1) * spread);
        // When each collider was last filed: a list keeps its members in the order they were filed there.
        var filed = new Dictionary<BoxCollider, int>();
        var turn = 0;
        for (var i = 0; i < 60; i++)
        {
            var c = Put(new BoxCollider(), Anywhere(), (float)random.NextDouble() * 3f);
            filed[c] = turn++;
            _colliders.Add(c);
        }
        for (var round = 0; round < 40; round++)
        {
            var c = _colliders[random.Next(_colliders.Count)];
            var before = c.Cells;
            // Somewhere else, or a step along one axis or the other (a move that changes one edge of the cells only).
            var step = round % 3 == 1 ? new Vector2(2.5f, 0f) : new Vector2(0f, -2.5f);
            Put(c, round % 3 == 0 ? Anywhere() : (c.Shape.Min + c.Shape.Max) * 0.5f + step, (float)random.NextDouble() * 3f);
            if (!before.Filed || !before.SameCells(c.Cells))
            {
                filed[c] = turn++;
            }
            if (round % 5 == 4)
            {
                _grid.Remove(c);
                filed.Remove(c);
            }
            var at = Anywhere();
            var min = at - new Vector2(6f);
            var max = at + new Vector2(6f);
            var near = _colliders[random.Next(_colliders.Count)].Shape;
            foreach (var (qMin, qMax) in new[] { (min, max), (near.Min, near.Max) })
            {
                var got = new List<Collider>();
                _grid.Query(qMin, qMax, got);
                Assert.Equal(Expected(filed.Select(f => (f.Key, f.Value)), qMin, qMax), got);
            }
        }
    }

    [Fact]
    public void ARowAcrossTheGroundIsFoundCellByCellAcrossTheArraysEdges()
    {
        // From far west to far east and north to south: every edge the array takes on its way, and past its bound.
        var filed = new List<(BoxCollider, int)>();
        for (var i = 0; i < 800; i++)
        {
            var at = new Vector2(-760f + i * 1.9f, 300f - i * 0.95f);
            filed.Add((Put(new BoxCollider(), at, 0.3f), i));
        }
        foreach (var (c, _) in filed)
        {
            var got = new List<Collider>();
            _grid.Query(c.Shape.Min, c.Shape.Max, got);
            Assert.Equal(Expected(filed, c.Shape.Min, c.Shape.Max), got);
        }
    }
}
