using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// Whether the frame's cost stays flat as the work grows: the small bench board (7x10, the size
/// of the largest shipped one) with nothing moving, the same with 36 balls rolling, and a board
/// of 1,120 cells with nothing moving, each in the real window host in a fresh process.
/// </summary>
internal sealed class ScaleBenchmark : IBenchmark
{
    private const double RatioGoal = 1.3;
    private const int Width = 540;
    private const int Height = 960;

    private const int SmallIdle = 0;
    private const int LargeIdle = 1;
    private const int SmallRolling = 2;

    public string Name => "scale";

    public string Summary => "frame cost as work grows: 36 rolling balls vs none on 7x10, 1,120 cells vs 70  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int rounds = RoundsOption.Parse(args, 3, "scale");
        if (rounds <= 0)
        {
            return 2;
        }

        var c = CultureInfo.InvariantCulture;
        var display = context.Display;
        Console.WriteLine(string.Create(c, $"  {Width}x{Height}, display {display.Describe}; {rounds} rounds, a fresh process per board; {FrameFigures.LoadAverage()}"));
        var small = new List<ChildRun>();
        var large = new List<ChildRun>();
        var rolling = new List<ChildRun>();
        for (int i = 0; i < rounds; i++)
        {
            // The three runs of a round go back to back, so they share the machine's load of the moment.
            small.Add(Child(context, SmallIdle));
            rolling.Add(Child(context, SmallRolling));
            large.Add(Child(context, LargeIdle));
        }

        Print("7x10, nothing moving", small);
        Print(string.Create(c, $"7x10, {ScaleBoards.RollingBalls} balls rolling"), rolling);
        Print(string.Create(c, $"{ScaleBoards.LargeWidth}x{ScaleBoards.LargeHeight}, {ScaleBoards.LargeShooters} shooters, {ScaleBoards.LargeBalls} holes, nothing moving"), large);
        Ratio(context, string.Create(c, $"{ScaleBoards.RollingBalls} rolling balls vs none (7x10)"), rolling, small);
        Ratio(context, string.Create(c, $"{ScaleBoards.LargeWidth * ScaleBoards.LargeHeight} cells vs {ScaleBoards.SmallWidth * ScaleBoards.SmallHeight}"), large, small);
        return 0;
    }

    /// <summary>The child process of one board: the game in the window host, measured as the other window benchmarks are.</summary>
    public static int RunChild(string assets, int variant, int width, int height)
    {
        bool isLarge = variant == LargeIdle;
        int w = isLarge ? ScaleBoards.LargeWidth : ScaleBoards.SmallWidth;
        int h = isLarge ? ScaleBoards.LargeHeight : ScaleBoards.SmallHeight;
        int balls = variant == SmallRolling ? ScaleBoards.RollingBalls : 0;
        int shooters = isLarge ? ScaleBoards.LargeShooters : 1;
        int holes = isLarge ? ScaleBoards.LargeBalls : 1;
        return GameSideChild.Run(new ScaleTimeline(balls), assets, ScaleBoards.Level, width, height, game => ScaleBoards.Register(game.Scene, w, h, shooters, holes));
    }

    private static ChildRun Child(BenchContext context, int variant) =>
        ChildRun.Start("Sinkball.Bench", context.Display.Name, ChildCommands.Arguments(ChildCommands.ScaleGame, context.Assets.Root, variant, Width, Height));

    private static void Print(string what, List<ChildRun> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var ms = runs.Select(r => r.Number("frame-ms-median")).ToList();
        var first = runs[0];
        Console.WriteLine(string.Create(c, $"    {what,-28} {Stats.Median(ms),7:F2} ms/frame (rounds: {Stats.Join(ms, "F2")}); update {Stats.Median(runs.Select(r => r.Number("update-ms-median")).ToList()):F2} ms, drawing {Stats.Median(runs.Select(r => r.Number("draw-ms-median")).ToList()):F2} ms; {first.Text("shapes")} shapes; {first.Text("alloc-bytes")} B allocated in {first.Text("frames")} frames; errors in the log: {first.Text("log-errors")}"));
    }

    private static void Ratio(BenchContext context, string name, List<ChildRun> heavy, List<ChildRun> light)
    {
        var c = CultureInfo.InvariantCulture;
        var ratios = heavy.Zip(light, (a, b) => a.Number("frame-ms-median") / b.Number("frame-ms-median")).ToList();
        double ratio = Stats.Median(ratios);
        context.Report(
            "scale",
            name,
            string.Create(c, $"{Stats.Median(heavy.Select(r => r.Number("frame-ms-median")).ToList()):F2} vs {Stats.Median(light.Select(r => r.Number("frame-ms-median")).ToList()):F2} ms = {ratio:F3}x"),
            string.Create(c, $"<= {RatioGoal:F2}x"),
            ratio <= RatioGoal,
            string.Create(c, $"ratio per round: {Stats.Join(ratios, "F2")}"));
    }
}
