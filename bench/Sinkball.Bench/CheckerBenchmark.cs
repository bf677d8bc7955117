using System.Diagnostics;
using System.Globalization;
using Sinkball.Game.Tools;

namespace Sinkball.Bench;

/// <summary>
/// The level checker's time over the whole catalogue: every file and the sheet validated, every
/// level played in every firing order on the headless host. Timed in this process; with the
/// shipped catalogue also as the designer runs it, `Sinkball levels check`, start to exit.
/// </summary>
internal sealed class CheckerBenchmark : IBenchmark
{
    private const double GoalSeconds = 30;

    public string Name => "checker";

    public string Summary => "the level checker over the whole catalogue  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int rounds = RoundsOption.Parse(args, 1, Name);
        if (rounds <= 0)
        {
            return 2;
        }

        var assets = context.Assets;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"  {assets.Describe}; {Environment.ProcessorCount} processors");
        var times = new List<double>();
        LevelChecker? checker = null;
        for (int i = 0; i < rounds; i++)
        {
            checker = new LevelChecker(assets.Root);
            long start = Stopwatch.GetTimestamp();
            checker.Run(TextWriter.Null);
            times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
        }

        int orders = checker!.Results.Sum(r => r.Orders);
        int bad = checker.Results.Count(r => !r.Ok);
        Console.WriteLine(string.Create(c, $"  {checker.Results.Count} levels, {orders} firing orders played; {bad} levels cannot be won, {checker.DataErrors.Count} data errors"));
        var slowest = checker.Results.OrderByDescending(r => r.Orders).First();
        Console.WriteLine($"  most orders: {LevelChecker.Describe(slowest)}");
        double s = Stats.Median(times);
        string value = rounds > 1 ? string.Create(c, $"{s:F1} s, median of {rounds}") : string.Create(c, $"{s:F1} s");
        context.Report(Name, "checker over the catalogue", value, string.Create(c, $"< {GoalSeconds:F0} s"), s < GoalSeconds);

        var run = ChildRun.Start("Sinkball", null, expectZeroExit: false, "levels", "check");
        Console.WriteLine(string.Create(c, $"  `Sinkball levels check` as a designer runs it: {run.WallMs / 1000:F1} s start to exit, exit code {run.Text("exit-code")}"));

        return 0;
    }
}
