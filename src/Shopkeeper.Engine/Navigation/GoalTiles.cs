namespace Shopkeeper.Engine.Navigation;

/// <summary>The tiles the goal fields of one navigation keep their searches in: squares of 16 × 16 cells, taken when
/// a search first reaches one and given back, cleared, when its field starts afresh, so the memory the fields hold
/// follows the cells they searched.</summary>
internal sealed class GoalTiles
{
    public const int Shift = 4;
    public const int Side = 1 << Shift;
    private const int Mask = Side - 1;

    private readonly Stack<Cell[]> _free = new();

    /// <summary>Tiles made so far, in use or free.</summary>
    public int Made { get; private set; }

    /// <summary>Tiles held by fields.</summary>
    public int InUse => Made - _free.Count;

    /// <summary>A cell's place in its tile.</summary>
    public static int Local(int x, int z) => (x & Mask) | ((z & Mask) << Shift);

    /// <summary>A tile whose every cell is unseen.</summary>
    public Cell[] Take()
    {
        if (_free.TryPop(out var tile))
        {
            return tile;
        }
        Made++;
        return new Cell[Side * Side];
    }

    public void Give(Cell[] tile)
    {
        Array.Clear(tile);
        _free.Push(tile);
    }

    /// <summary>What a search knows of one cell: its state, its distance to the goal and its step towards it.</summary>
    public struct Cell
    {
        public float G;
        public byte State;
        public byte Toward;
    }
}
