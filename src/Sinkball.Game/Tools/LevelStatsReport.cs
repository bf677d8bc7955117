using System.Globalization;
using System.Text;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Tools.Charts;

namespace Sinkball.Game.Tools;

/// <summary>
/// The difficulty ramp of the catalogue: the figures of every level as a table, the ramp in
/// short (averages by ten levels, the breathers, the longest climb without one), and the chart.
/// </summary>
public sealed class LevelStatsReport
{
    /// <summary>A level at least this much easier than the one before is a breather.</summary>
    public const double BREATHER_DROP = 0.25;

    private readonly string m_assetsRoot;

    public LevelStatsReport(string assetsRoot) => m_assetsRoot = assetsRoot;

    public List<LevelStats> Levels { get; } = new();

    /// <summary>Problems with the sheet or the files; their levels are left out of the figures.</summary>
    public List<string> DataErrors { get; } = new();

    /// <summary>Reads the catalogue and works out every level's figures.</summary>
    public void Measure()
    {
        var checker = new LevelChecker(m_assetsRoot);
        var levels = checker.CheckData();
        DataErrors.AddRange(checker.DataErrors);
        var stats = new LevelStats[levels.Count];
        Parallel.For(0, levels.Count, i => stats[i] = Measure(levels[i].Number, levels[i].File));
        Levels.AddRange(stats);
    }

    private static LevelStats Measure(int number, LevelFile file)
    {
        try
        {
            return LevelStats.Of(number, file);
        }
        catch (ArgumentException)
        {
            // Too large to search: shown as unwinnable, and the checker says why.
            var (crossings, shared) = LevelStats.Tangle(file);
            return new LevelStats(number, file.Width, file.Height, file.Shooters.Count, file.BallCount, file.HoleCount, crossings, shared, 0, 0, 0, 0, 0);
        }
    }

    /// <summary>Levels easier than the one before by at least <see cref="BREATHER_DROP"/>.</summary>
    public static List<int> Breathers(IReadOnlyList<LevelStats> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var breathers = new List<int>();
        for (int i = 1; i < levels.Count; i++)
        {
            if (levels[i].Difficulty <= levels[i - 1].Difficulty * (1 - BREATHER_DROP))
            {
                breathers.Add(levels[i].Level);
            }
        }

        return breathers;
    }

    /// <summary>Writes the table and the summary; returns the exit code (1 when a file could not be read).</summary>
    public int Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var c = CultureInfo.InvariantCulture;
        foreach (var error in DataErrors)
        {
            output.WriteLine(error);
        }

        output.WriteLine("level  board  shooters  balls  holes  crossings  shared holes      winning orders  lost on shot 1  on shot 2  wrong first shots  difficulty");
        foreach (var s in Levels)
        {
            string share = s.Orders == 0 ? "-" : string.Create(c, $"{s.WinningOrders} of {s.Orders} ({Percent(s.WinShare)})");
            string difficulty = double.IsInfinity(s.Difficulty) ? "cannot be won" : s.Difficulty.ToString("F1", c);
            output.WriteLine(string.Create(c,
                $"{s.Level,5}  {s.Width + "x" + s.Height,5}  {s.Shooters,8}  {s.Balls,5}  {s.Holes,5}  {s.Crossings,9}  {s.SharedHoles,12}  {share,18}  {s.FailsOnFirstShot,14}  {s.FailsOnSecondShot,9}  {s.WrongFirstShots + " of " + s.Shooters,17}  {difficulty,10}"));
        }

        output.WriteLine();
        output.WriteLine("difficulty = 4 x log2(orders / winning orders) x (1 + share of losing orders not yet lost after two shots) + crossings / 2 + balls / 4");
        WriteRamp(output);
        output.WriteLine("orders counted on the levels' data; `levels check` plays them in the game and proves the counts the same");
        return DataErrors.Count == 0 ? 0 : 1;
    }

    private void WriteRamp(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        if (Levels.Count == 0)
        {
            return;
        }

        var line = new StringBuilder("average by ten levels:");
        for (int from = 1; from <= Levels[^1].Level; from += 10)
        {
            double sum = 0;
            int n = 0;
            foreach (var s in Levels)
            {
                if (s.Level >= from && s.Level < from + 10 && !double.IsInfinity(s.Difficulty))
                {
                    sum += s.Difficulty;
                    n++;
                }
            }

            if (n > 0)
            {
                line.Append(c, $" {from}-{from + 9}: {sum / n:F1};");
            }
        }

        output.WriteLine(line.ToString().TrimEnd(';'));
        var breathers = Breathers(Levels);
        output.WriteLine(string.Create(c, $"breathers (a level at least {BREATHER_DROP * 100:F0}% easier than the one before): {breathers.Count}, at levels {string.Join(", ", breathers)}"));
        int longest = 0;
        int longestEnd = 0;
        int previous = Levels[0].Level;
        foreach (int b in breathers.Append(Levels[^1].Level + 1))
        {
            if (b - previous > longest)
            {
                longest = b - previous;
                longestEnd = b - 1;
            }

            previous = b;
        }

        output.WriteLine(string.Create(c, $"longest climb without a breather: {longest} levels, {longestEnd - longest + 1} to {longestEnd}"));
    }

    public void WriteChart(string path) => DifficultyChart.Draw(Levels).SavePng(path);

    private static string Percent(double share) =>
        share >= 0.1 ? share.ToString("P0", CultureInfo.InvariantCulture).Replace(" ", string.Empty, StringComparison.Ordinal)
        : share >= 0.001 ? (share * 100).ToString("F1", CultureInfo.InvariantCulture) + "%"
        : (share * 100).ToString("F2", CultureInfo.InvariantCulture) + "%";
}
