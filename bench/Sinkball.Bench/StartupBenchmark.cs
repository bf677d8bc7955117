using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// Start-up and steady-state cost of the window host: process start to first presented frame
/// beside a bare Raylib-cs window started the same way, peak memory, and managed bytes allocated
/// per frame once the game has warmed up.
/// </summary>
internal sealed class StartupBenchmark : IBenchmark
{
    private const double StartupRatioGoal = 1.3;
    private const double PeakMemoryGoalMb = 150;
    private const int SteadyFrames = 600;

    public string Name => "startup";

    public string Summary => "start to first frame vs a bare window, peak memory, bytes allocated per frame  [--runs N]";

    public int Run(string[] args)
    {
        int runs = 7;
        if (args.Length == 2 && args[0] == "--runs" && int.TryParse(args[1], CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            runs = n;
        }
        else if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: startup [--runs N]");
            return 2;
        }

        using var display = XvfbDisplay.Open();
        string data = Path.Combine(Path.GetTempPath(), "sinkball-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One untimed run of each fills the disk cache, so the first timed run is not the odd one out.
            ChildRun.Start("BareWindow", display.Name);
            ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", "1");

            var bare = new List<double>();
            var game = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                bare.Add(ChildRun.Start("BareWindow", display.Name).Number("first-frame-ms"));
                game.Add(ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", "1").Number("first-frame-ms"));
            }

            var steady = ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", SteadyFrames.ToString(CultureInfo.InvariantCulture));

            double bareMs = Median(bare);
            double gameMs = Median(game);
            double ratio = gameMs / bareMs;
            double peak = steady.Number("peak-memory-mb");
            double perFrame = steady.Number("alloc-bytes-per-frame");
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"process start to first presented frame, median of {runs} runs (display {display.Name}):"));
            Console.WriteLine(string.Create(c, $"  bare Raylib-cs window   {bareMs,8:F1} ms   (runs: {Join(bare)})"));
            Console.WriteLine(string.Create(c, $"  Sinkball window host    {gameMs,8:F1} ms   (runs: {Join(game)})"));
            Console.WriteLine(string.Create(c, $"  ratio                   {ratio,8:F2}      goal <= {StartupRatioGoal:F1}  {Verdict(ratio <= StartupRatioGoal)}"));
            Console.WriteLine(string.Create(c, $"peak memory ({SteadyFrames} frames)     {peak,8:F1} MB   goal <= {PeakMemoryGoalMb:F0}  {Verdict(peak <= PeakMemoryGoalMb)}"));
            Console.WriteLine(string.Create(c, $"managed bytes per frame  {perFrame,8:F1}      goal 0 ({steady.Figures["frames"]})  {Verdict(perFrame == 0)}"));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static string Join(List<double> values) =>
        string.Join(" ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));

    private static string Verdict(bool met) => met ? "met" : "NOT MET";
}
