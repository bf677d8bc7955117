using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Hosting;
using Sinkball.Game;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// LevelManager.CreateLevel of the largest board on the headless host with the game scene built
/// as the game builds it, in the bench's own build (Release, JIT): cold, the first creation in a
/// fresh process (a player's first board; median of several processes); the first time the
/// level's file is read with the code warm from the other levels (<see cref="LevelWarmUp"/>);
/// and warm, again and again once the file is known, as on a restart.
/// </summary>
internal sealed class CreateLevelBenchmark : IBenchmark
{
    private const double GoalMs = 1.0;
    private const double ColdGoalMs = 100.0;
    private const int ColdRuns = 9;
    private const int FirstReadRuns = 7;

    public string Name => "createlevel";

    public string Summary => "LevelManager.CreateLevel of the largest board on the headless host: cold, file first read, warm  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int repeats = RoundsOption.Parse(args, 300, Name);
        if (repeats <= 0)
        {
            return 2;
        }

        var assets = context.Assets;
        int largest = assets.LargestLevel;
        Console.WriteLine($"  {assets.Describe}");

        var cold = new List<double>(ColdRuns);
        for (int i = 0; i < ColdRuns; i++)
        {
            cold.Add(ChildRun.Start("Sinkball.Bench", null, ChildCommands.Arguments(ChildCommands.CreateLevelCold, assets.Root, largest, 0, 0)).Number("cold-ms"));
        }

        // A file is read once in a process: its first reading, with the code warm from the other
        // levels (a player's first visit to a board in a running game), takes a process each too.
        var firstReads = new List<double>(FirstReadRuns);
        for (int i = 0; i < FirstReadRuns; i++)
        {
            firstReads.Add(ChildRun.Start("Sinkball.Bench", null, ChildCommands.Arguments(ChildCommands.CreateLevelCold, assets.Root, largest, 1, assets.LevelCount)).Number("cold-ms"));
        }

        double firstMs = Stats.Median(firstReads);

        using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assets.Root, InMemoryStore = true });
        DataManager.Level = largest == 1 ? 2 : 1;
        GameScene.Build(host.Scene);
        host.Step();
        var levels = LevelManager.Instance;
        int warmUps = LevelWarmUp.Run(host, largest, assets.LevelCount);

        levels.CreateLevel(largest);
        host.Step();

        var calls = new List<double>(repeats);
        var frames = new List<double>(repeats);
        long bytes = 0;
        for (int i = 0; i < repeats; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            calls.Add(Time(() => levels.CreateLevel(largest)));
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames.Add(Time(() => host.Step()));
        }

        var board = levels.GetCurrentLevelModel() ?? throw new InvalidOperationException($"level {largest} built no board");
        int objects = CountObjects(board.SceneObject);
        var steady = calls.Skip(repeats / 3).ToList();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"  the board: {objects} scene objects, {board.Shooters.Count} shooters, {board.TotalBallCount} balls"));
        context.Report(
            Name,
            "cold creation (first in a process)",
            string.Create(c, $"{Stats.Median(cold):F1} ms median"),
            string.Create(c, $"< {ColdGoalMs:F0} ms"),
            Stats.Median(cold) < ColdGoalMs,
            string.Create(c, $"{ColdRuns} processes: {Stats.Join(cold, "F1")} ms; the code is compiled on first use in this build"));
        context.Report(
            Name,
            "first creation (file read)",
            string.Create(c, $"{firstMs:F3} ms median"),
            string.Create(c, $"< {GoalMs:F0} ms"),
            firstMs < GoalMs,
            string.Create(c, $"{FirstReadRuns} processes, each after the other levels were created in turn until no method was compiled for {LevelWarmUp.QuietMilliseconds} ms: {Stats.Join(firstReads, "F3")} ms"));
        context.Report(
            Name,
            "creation again (file known)",
            string.Create(c, $"{Stats.Median(steady):F3} ms median"),
            string.Create(c, $"< {GoalMs:F0} ms"),
            Stats.Median(steady) < GoalMs,
            string.Create(c, $"p90 {Stats.Percentile(steady, 0.9):F3} ms over the last {steady.Count} of {repeats} calls, after {warmUps} creations of the other levels; {bytes / repeats:F0} B allocated a call"));
        Console.WriteLine(string.Create(c, $"  the frame after it (the new pieces' OnStart, the old board removed): {Stats.Median(frames.Skip(repeats / 3).ToList()):F3} ms median"));
        return 0;
    }

    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static int CountObjects(Engine.Scenes.SceneObject root)
    {
        int n = 1;
        foreach (var child in root.Transform.Children)
        {
            n += CountObjects(child.SceneObject);
        }

        return n;
    }
}
