using System.Globalization;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>
/// The figures of one level that make its difficulty: its size, how tangled its paths are, how
/// many firing orders win, and how soon a losing order shows its mistake.
/// </summary>
public sealed record LevelStats(int Level, int Width, int Height, int Shooters, int Balls, int Holes, int Crossings, int SharedHoles, long Orders, long WinningOrders, long FailsOnFirstShot, long FailsOnSecondShot, int WrongFirstShots)
{
    public long LosingOrders => Orders - WinningOrders;

    /// <summary>The share of firing orders that win, 0 to 1.</summary>
    public double WinShare => Orders == 0 ? 0 : (double)WinningOrders / Orders;

    /// <summary>How many halvings of the orders the player needs to find a winning one: log2(orders / winning).</summary>
    public double SearchBits => WinningOrders == 0 ? double.PositiveInfinity : Math.Log2((double)Orders / WinningOrders);

    /// <summary>
    /// The share of losing orders that still look right after two shots. A mistake that shows on
    /// the first or second shot is quickly learnt; one that shows at the end is not.
    /// </summary>
    public double LateShare => LosingOrders == 0 ? 0 : 1.0 - ((double)(FailsOnFirstShot + FailsOnSecondShot) / LosingOrders);

    /// <summary>
    /// The difficulty figure: 4 x search bits x (1 + late share), plus half a point a crossing
    /// and a quarter point a ball, to one decimal. One shooter gives about 1, two shooters with
    /// one winning order about 5, seven shooters with one winning order of 5040 about 90.
    /// </summary>
    public double Difficulty => WinningOrders == 0
        ? double.PositiveInfinity
        : Math.Round((4.0 * SearchBits * (1.0 + LateShare)) + (Crossings / 2.0) + (Balls / 4.0), 1);

    /// <summary>The figures of a level, its orders counted on its data.</summary>
    public static LevelStats Of(int number, LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var search = LevelSolver.Search(level);
        var (crossings, shared) = Tangle(level);
        return new LevelStats(number, level.Width, level.Height, level.Shooters.Count, level.BallCount, level.HoleCount, crossings, shared,
            search.Orders, search.WinningOrders, search.FailsOnShot(1), search.FailsOnShot(2), search.WrongFirstShots);
    }

    /// <summary>
    /// Crossings: for every board cell that paths pass more than once (two paths, or one path
    /// twice), one for each pair of passes. Shared holes: holes on the paths of two shooters or more.
    /// </summary>
    public static (int Crossings, int SharedHoles) Tangle(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var passes = new int[level.Width * level.Height];
        var shooters = new int[level.Width * level.Height];
        var seen = new HashSet<int>();
        foreach (LevelShooter shooter in level.Shooters)
        {
            seen.Clear();

            // The shooter's own cell and the point off the board are not part of the track.
            for (int i = 1; i < shooter.Path.Count - 1; i++)
            {
                int cell = (shooter.Path[i].Z * level.Width) + shooter.Path[i].X;
                passes[cell]++;
                if (seen.Add(cell))
                {
                    shooters[cell]++;
                }
            }
        }

        int crossings = 0;
        int shared = 0;
        for (int cell = 0; cell < passes.Length; cell++)
        {
            crossings += passes[cell] * (passes[cell] - 1) / 2;
            if (shooters[cell] > 1 && level.KindAt(new LevelPoint(cell % level.Width, cell / level.Width)) == LevelCellKind.Hole)
            {
                shared++;
            }
        }

        return (crossings, shared);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level}: {Shooters} shooters, {Balls} balls, {Holes} holes, {Crossings} crossings, {WinningOrders} of {Orders} orders win, difficulty {Difficulty:F1}");
}
