using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>
/// Plays a level on its data alone. When each shooter is fired once the balls before have
/// settled, the game reduces to this: a ball walks its path's control points in order and falls
/// into the first empty hole; one that finds none leaves the board and the level is lost.
/// Balls of one shooter travel the same path one behind the other, so they take the holes in
/// firing order too.
/// </summary>
public static class LevelSolver
{
    /// <summary>Beyond this the number of orders (9! = 362880) grows too large to try them all.</summary>
    public const int MAX_SHOOTERS = 9;

    /// <summary>Tries every firing order of the level's shooters.</summary>
    public static LevelSolution Solve(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        int count = level.Shooters.Count;
        if (count > MAX_SHOOTERS)
        {
            throw new ArgumentException($"{level.FileName} has {count} shooters; at most {MAX_SHOOTERS} can be solved", nameof(level));
        }

        var orders = new List<LevelOrderResult>();
        var filled = new bool[level.Width * level.Height];
        int[] order = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }

        do
        {
            Array.Clear(filled);
            bool wins = Wins(level, order, filled);
            char[] ids = Array.ConvertAll(order, index => level.Shooters[index].Id);
            orders.Add(new LevelOrderResult([.. order], new string(ids), wins));
        }
        while (NextPermutation(order));

        return new LevelSolution(orders);
    }

    /// <summary>
    /// Fires the shooters at <paramref name="order"/> (indexes into the level's shooters), each
    /// after the balls before have settled. After a ball leaves the board the rest of its
    /// shooter's balls still roll (they are already on their way), and no further shooter fires.
    /// </summary>
    public static LevelPlay Play(LevelFile level, IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(order);
        var fired = new HashSet<int>();
        foreach (int index in order)
        {
            if (index < 0 || index >= level.Shooters.Count || !fired.Add(index))
            {
                throw new ArgumentException($"the order must name shooters of the level, each once; {index} is wrong", nameof(order));
            }
        }

        var filled = new bool[level.Width * level.Height];
        var balls = new List<LevelBallResult>();
        int holesFilled = 0;
        bool lost = false;
        foreach (int index in order)
        {
            LevelShooter shooter = level.Shooters[index];
            for (int ball = 0; ball < shooter.Balls; ball++)
            {
                int cell = FirstEmptyHole(level, shooter.Path, filled);
                if (cell < 0)
                {
                    lost = true;
                    balls.Add(new LevelBallResult(shooter.Id, ball, null));
                    continue;
                }

                filled[cell] = true;
                holesFilled++;
                balls.Add(new LevelBallResult(shooter.Id, ball, new LevelPoint(cell % level.Width, cell / level.Width)));
            }

            if (lost)
            {
                break;
            }
        }

        return new LevelPlay(!lost && holesFilled == level.HoleCount, balls);
    }

    private static bool Wins(LevelFile level, int[] order, bool[] filled)
    {
        int holesFilled = 0;
        foreach (int index in order)
        {
            LevelShooter shooter = level.Shooters[index];
            for (int ball = 0; ball < shooter.Balls; ball++)
            {
                int cell = FirstEmptyHole(level, shooter.Path, filled);
                if (cell < 0)
                {
                    return false;
                }

                filled[cell] = true;
                holesFilled++;
            }
        }

        return holesFilled == level.HoleCount;
    }

    /// <summary>The cell number (z * width + x) of the first empty hole on the path, or -1.</summary>
    private static int FirstEmptyHole(LevelFile level, IReadOnlyList<LevelPoint> path, bool[] filled)
    {
        foreach (LevelPoint point in path)
        {
            if (level.KindAt(point) != LevelCellKind.Hole)
            {
                continue;
            }

            int cell = (point.Z * level.Width) + point.X;
            if (!filled[cell])
            {
                return cell;
            }
        }

        return -1;
    }

    /// <summary>Steps to the next permutation in lexicographic order; false after the last.</summary>
    private static bool NextPermutation(int[] items)
    {
        int i = items.Length - 2;
        while (i >= 0 && items[i] >= items[i + 1])
        {
            i--;
        }

        if (i < 0)
        {
            return false;
        }

        int j = items.Length - 1;
        while (items[j] <= items[i])
        {
            j--;
        }

        (items[i], items[j]) = (items[j], items[i]);
        Array.Reverse(items, i + 1, items.Length - i - 1);
        return true;
    }
}
