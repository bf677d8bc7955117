namespace Sinkball.Game.Board.LevelFiles;

/// <summary>
/// A parsed and checked level: the board's size, its pieces and its shooters, in board
/// coordinates (x to the right, z away from the viewer, the near row at z = 0).
/// </summary>
public sealed class LevelFile
{
    private readonly LevelCellKind[] m_kinds;

    internal LevelFile(string fileName, int width, int height, LevelCellKind[] kinds, IReadOnlyList<LevelShooter> shooters)
    {
        FileName = fileName;
        Width = width;
        Height = height;
        m_kinds = kinds;
        Shooters = shooters;

        var cells = new List<LevelCell>();
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                LevelCellKind kind = kinds[(z * width) + x];
                if (kind is LevelCellKind.Flat or LevelCellKind.Hole)
                {
                    cells.Add(new LevelCell(new LevelPoint(x, z), kind));
                }

                if (kind == LevelCellKind.Hole)
                {
                    HoleCount++;
                }
            }
        }

        Cells = cells;
        foreach (LevelShooter shooter in shooters)
        {
            BallCount += shooter.Balls;
        }
    }

    public string FileName { get; }

    /// <summary>Number of columns (x).</summary>
    public int Width { get; }

    /// <summary>Number of rows (z).</summary>
    public int Height { get; }

    /// <summary>The plain cells and holes, near row first, each row from the left.</summary>
    public IReadOnlyList<LevelCell> Cells { get; }

    /// <summary>The shooters in the order of their entries in the file.</summary>
    public IReadOnlyList<LevelShooter> Shooters { get; }

    public int HoleCount { get; }

    public int BallCount { get; }

    public bool Contains(LevelPoint point) => point.X >= 0 && point.X < Width && point.Z >= 0 && point.Z < Height;

    /// <summary>What stands on a cell; <see cref="LevelCellKind.Empty"/> off the board.</summary>
    public LevelCellKind KindAt(LevelPoint point) =>
        Contains(point) ? m_kinds[(point.Z * Width) + point.X] : LevelCellKind.Empty;
}
