using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// Start-up and steady-state cost of the built game: process start to the first presented frame
/// beside a bare Raylib-cs window started the same way, the game's peak memory, and the managed
/// bytes it allocates per frame once warmed up. The game reports its side through its probe
/// (see src/Sinkball/RunProbe.cs), switched on by the environment.
/// </summary>
internal sealed class StartupBenchmark : IBenchmark
{
    private const double StartupRatioGoal = 1.3;
    private const double PeakMemoryGoalMb = 150;
    private const int SteadyFrames = 600;
    private const int PlayedFrames = 900;
    private const int FirstTapFrame = 60;

    public string Name => "startup";

    public string Summary => "start to first frame vs a bare window, peak memory, bytes allocated per frame  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int runs = RoundsOption.Parse(args, 7, Name);
        if (runs <= 0)
        {
            return 2;
        }

        var c = CultureInfo.InvariantCulture;
        var display = context.Display;
        var assets = context.Assets;
        string data = Path.Combine(Path.GetTempPath(), "sinkball-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game opens on the saved level; the largest board is the worst case.
            int level = assets.LargestLevel;
            SeedLevel(data, level);
            Console.WriteLine($"  the game opens on level {level}, the largest board; display {display.Describe}");

            // One untimed run of each fills the disk cache, so the first timed run is not the odd one out.
            ChildRun.Start("BareWindow", display.Name);
            ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", "1");

            var bareRuns = new List<ChildRun>();
            var gameRuns = new List<ChildRun>();
            for (int i = 0; i < runs; i++)
            {
                bareRuns.Add(ChildRun.Start("BareWindow", display.Name));
                gameRuns.Add(ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", "1"));
            }

            var bare = bareRuns.Select(r => r.Number("first-frame-ms")).ToList();
            var game = gameRuns.Select(r => r.Number("first-frame-ms")).ToList();
            var last = gameRuns[^1];

            var steady = ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", SteadyFrames.ToString(c));
            string script = Path.Combine(data, "play.txt");
            File.WriteAllText(script, PlayScript(assets.Root, level));
            SeedLevel(data, level);
            var played = ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--script", script);

            double bareMs = Stats.Median(bare);
            double gameMs = Stats.Median(game);
            double ratio = gameMs / bareMs;
            Console.WriteLine(string.Create(c, $"  process start to first presented frame, median of {runs} runs, each program started as built (its own launcher); {FrameFigures.LoadAverage()}:"));
            Console.WriteLine(string.Create(c, $"    bare Raylib-cs window   {bareMs,8:F1} ms   (runs: {Stats.Join(bare, "F0")})"));
            Console.WriteLine(string.Create(c, $"    Sinkball window host    {gameMs,8:F1} ms   (runs: {Stats.Join(game, "F0")})"));
            Console.WriteLine(string.Create(c, $"    where the time goes (medians): the bare window is open at {Median(bareRuns, "window-ms"):F0} ms; the game has its store, window and scene at {Median(gameRuns, "ready-ms"):F0} ms, its first step done at {Median(gameRuns, "first-step-ms"):F0} ms, the frame shown at {gameMs:F0} ms"));
            Console.WriteLine($"    the game's first frame: {FirstFrameContent(last)}");
            context.Report(Name, "start to first frame vs bare window", string.Create(c, $"{gameMs:F0} vs {bareMs:F0} ms = {ratio:F3}x"), string.Create(c, $"<= {StartupRatioGoal:F1}x"), ratio <= StartupRatioGoal);

            double peak = steady.Number("peak-memory-mb");
            double playedPeak = played.Number("peak-memory-mb");
            string peakDetail = string.Create(c, $"idle run of {SteadyFrames} frames {peak:F1} MB; run of {PlayedFrames} frames with every shooter tapped {playedPeak:F1} MB, of it {played.Text("rssanon-mb")} MB private and {played.Text("rssfile-mb")} MB mapped files (libraries) at the end");
            peak = Math.Max(peak, playedPeak);
            peakDetail += string.Create(c, $"; the bare window peaks at {Median(bareRuns, "peak-memory-mb"):F1} MB");

            context.Report(Name, "peak memory of the game", string.Create(c, $"{peak:F1} MB"), string.Create(c, $"<= {PeakMemoryGoalMb:F0} MB"), peak <= PeakMemoryGoalMb, peakDetail);

            double perFrame = steady.Number("alloc-bytes-per-frame");
            context.Report(
                Name,
                "managed bytes per frame, idle board",
                string.Create(c, $"{perFrame:F1} B"),
                "0",
                perFrame == 0,
                $"frames {steady.Text("frames")} of an idle run; the play frames are measured by playframe");
            Console.WriteLine(string.Create(c, $"  for reference, bytes per frame over frames {played.Text("frames")} of the tapped run (firing and balls falling in included): {played.Number("alloc-bytes-per-frame"):F1}"));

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

    private static double Median(List<ChildRun> runs, string key) =>
        Stats.Median(runs.Where(r => r.Figures.ContainsKey(key)).Select(r => r.Number(key)).ToList());

    private static string FirstFrameContent(ChildRun run) =>
        run.Figures.TryGetValue("first-frame-shapes", out string? shapes)
            ? $"{shapes} shapes, {run.Text("first-frame-tubes")} tubes, {run.Text("first-frame-texts")} texts"
            : "(the probe did not say what it showed)";

    /// <summary>Saves the level the game opens on, in the store of the data folder, as the game itself would.</summary>
    private static void SeedLevel(string dataFolder, int level)
    {
        Directory.CreateDirectory(dataFolder);
        using var store = PreferencesStore.Open(dataFolder);
        store.SetInt(Constants.PrefsLevel, level);
    }

    /// <summary>A script that taps every shooter of the level, one every other frame, then plays on until it quits.</summary>
    private static string PlayScript(string assetsRoot, int level)
    {
        var taps = BoardTaps.ShooterPoints(assetsRoot, level, 540, 960);
        var script = new System.Text.StringBuilder();
        int frame = FirstTapFrame;
        foreach (Vector2 p in taps)
        {
            script.Append(CultureInfo.InvariantCulture, $"{frame} click {p.X:F0} {p.Y:F0}\n");
            frame += 2;
        }

        script.Append(CultureInfo.InvariantCulture, $"{PlayedFrames} quit\n");
        return script.ToString();
    }
}
