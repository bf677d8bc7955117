using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Sheets;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Core.Sheets;

namespace Sinkball.Game.Tools;

/// <summary>
/// Checks the level catalogue: the sheet and every level file, then plays every level on the
/// headless host with the game itself, in every order of firing its shooters, each fired by a
/// tap once the balls before it have settled.
/// </summary>
public sealed class LevelChecker
{
    private const float SETTLE_LIMIT_SECONDS = 60f;

    private readonly string m_assetsRoot;

    public LevelChecker(string assetsRoot) => m_assetsRoot = assetsRoot;

    /// <summary>Problems with the sheet or the files, each naming the file and line.</summary>
    public List<string> DataErrors { get; } = new();

    public List<LevelCheckResult> Results { get; } = new();

    public bool Passed => DataErrors.Count == 0 && Results.TrueForAll(r => r.Ok);

    /// <summary>Runs every check and writes one line per level; returns the exit code (0 good, 1 bad).</summary>
    public int Run(TextWriter output)
    {
        var levels = CheckData();
        foreach (var error in DataErrors)
        {
            output.WriteLine(error);
        }

        var results = new LevelCheckResult[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, i =>
        {
            results[i] = PlayAllOrders(levels[i]);
        });
        Results.AddRange(results);
        foreach (var r in Results)
        {
            output.WriteLine(Describe(r));
        }

        int bad = Results.Count(r => !r.Ok);
        output.WriteLine(Passed
            ? $"{Results.Count} levels checked, all can be won"
            : $"{Results.Count} levels checked, {bad} cannot be won, {DataErrors.Count} data errors");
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

    /// <summary>Plays one level in every firing order on its own headless host.</summary>
    public LevelCheckResult PlayAllOrders((int Number, LevelFile File) level)
    {
        int shooters = level.File.Shooters.Count;
        if (shooters > LevelSolver.MAX_SHOOTERS)
        {
            // Every order of that many would take hours; such a board is refused, not played.
            return new LevelCheckResult(level.Number, shooters, level.File.BallCount, 0, 0, null, $"{shooters} shooters: at most {LevelSolver.MAX_SHOOTERS} can be checked in every order");
        }

        var orders = Permutations(shooters);
        int wins = 0;
        string? winning = null;
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, AssetsRoot = m_assetsRoot });
            DataManager.Level = level.Number;
            GameScene.Build(host.Scene);
            host.Step();
            var board = LevelManager.Instance.GetCurrentLevelModel();
            if (board == null || board.Shooters.Count != level.File.Shooters.Count)
            {
                throw new InvalidOperationException($"the game built {board?.SceneObject.Name ?? "no board"} with {board?.Shooters.Count ?? 0} shooters for level {level.Number}");
            }

            foreach (var order in orders)
            {
                if (PlayOrder(host, order))
                {
                    wins++;
                    winning ??= string.Concat(order.Select(i => level.File.Shooters[i].Id));
                }

                // Back to the level under test for the next order.
                DataManager.Level = level.Number;
                GameManager.Instance.Restart();
                host.Step();
            }

            return new LevelCheckResult(level.Number, level.File.Shooters.Count, level.File.BallCount, wins, orders.Count, winning, null);
        }
        catch (Exception e) when (e is InvalidOperationException or LevelFileException or KeyNotFoundException)
        {
            return new LevelCheckResult(level.Number, level.File.Shooters.Count, level.File.BallCount, wins, orders.Count, winning, e.Message);
        }
    }

    /// <summary>Fires the shooters of the current board in an order by tapping them; true when the level is passed.</summary>
    public static bool PlayOrder(HeadlessHost host, IReadOnlyList<int> order)
    {
        var board = LevelManager.Instance.GetCurrentLevelModel()
            ?? throw new InvalidOperationException("no board was built");
        foreach (int index in order)
        {
            var shooter = board.Shooters[index];
            TapShooter(host, shooter);
            if (!shooter.IsShooted)
            {
                throw new InvalidOperationException($"a tap on shooter {shooter.SceneObject.Name} did not fire it");
            }

            if (!host.StepUntil(() => Settled(shooter) || GameManager.Instance.GetStatus() == GameStatus.LevelFailed, SETTLE_LIMIT_SECONDS))
            {
                throw new InvalidOperationException($"the balls of {shooter.SceneObject.Name} did not settle");
            }

            if (GameManager.Instance.GetStatus() == GameStatus.LevelFailed)
            {
                return false;
            }
        }

        return GameManager.Instance.GetStatus() == GameStatus.LevelPassed;
    }

    /// <summary>Taps the screen where a shooter is drawn, through the same pointer input as the window.</summary>
    public static void TapShooter(HeadlessHost host, Shooter shooter)
    {
        var camera = Camera.Main(host.Scene) ?? throw new InvalidOperationException("no camera");
        var screen = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
        host.Click(screen.X, screen.Y);
    }

    private static bool Settled(Shooter shooter)
    {
        if (shooter.NotShootBallCount > 0)
        {
            return false;
        }

        foreach (var ball in shooter.GetBalls())
        {
            if (!ball.IsInHole && !ball.IsFailed)
            {
                return false;
            }
        }

        return true;
    }

    public static List<int[]> Permutations(int n)
    {
        var result = new List<int[]>();
        var items = Enumerable.Range(0, n).ToArray();
        Permute(items, 0, result);
        return result;
    }

    private static void Permute(int[] items, int k, List<int[]> result)
    {
        if (k == items.Length)
        {
            result.Add((int[])items.Clone());
            return;
        }

        for (int i = k; i < items.Length; i++)
        {
            (items[k], items[i]) = (items[i], items[k]);
            Permute(items, k + 1, result);
            (items[k], items[i]) = (items[i], items[k]);
        }
    }
}
