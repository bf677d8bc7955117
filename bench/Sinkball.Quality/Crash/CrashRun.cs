using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;

namespace Sinkball.Quality.Crash;

/// <summary>
/// Crash trials: the real game, playing by itself and winning level after level, is killed with
/// SIGKILL at a random moment, during start-up or in play, again and again on the same data
/// folder. After every kill the store must pass SQLite's integrity check untouched, open without
/// any recovery, and hold at least the level and coins the game last reported saved; and since
/// the game only wins, coins are always ten per level, which a win saved in two commits would break.
/// </summary>
internal sealed class CrashRun : IQualityRun
{
    private const int FullTrials = 1000;
    private const int QuickTrials = 24;

    // A fifth of the kills fall in the start-up: store opening, backup, window, first board.
    private const double StartUpShare = 0.2;
    private const int StartUpMs = 1500;

    // The others come in play, timed from the start of a board (the first to the third of the
    // trial), so that they fall around the saves however fast the machine plays: a level takes
    // a few seconds.
    private const int MaxBoardsBeforeKill = 3;
    private const int PlayMs = 5000;
    private static readonly TimeSpan s_boardTimeout = TimeSpan.FromMinutes(2);

    public string Name => "crash";

    public string Summary => "kill -9 of the game at random moments in start-up and play: the store stays whole, nothing saved is lost";

    public int Run(bool quick, string[] args)
    {
        int trials = quick ? QuickTrials : FullTrials;
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        int seed = Environment.TickCount;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--trials":
                    trials = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--lanes":
                    lanes = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"crash: unknown argument '{args[i]}' (--trials N, --lanes N, --seed N)");
                    return 2;
            }
        }

        Console.WriteLine($"crash: {trials} trials in {lanes} lanes, seed {seed}");
        var lanesDone = new CrashLane[lanes];
        var clock = Stopwatch.StartNew();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            // A display a lane: a window that loses the focus to another lane's pauses, as it should.
            int count = (trials / lanes) + (lane < trials % lanes ? 1 : 0);
            using var display = VirtualDisplay.TryStart(out string? problem);
            lanesDone[lane] = display == null
                ? CrashLane.Failed($"lane {lane}: no display ({problem})")
                : RunLane(display.Name, seed + lane, count, fastPlay: lane % 2 == 0);
        });

        var faults = lanesDone.SelectMany(l => l.Faults).ToList();
        int kills = lanesDone.Sum(l => l.Trials);
        int inStartUp = lanesDone.Sum(l => l.StartUpKills);
        int saves = lanesDone.Sum(l => l.Saves);
        int levels = lanesDone.Sum(l => l.HighestLevel - 1);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"crash: {kills} kills ({inStartUp} in start-up, {kills - inStartUp} in play), {saves} saves reported, {levels} levels won over all lanes, in {clock.Elapsed.TotalMinutes:F1} min"));
        foreach (string fault in faults.Take(20))
        {
            Console.WriteLine("  FAULT " + fault);
        }

        Console.WriteLine(faults.Count == 0 ? "crash: no store damaged, nothing saved lost" : $"crash: {faults.Count} faults");
        return faults.Count == 0 && kills == trials ? 0 : 1;
    }

    private static CrashLane RunLane(string display, int seed, int trials, bool fastPlay)
    {
        var result = new CrashLane();
        var random = new Random(seed);
        using var temp = new TempDirectory("sinkball-crash");
        string folder = temp.Path;
        int reportedLevel = 1;
        int reportedCoins = Constants.INIT_COIN;
        for (int trial = 0; trial < trials; trial++)
        {
            bool inStartUp = random.NextDouble() < StartUpShare;
            int boards = inStartUp ? 0 : 1 + random.Next(MaxBoardsBeforeKill);
            int delay = random.Next(inStartUp ? StartUpMs : PlayMs);
            string at = inStartUp
                ? $"seed {seed}, trial {trial}, killed {delay} ms after launch"
                : $"seed {seed}, trial {trial}, killed {delay} ms into board {boards}{(fastPlay ? " (fast play)" : "")}";
            using (var game = GameChild.Start(display, folder, fastPlay ? "fast" : "1"))
            {
                if (boards > 0 && !game.WaitForBoards(boards, s_boardTimeout))
                {
                    result.Faults.Add($"{at}: the game showed {game.Boards} boards in {s_boardTimeout.TotalMinutes} min");
                }

                Thread.Sleep(delay);
                bool alive = !game.HasExited;
                game.Kill();
                if (!alive)
                {
                    result.Faults.Add($"{at}: the game had stopped by itself (exit {game.ExitCode}): {string.Join(" | ", game.Errors)}");
                }

                foreach (string error in game.Errors)
                {
                    result.Faults.Add($"{at}: the game logged {error}");
                }

                var (level, coins, saves) = game.LastSaved;
                if (saves > 0)
                {
                    if (level < reportedLevel || coins < reportedCoins)
                    {
                        result.Faults.Add($"{at}: the game reported level {level} coins {coins} after reporting {reportedLevel} and {reportedCoins}");
                    }

                    reportedLevel = level;
                    reportedCoins = coins;
                    result.Saves += saves;
                }
            }

            result.Trials++;
            result.StartUpKills += inStartUp ? 1 : 0;
            string? fault = CheckStore(folder, reportedLevel, reportedCoins, out int storedLevel);
            if (fault != null)
            {
                result.Faults.Add($"{at}: {fault}");
            }

            result.HighestLevel = Math.Max(result.HighestLevel, storedLevel);
            if ((trial + 1) % 50 == 0)
            {
                Console.WriteLine($"  lane {seed}: {trial + 1} of {trials} trials, level {storedLevel}, {result.Faults.Count} faults");
            }
        }

        return result;
    }

    /// <summary>Null when the store is whole and holds at least what was reported; else what is wrong.</summary>
    private static string? CheckStore(string folder, int reportedLevel, int reportedCoins, out int storedLevel)
    {
        storedLevel = 1;
        string database = Path.Combine(folder, PreferencesStore.FileName);
        if (File.Exists(database))
        {
            // First as SQLite sees the files the kill left, before the store's own recovery could mend anything.
            using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
            raw.Open();
            using var check = raw.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            string verdict = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "no answer";
            if (verdict != "ok")
            {
                return "integrity check: " + verdict;
            }
        }
        else if (reportedLevel > 1)
        {
            return $"{database} is gone after level {reportedLevel} was reported saved";
        }

        var log = new EngineLog(console: false, memory: true);
        var previous = Log.Current;
        Log.Current = log;
        try
        {
            using var store = PreferencesStore.Open(folder);
            storedLevel = store.GetInt(Constants.PrefsLevel, 1);
            int coins = store.GetInt(Constants.COIN_AMOUNT, Constants.INIT_COIN);
            int given = store.GetInt(Constants.GIVING_COIN_AMOUNT, Constants.INIT_COIN);
            string? complaint = log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).FirstOrDefault();
            if (complaint != null)
            {
                return $"the store needed mending: {complaint}";
            }

            if (store.SaveRefused)
            {
                return "the store could not be opened: " + store.SaveRefusedReason;
            }

            if (storedLevel < reportedLevel || coins < reportedCoins)
            {
                return $"the store holds level {storedLevel} and {coins} coins; the game had reported level {reportedLevel} and {reportedCoins} coins saved";
            }

            // Only wins change them: ten coins a level, and every coin a given one.
            if (coins != Constants.LEVEL_PASSED_COIN * storedLevel || given != coins)
            {
                return $"the store holds level {storedLevel} with {coins} coins ({given} given): a win was saved in part";
            }
        }
        finally
        {
            Log.Current = previous;
        }

        return null;
    }
}
