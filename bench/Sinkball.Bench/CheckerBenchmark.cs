/*
 * Times the level checker and the hint, and reports each timing with a goal through the context.
 * Run first checks the catalogue with the parallel setting and then with one job; the checker kept
 * from the one-job pass supplies the printed totals, the slowest level and the level the hint is
 * asked about, so that pass has to come before Hint. The seven-shooter board is built from text
 * held here and played on its own. Last, the game's own check command is run as a child process,
 * and its time is printed without a goal.
 */
using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Hosting;
using Sinkball.Game;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Tools;

namespace Sinkball.Bench;

/// <summary>
/// The level checker: the whole catalogue on every core and on one, a 7-shooter board whose
/// every order wins on one core, and the hint's answer on the board with the most shooters.
/// The catalogue is timed in this process and also as the designer runs it,
/// `Sinkball levels check`, start to exit.
/// </summary>
internal sealed class CheckerBenchmark : IBenchmark
{
    /// <summary>
    /// The goals are upper limits compared with a strict less-than, so a run of exactly 30 s counts
    /// as not met.
    /// </summary>
    private const double GoalSeconds = 30;
    private const double GoalOneCoreSeconds = 120;
    private const double GoalSevenSeconds = 1;
    private const double GoalHintMs = 1;

    /// <summary>Seven shooters whose paths cross but share no hole: all 5040 orders win.</summary>
    private const string SevenFree = """
        {
          "cells": [
            "# O O # O O #",
            "# O O # O O #",
            "E # # O # # O",
            "# # # # # # #",
            "F # # O # # O",
            "G # # O # # O",
            "# # # # # # #",
            "# A B # C D #"
          ],
          "shooters": {
            "A": { "balls": 2, "path": [[1, -1]] },
            "B": { "balls": 2, "path": [[2, -1]] },
            "C": { "balls": 2, "path": [[4, -1]] },
            "D": { "balls": 2, "path": [[5, -1]] },
            "E": { "balls": 2, "path": [[7, 2]] },
            "F": { "balls": 2, "path": [[7, 4]] },
            "G": { "balls": 2, "path": [[7, 5]] }
          }
        }
        """;

    public string Name => "checker";

    public string Summary => "the level checker over the whole catalogue, on every core and on one; a free 7-shooter board; the hint  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        // One round unless --rounds says otherwise; a result of zero or less ends the benchmark
        // with exit code 2 before the assets are opened.
        int rounds = RoundsOption.Parse(args, 1, Name);
        if (rounds <= 0)
        {
            return 2;
        }

        var assets = context.Assets;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"  {assets.Describe}; {Environment.ProcessorCount} processors");

        // A job count of 0 stands for every core here, and the figure is labelled with the
        // processor count; the next call passes 1.
        var parallel = Catalogue(assets.Root, rounds, 0);
        var one = Catalogue(assets.Root, rounds, 1);
        var checker = one.Checker;
        // Each count is widened to long before adding, because Sum over int throws when the total
        // overflows.
        long orders = checker.Results.Sum(r => (long)r.Orders);
        int bad = checker.Results.Count(r => !r.Ok);
        Console.WriteLine(string.Create(c, $"  {checker.Results.Count} levels, {orders} firing orders; {checker.Results.Sum(r => r.States)} board states, {checker.Results.Sum(r => r.GameShots)} shots played in the game; {bad} levels with problems, {checker.DataErrors.Count} data errors"));
        // Taken from the one-job pass, so a level's seconds are not stretched by other levels
        // being checked at the same time.
        var slowest = checker.Results.OrderByDescending(r => r.Seconds).First();
        Console.WriteLine($"  slowest level on one core: {LevelChecker.Describe(slowest)}");
        context.Report(Name, "checker over the catalogue", Value(parallel.Seconds, rounds, $"{Environment.ProcessorCount} threads"), string.Create(c, $"< {GoalSeconds:F0} s"), parallel.Seconds < GoalSeconds);
        context.Report(Name, "checker over the catalogue, one core", Value(one.Seconds, rounds, "1 thread"), string.Create(c, $"< {GoalOneCoreSeconds:F0} s"), one.Seconds < GoalOneCoreSeconds);

        // A board whose every order wins: the most orders a 7-shooter board can leave to play.
        var seven = LevelFileParser.Parse(SevenFree, "seven free shooters");
        var times = new List<double>();
        LevelCheckResult? sevenResult = null;
        // Plays the board at least three times even with one round, so the median can set aside a
        // single slow run such as the first; this also guarantees that sevenResult is set after
        // the loop.
        for (int i = 0; i < Math.Max(3, rounds); i++)
        {
            long start = Stopwatch.GetTimestamp();
            // The board is not part of the catalogue, so it is passed under the number LevelCount.
            // A new checker each time keeps one run's results out of the next.
            sevenResult = new LevelChecker(assets.Root).PlayAllOrders((assets.LevelCount, seven), fromFile: true);
            times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }

        double sevenSeconds = Stats.Median(times);
        // Speed alone does not meet this goal: all 7! = 5040 orders must also win, so a checker
        // that became fast by losing or miscounting orders is reported as not met.
        context.Report(Name, "7 shooters, every order wins, one core", string.Create(c, $"{sevenSeconds:F2} s, median of {times.Count}"), string.Create(c, $"< {GoalSevenSeconds:F0} s"), sevenSeconds < GoalSevenSeconds && sevenResult!.WinningOrders == 5040,
            string.Create(c, $"{sevenResult!.WinningOrders} of {sevenResult.Orders} orders win; {sevenResult.States} states, {sevenResult.GameShots} shots in the game"));

        Hint(context, assets.Root, checker);

        // A non-zero exit is allowed because the code is printed as part of the result; with the
        // default, ChildRun would throw instead. WallMs covers process start-up as well as the
        // check.
        var run = ChildRun.Start("Sinkball", null, expectZeroExit: false, "levels", "check");
        Console.WriteLine(string.Create(c, $"  `Sinkball levels check` as a designer runs it: {run.WallMs / 1000:F1} s start to exit, exit code {run.Text("exit-code")}"));

        // Returns 0 even when a goal is missed; the misses are recorded in the context's measures.
        return 0;
    }

    /// <summary>
    /// Gives the median of the times the checker measured itself, with the checker of the last
    /// round. Rounds must be at least 1, which Run ensures, or there would be no checker to return.
    /// </summary>
    private static (LevelChecker Checker, double Seconds) Catalogue(string root, int rounds, int jobs)
    {
        var times = new List<double>();
        LevelChecker? checker = null;
        for (int i = 0; i < rounds; i++)
        {
            checker = new LevelChecker(root);
            checker.Run(TextWriter.Null, jobs);
            times.Add(checker.Seconds);
        }

        return (checker!, Stats.Median(times));
    }

    /// <summary>The hint on a fresh board of the level with the most shooters (then the most states): the hardest question it meets.</summary>
    private void Hint(BenchContext context, string root, LevelChecker checker)
    {
        var c = CultureInfo.InvariantCulture;
        var level = checker.Results.OrderByDescending(r => r.Shooters).ThenByDescending(r => r.States).First();
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, AssetsRoot = root });
        // The level is chosen before the scene is built, and one step is run before the board is
        // asked for.
        DataManager.Level = level.Level;
        GameScene.Build(host.Scene);
        host.Step();
        var board = LevelManager.Instance.GetCurrentLevelModel()!;
        var times = new List<double>();
        string? answer = null;
        // Asks the same question 201 times with no step or shot in between, so the board stays as
        // it was built.
        for (int i = 0; i < 201; i++)
        {
            long start = Stopwatch.GetTimestamp();
            answer = BoardHint.NextShooter(board)?.SceneObject.Name;
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        // The first answer also pays for code compiled on first use, so it is shown separately and
        // the median is taken over the other 200.
        double first = times[0];
        times.RemoveAt(0);
        double median = Stats.Median(times);
        context.Report(Name, "hint answer on a fresh board", string.Create(c, $"{median:F3} ms, median of {times.Count}"), string.Create(c, $"< {GoalHintMs:F0} ms"), median < GoalHintMs,
            string.Create(c, $"level {level.Level}, {level.Shooters} shooters, {level.States} states: {answer ?? "no winning order"}; the first answer in the process {first:F2} ms"));
    }

    /// <summary>
    /// Mentions a median only when there was more than one round to take it from.
    /// </summary>
    private static string Value(double seconds, int rounds, string threads) =>
        rounds > 1
            ? string.Create(CultureInfo.InvariantCulture, $"{seconds:F1} s on {threads}, median of {rounds}")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds:F1} s on {threads}");
}
