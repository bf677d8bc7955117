using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>
/// Plays a level on its data alone. When each shooter is fired once the balls before have
/// settled, the game reduces to this: a ball walks its path's control points in order and falls
/// into the first empty hole; one that finds none leaves the board and the level is lost.
/// Balls of one shooter travel the same path one behind the other, so they take the holes in
/// firing order too. <see cref="Solve"/> lists every order one by one; <see cref="Search"/>
/// counts them through the board states, which stays quick on the largest boards.
/// </summary>
public static class LevelSolver
{
    /// <summary>Beyond this the number of orders (9! = 362880) grows too large to try them all.</summary>
    public const int MAX_SHOOTERS = 9;

    /// <summary>Counts how every firing order ends, state by state (<see cref="LevelSearch"/>).</summary>
    public static LevelSearchResult Search(LevelFile level)
    {
        var rules = new LevelRules(level);
        return LevelSearch.Run(rules, new LevelDataShot(rules));
    }

    /// <summary>Tries every firing order of the level's shooters.</summary>
    public static LevelSolution Solve(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        int count = level.Shooters.Count;
        if (count > MAX_SHOOTERS)
        {
            throw new ArgumentException($"{level.FileName} has {count} shooters; at most {MAX_SHOOTERS} can be solved", nameof(level));
        }

        var rules = new LevelRules(level);
        var orders = new List<LevelOrderResult>();
        int[] order = new int[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }

        do
        {
            bool wins = Wins(rules, order);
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

        var rules = new LevelRules(level);
        UInt128 filled = UInt128.Zero;
        var balls = new List<LevelBallResult>();
        bool lost = false;
        foreach (int index in order)
        {
            LevelShooter shooter = level.Shooters[index];
            for (int ball = 0; ball < shooter.Balls; ball++)
            {
                int hole = rules.FirstEmptyHole(filled, index);
                if (hole < 0)
                {
                    lost = true;
                    balls.Add(new LevelBallResult(shooter.Id, ball, null));
                    continue;
                }

                filled |= UInt128.One << hole;
                balls.Add(new LevelBallResult(shooter.Id, ball, rules.Holes[hole]));
            }

            if (lost)
            {
                break;
            }
        }

        return new LevelPlay(!lost && filled == rules.AllHoles, balls);
    }

    private static bool Wins(LevelRules rules, int[] order)
    {
        UInt128 filled = UInt128.Zero;
        foreach (int index in order)
        {
            if (!rules.Fire(filled, index, out filled))
            {
                return false;
            }
        }

        return filled == rules.AllHoles;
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
