using System.Diagnostics;
using System.Globalization;
using System.Text;
using Sinkball.Engine.Sheets;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Core.Sheets;

namespace Sinkball.Game.Tools;

/// <summary>
/// Checks the level catalogue: the sheet and every level file, then plays every level on the
/// headless host with the game itself, in every order of firing its shooters, each fired by a
/// tap once the balls before it have settled. Orders are searched depth first and every board
/// state is played once (<see cref="LevelSearch"/>, <see cref="LevelGameShot"/>); the same
/// search on the level's data alone must count the same.
/// </summary>
public sealed class LevelChecker
{
    private readonly string m_assetsRoot;

    public LevelChecker(string assetsRoot) => m_assetsRoot = assetsRoot;

    /// <summary>Problems with the sheet or the files, each naming the file and line.</summary>
    public List<string> DataErrors { get; } = new();

    public List<LevelCheckResult> Results { get; } = new();

    public bool Passed => DataErrors.Count == 0 && Results.TrueForAll(r => r.Ok);

    /// <summary>Wall-clock seconds of the last <see cref="Run"/>.</summary>
    public double Seconds { get; private set; }

    /// <summary>The levels' own times added up; on one thread, the run's time without the sheet and the files.</summary>
    public double LevelSeconds => Results.Sum(r => r.Seconds);

    /// <summary>
    /// Runs every check and writes one line per level; returns the exit code (0 good, 1 bad).
    /// Levels are played side by side on <paramref name="jobs"/> threads (0: one per core).
    /// </summary>
    public int Run(TextWriter output, int jobs = 0)
    {
        ArgumentNullException.ThrowIfNull(output);
        long start = Stopwatch.GetTimestamp();
        var levels = CheckData();
        DataErrors.AddRange(CheckNeighbours(levels));
        foreach (var error in DataErrors)
        {
            output.WriteLine(error);
        }

        int threads = jobs > 0 ? jobs : Math.Max(1, Environment.ProcessorCount);
        var results = new LevelCheckResult[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            results[i] = PlayAllOrders(levels[i]);
        });
        Results.AddRange(results);
        foreach (var r in Results)
        {
            output.WriteLine(Describe(r));
        }

        Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        int bad = Results.Count(r => !r.Ok);
        output.WriteLine(Passed
            ? $"{Results.Count} levels checked, all can be won"
            : $"{Results.Count} levels checked, {bad} with problems, {DataErrors.Count} data errors");
        output.WriteLine(threads == 1
            ? string.Create(CultureInfo.InvariantCulture, $"took {Seconds:F1} s on one thread")
            : string.Create(CultureInfo.InvariantCulture, $"took {Seconds:F1} s on {threads} threads (the levels' own times add up to {LevelSeconds:F1} s; `--jobs 1` times one core)"));
        return Passed ? 0 : 1;
    }

    public static string Describe(LevelCheckResult r)
    {
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"level {r.Level}: {r.Shooters} shooters, {r.Balls} balls, {r.WinningOrders} of {r.Orders} orders win");
        if (r.WinningOrder != null)
        {
            line.Append(CultureInfo.InvariantCulture, $", e.g. {r.WinningOrder}");
        }

        if (r.Orders > 0)
        {
            line.Append(CultureInfo.InvariantCulture, $"; {r.LosingOrders} lose ({r.FailsOnFirstShot} on the first shot, {r.FailsOnSecondShot} on the second)");
            line.Append(CultureInfo.InvariantCulture, $"; {r.States} states, {r.GameShots} shots in the game, {r.Seconds:F2} s");
        }

        if (r.Error != null)
        {
            line.Append(CultureInfo.InvariantCulture, $"  ERROR: {r.Error}");
        }
        else if (r.WinningOrders == 0)
        {
            line.Append("  ERROR: no order wins");
        }

        return line.ToString();
    }

    /// <summary>Validates the sheet and parses every level file; returns the levels that can be played.</summary>
    public List<(int Number, LevelFile File)> CheckData()
    {
        var playable = new List<(int, LevelFile)>();
        var sheetPath = Path.Combine(m_assetsRoot, "Sheets", "LevelDesign.csv");
        var table = new LevelDesign_Generated();
        var numbers = new List<int>();
        try
        {
            table.LoadFrom(File.ReadAllText(sheetPath), "assets/Sheets/LevelDesign.csv");
            foreach (var e in LevelCatalogueCheck.Validate(table))
            {
                DataErrors.Add(e.ToString());
            }

            foreach (var row in table.elements)
            {
                numbers.Add(row.LEVEL);
            }
        }
        catch (SheetException e)
        {
            DataErrors.AddRange(e.Errors.Select(x => x.ToString()));
        }
        catch (IOException e)
        {
            DataErrors.Add($"assets/Sheets/LevelDesign.csv: {e.Message}");
        }

        // Every file on disk, and every number the sheet names.
        var files = Directory.Exists(Path.Combine(m_assetsRoot, "Levels"))
            ? Directory.GetFiles(Path.Combine(m_assetsRoot, "Levels"), "Level_*.json")
            : Array.Empty<string>();
        var all = new SortedSet<int>(numbers.Distinct());
        foreach (var f in files)
        {
            var stem = Path.GetFileNameWithoutExtension(f)["Level_".Length..];
            if (int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                all.Add(n);
            }
            else
            {
                DataErrors.Add($"assets/Levels/{Path.GetFileName(f)}: the name must be Level_N.json with N a number");
            }
        }

        foreach (int n in all)
        {
            var name = $"assets/Levels/Level_{n}.json";
            var file = Path.Combine(m_assetsRoot, "Levels", $"Level_{n}.json");
            if (!File.Exists(file))
            {
                DataErrors.Add($"{name}: missing; the level design sheet names level {n}");
                continue;
            }

            // The game refuses a file that links out of the assets folder, so the checker does too.
            if (Engine.Assets.Resources.RealPathOutside(m_assetsRoot, file) is { } outside)
            {
                DataErrors.Add($"{name}: refused: it is a link to {outside}, outside the assets folder");
                continue;
            }

            // A file the sheet does not name is checked but not played: the game never loads it as that level.
            bool listed = numbers.Contains(n);
            if (!listed)
            {
                DataErrors.Add($"{name}: not in the level design sheet");
            }

            if (LevelFileParser.TryParse(File.ReadAllText(file), name, out var level, out var errors))
            {
                if (listed)
                {
                    playable.Add((n, level));
                }
            }
            else
            {
                DataErrors.AddRange(errors.Select(e => e.ToString()));
            }
        }

        return playable;
    }

    /// <summary>
    /// Levels in a row (and the last one followed by the first one the catalogue wraps to)
    /// that are one board mirrored or turned: the player would meet the same puzzle twice.
    /// </summary>
    public static List<string> CheckNeighbours(IReadOnlyList<(int Number, LevelFile File)> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var problems = new List<string>();
        var byNumber = new Dictionary<int, LevelFile>();
        int last = 0;
        foreach (var (number, file) in levels)
        {
            byNumber[number] = file;
            last = Math.Max(last, number);
        }

        foreach (var (number, file) in levels)
        {
            // Past the last level play goes on with the first level the wrap rule picks.
            int before = number == LevelCatalogueCheck.MIN_LEVEL_COUNT && last > number ? last : number - 1;
            if (before < 1 || before == number || !byNumber.TryGetValue(before, out var previous))
            {
                continue;
            }

            var relation = LevelSymmetry.Relation(previous, file);
            if (relation != null)
            {
                problems.Add($"{file.FileName}: {relation} as level {before}, which comes just before it");
            }
        }

        return problems;
    }

    /// <summary>
    /// Searches every firing order of one level twice, on its data and in the game on a headless
    /// host of its own, and compares the two; then plays the first winning order through in the
    /// game. With <paramref name="fromFile"/> the level's board comes from its file object
    /// instead of the catalogue (a board being designed, or a test's).
    /// </summary>
    public LevelCheckResult PlayAllOrders((int Number, LevelFile File) level, bool fromFile = false)
    {
        long start = Stopwatch.GetTimestamp();
        var (number, file) = level;
        int shooters = file.Shooters.Count;
        LevelRules rules;
        try
        {
            rules = new LevelRules(file);
        }
        catch (ArgumentException e)
        {
            return new LevelCheckResult(number, shooters, file.BallCount, 0, 0, null, e.Message);
        }

        LevelSearchResult data;
        LevelSearchResult game;
        string? problem = null;
        int gameShots;
        try
        {
            data = LevelSearch.Run(rules, new LevelDataShot(rules));
            using var shot = new LevelGameShot(m_assetsRoot, number, rules, fromFile ? file : null);
            shot.PlayAhead();
            game = LevelSearch.Run(rules, shot);
            problem = shot.Disagreement;
            if (problem == null && game.FirstWinningOrder is { } winning && !shot.PlaysThrough(winning))
            {
                problem = $"the order {game.Letters(winning)} fills every hole but the game did not pass the level";
            }

            gameShots = shot.GameShots;
        }
        catch (Exception e) when (e is InvalidOperationException or LevelFileException or KeyNotFoundException)
        {
            return new LevelCheckResult(number, shooters, file.BallCount, 0, 0, null, e.Message) { Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds };
        }

        if (problem == null && (data.WinningOrders != game.WinningOrders || data.FailsOnShot(1) != game.FailsOnShot(1) || data.FailsOnShot(2) != game.FailsOnShot(2)))
        {
            problem = $"the solver counts {data.WinningOrders} winning orders, the game {game.WinningOrders}";
        }

        problem ??= RuleProblem(number, file, rules, game);
        return new LevelCheckResult(number, shooters, file.BallCount, (int)game.WinningOrders, (int)game.Orders, game.FirstWinningOrder == null ? null : game.Letters(game.FirstWinningOrder), problem)
        {
            FailsOnFirstShot = (int)game.FailsOnShot(1),
            FailsOnSecondShot = (int)game.FailsOnShot(2),
            States = game.States,
            GameShots = gameShots,
            Seconds = Stopwatch.GetElapsedTime(start).TotalSeconds,
        };
    }

    /// <summary>The catalogue's rules for a level that can be played; null when it keeps them.</summary>
    private static string? RuleProblem(int number, LevelFile file, LevelRules rules, LevelSearchResult result)
    {
        if (result.WinningOrders == 0)
        {
            return $"{file.FileName}: no firing order wins";
        }

        if (number <= GameConfig.GUIDE_LEVEL)
        {
            // The tutorial hand points at the shooters in the order of their entries.
            UInt128 filled = UInt128.Zero;
            for (int s = 0; s < rules.ShooterCount; s++)
            {
                if (!rules.Fire(filled, s, out filled))
                {
                    return $"{file.FileName}: the order of the entries ({rules.Ids}) loses, but the tutorial hand shows it on level {number}";
                }
            }

            return null;
        }

        return result.LosingOrders == 0
            ? $"{file.FileName}: every firing order wins; from level {GameConfig.GUIDE_LEVEL + 1} on the order must matter"
            : null;
    }
}
