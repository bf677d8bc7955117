using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>
/// A level reduced to what decides a shot once the balls before it have settled: for each
/// shooter its balls and the holes its path passes, in order. Holes are numbered from 0 in the
/// order of <see cref="LevelFile.Cells"/> and a set of them is a bit mask, so a whole board
/// state is two numbers and a shot a few bit operations.
/// </summary>
public sealed class LevelRules
{
    /// <summary>More than the board's seven columns hold in practice; 12! orders still fit the counts the checker reports.</summary>
    public const int MAX_SHOOTERS = 12;

    /// <summary>The filled holes are a 128-bit mask.</summary>
    public const int MAX_HOLES = 128;

    private readonly int[][] m_pathHoles;
    private readonly UInt128[] m_pathMasks;
    private readonly int[] m_balls;
    private readonly int[] m_holeOfCell;

    public LevelRules(LevelFile level)
        : this(level?.FileName ?? throw new ArgumentNullException(nameof(level)), level.Width, level.Height, HolesOf(level), ShootersOf(level))
    {
    }

    /// <summary>A board given piece by piece: its size, its holes and, per shooter, its letter, balls and path.</summary>
    public LevelRules(string name, int width, int height, IReadOnlyList<LevelPoint> holes, IReadOnlyList<(char Id, int Balls, IReadOnlyList<LevelPoint> Path)> shooters)
    {
        ArgumentNullException.ThrowIfNull(holes);
        ArgumentNullException.ThrowIfNull(shooters);
        if (shooters.Count > MAX_SHOOTERS)
        {
            throw new ArgumentException($"{name} has {shooters.Count} shooters; at most {MAX_SHOOTERS} can be searched", nameof(shooters));
        }

        if (holes.Count > MAX_HOLES)
        {
            throw new ArgumentException($"{name} has {holes.Count} holes; at most {MAX_HOLES} can be searched", nameof(holes));
        }

        Width = width;
        Height = height;
        m_holeOfCell = new int[width * height];
        Array.Fill(m_holeOfCell, -1);
        for (int h = 0; h < holes.Count; h++)
        {
            m_holeOfCell[(holes[h].Z * width) + holes[h].X] = h;
        }

        Holes = holes;
        AllHoles = holes.Count == MAX_HOLES ? UInt128.MaxValue : (UInt128.One << holes.Count) - 1;
        int count = shooters.Count;
        m_pathHoles = new int[count][];
        m_pathMasks = new UInt128[count];
        m_balls = new int[count];
        var ids = new char[count];
        var onPath = new List<int>();
        for (int s = 0; s < count; s++)
        {
            ids[s] = shooters[s].Id;
            m_balls[s] = shooters[s].Balls;
            onPath.Clear();
            foreach (LevelPoint point in shooters[s].Path)
            {
                int hole = HoleAt(point);
                if (hole >= 0)
                {
                    onPath.Add(hole);
                    m_pathMasks[s] |= UInt128.One << hole;
                }
            }

            m_pathHoles[s] = [.. onPath];
        }

        Ids = new string(ids);
    }

    public int Width { get; }

    public int Height { get; }

    public int ShooterCount => m_balls.Length;

    /// <summary>The shooters' letters in entry order, such as "ABC".</summary>
    public string Ids { get; }

    /// <summary>The holes by number.</summary>
    public IReadOnlyList<LevelPoint> Holes { get; }

    /// <summary>Every hole filled: the board is won.</summary>
    public UInt128 AllHoles { get; }

    public int Balls(int shooter) => m_balls[shooter];

    /// <summary>The holes a shooter's path passes, as a mask: the only holes its balls look at.</summary>
    public UInt128 PathMask(int shooter) => m_pathMasks[shooter];

    /// <summary>The number of the hole on a cell, or -1 when the cell holds none (off the board too).</summary>
    public int HoleAt(LevelPoint point) =>
        point.X >= 0 && point.X < Width && point.Z >= 0 && point.Z < Height ? m_holeOfCell[(point.Z * Width) + point.X] : -1;

    /// <summary>
    /// Fires a shooter onto a board whose filled holes are <paramref name="filled"/>: each ball
    /// takes the first empty hole on the path. False when a ball finds none (the level is lost);
    /// <paramref name="after"/> then holds the holes filled before that ball left.
    /// </summary>
    public bool Fire(UInt128 filled, int shooter, out UInt128 after)
    {
        for (int ball = m_balls[shooter]; ball > 0; ball--)
        {
            int hole = FirstEmptyHole(filled, shooter);
            if (hole < 0)
            {
                after = filled;
                return false;
            }

            filled |= UInt128.One << hole;
        }

        after = filled;
        return true;
    }

    /// <summary>The hole one ball of the shooter takes, the first empty one on its path; -1 when none is left.</summary>
    public int FirstEmptyHole(UInt128 filled, int shooter)
    {
        foreach (int h in m_pathHoles[shooter])
        {
            if ((filled & (UInt128.One << h)) == UInt128.Zero)
            {
                return h;
            }
        }

        return -1;
    }

    /// <summary>A board point as a level file writes it: [column, row], row 0 the far row.</summary>
    public string FilePosition(LevelPoint point) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{point.X}, {Height - 1 - point.Z}]");

    /// <summary>The holes of a mask as board points, in hole order.</summary>
    public List<LevelPoint> HolePoints(UInt128 mask)
    {
        var points = new List<LevelPoint>();
        for (int h = 0; h < Holes.Count; h++)
        {
            if ((mask & (UInt128.One << h)) != UInt128.Zero)
            {
                points.Add(Holes[h]);
            }
        }

        return points;
    }

    private static List<LevelPoint> HolesOf(LevelFile level)
    {
        var holes = new List<LevelPoint>();
        foreach (LevelCell cell in level.Cells)
        {
            if (cell.Kind == LevelCellKind.Hole)
            {
                holes.Add(cell.Point);
            }
        }

        return holes;
    }

    private static List<(char, int, IReadOnlyList<LevelPoint>)> ShootersOf(LevelFile level)
    {
        var shooters = new List<(char, int, IReadOnlyList<LevelPoint>)>();
        foreach (LevelShooter shooter in level.Shooters)
        {
            shooters.Add((shooter.Id, shooter.Balls, shooter.Path));
        }

        return shooters;
    }
}
