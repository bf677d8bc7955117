namespace Sinkball.Engine.Raylib;

/// <summary>
/// Where the cells of an atlas of equal pictures lie: a grid of cells of one size, near square
/// with as few cells spare as can be, each with a border of one texel around it (the picture's
/// edge copied outwards, so filtering at the edge of a picture never reads its neighbour), taken
/// and given back by number.
/// </summary>
internal sealed class AtlasLayout
{
    public const int Border = 1;

    private readonly bool[] m_taken;

    public AtlasLayout(int cellWidth, int cellHeight, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellHeight, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        CellWidth = cellWidth;
        CellHeight = cellHeight;
        Columns = BestColumns(capacity);
        Rows = (capacity + Columns - 1) / Columns;
        m_taken = new bool[Columns * Rows];
    }

    public int CellWidth { get; }

    public int CellHeight { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int Capacity => m_taken.Length;

    public int Used { get; private set; }

    public int Width => Columns * (CellWidth + (2 * Border));

    public int Height => Rows * (CellHeight + (2 * Border));

    /// <summary>
    /// The columns of the grid with the fewest cells left over, from a square one to one twice as
    /// wide (the fewer columns where two leave as many): every cell is a picture's worth of memory.
    /// </summary>
    private static int BestColumns(int capacity)
    {
        int square = (int)Math.Ceiling(Math.Sqrt(capacity));
        int best = square;
        int bestCells = square * ((capacity + square - 1) / square);
        for (int columns = square + 1; columns <= Math.Min(capacity, 2 * square); columns++)
        {
            int cells = columns * ((capacity + columns - 1) / columns);
            if (cells < bestCells)
            {
                best = columns;
                bestCells = cells;
            }
        }

        return best;
    }

    /// <summary>Takes the first free cell; false when every cell is taken.</summary>
    public bool TryTake(out int cell)
    {
        for (cell = 0; cell < m_taken.Length; cell++)
        {
            if (!m_taken[cell])
            {
                m_taken[cell] = true;
                Used++;
                return true;
            }
        }

        cell = -1;
        return false;
    }

    public void Give(int cell)
    {
        if (m_taken[cell])
        {
            m_taken[cell] = false;
            Used--;
        }
    }

    /// <summary>The top left texel of the cell's picture (inside its border).</summary>
    public (int X, int Y) Origin(int cell)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(cell);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(cell, m_taken.Length);
        int column = cell % Columns;
        int row = cell / Columns;
        return ((column * (CellWidth + (2 * Border))) + Border, (row * (CellHeight + (2 * Border))) + Border);
    }
}
