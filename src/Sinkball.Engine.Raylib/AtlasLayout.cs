namespace Sinkball.Engine.Raylib;

/// <summary>
/// Where the cells of an atlas of equal pictures lie: a near-square grid of cells of one size,
/// each with a border of one texel around it (the picture's edge copied outwards, so filtering
/// at the edge of a picture never reads its neighbour), taken and given back by number.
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
        Columns = (int)Math.Ceiling(Math.Sqrt(capacity));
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
