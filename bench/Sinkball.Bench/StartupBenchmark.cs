using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// Start-up and memory of the game a player runs, the published Native AOT build: process start
/// to the first presented frame beside a bare raylib window in C and a bare Raylib-cs window,
/// each started the same way, in alternated runs; the built (`dotnet build`) game beside them for
/// reference; the published game's peak memory on the largest board against the C window's; and
/// the managed bytes it allocates per idle frame. The game reports its side through its probe
/// (see src/Sinkball/RunProbe.cs), switched on by the environment.
/// </summary>
internal sealed class StartupBenchmark : IBenchmark
{
    private const double RaylibCsRatioGoal = 1.3;
    private const double CRatioGoal = 1.5;
    private const double MemoryRatioGoal = 1.5;
    private const int SteadyFrames = 600;
    private const int PlayedFrames = 900;
    private const int FirstTapFrame = 60;

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public string Name => "startup";

    public string Summary => "published game: start to first frame vs bare C and Raylib-cs windows, peak memory vs the C window, bytes allocated per frame  [--rounds N]";

    public string Build => "the game published as the README says (Native AOT, Release), published afresh by the bench; beside it the bare Raylib-cs window as built (" + Configuration + ", JIT), the bare C window (cc -O2) and, for reference, the game as built (" + Configuration + ", JIT)";

    public int Run(BenchContext context, string[] args)
    {
        int runs = RoundsOption.Parse(args, 9, Name);
        if (runs <= 0)
        {
            return 2;
        }

        var c = CultureInfo.InvariantCulture;
        var display = context.Display;
        var assets = context.Assets;
        string published = PublishedGame.Publish();
        var cWindow = BareWindowC.Build(out string cProblem);
        if (cWindow == null)
        {
            Console.WriteLine($"  the bare C window is skipped: {cProblem}");
        }

        string data = Path.Combine(Path.GetTempPath(), "sinkball-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The game opens on the saved level; the largest board is the worst case.
            int level = assets.LargestLevel;
            SeedLevel(data, level);
            Console.WriteLine($"  the game opens on level {level}, the largest board; display {display.Describe}");

            // One untimed run of each fills the disk cache, so the first timed run is not the odd one out.
            var sides = new List<(string Name, Func<ChildRun> Start)>();
            if (cWindow != null)
            {
                sides.Add(("bare raylib window in C ", () => ChildRun.Start(cWindow.Executable, display.Name, cWindow.Library)));
            }

            sides.Add(("bare Raylib-cs window   ", () => ChildRun.Start("BareWindow", display.Name)));
            sides.Add(("Sinkball, published     ", () => ChildRun.Start(published, display.Name, "--data-dir", data, "--frames", "1")));
            sides.Add(("Sinkball, built (JIT)   ", () => ChildRun.Start("Sinkball", display.Name, "--data-dir", data, "--frames", "1")));
            foreach (var side in sides)
            {
                side.Start();
            }

            var results = sides.Select(_ => new List<ChildRun>()).ToList();
            for (int i = 0; i < runs; i++)
            {
                for (int s = 0; s < sides.Count; s++)
                {
                    results[s].Add(sides[s].Start());
                }
            }

            Console.WriteLine(string.Create(c, $"  process start to first presented frame, median of {runs} alternated runs; {FrameFigures.LoadAverage()}:"));
            var medians = new List<double>();
            for (int s = 0; s < sides.Count; s++)
            {
                var times = results[s].Select(r => r.Number("first-frame-ms")).ToList();
                medians.Add(Stats.Median(times));
                Console.WriteLine(string.Create(c, $"    {sides[s].Name}{medians[s],8:F1} ms   window open at {Median(results[s], "window-ms"),6:F1} ms   (runs: {Stats.Join(times, "F0")})"));
            }

            int gameIndex = sides.Count - 2;
            var gameRuns = results[gameIndex];
            double gameMs = medians[gameIndex];
            double csMs = medians[gameIndex - 1];
            Console.WriteLine(string.Create(c, $"    where the published game's time goes (medians): its code starts at {Median(gameRuns, "main-ms"):F0} ms, asks for the window at {Median(gameRuns, "window-asked-ms"):F0} ms, has it open (with its renderers and the sound device) at {Median(gameRuns, "window-ms"):F0} ms, store, assets and scene ready at {Median(gameRuns, "ready-ms"):F0} ms, first step done at {Median(gameRuns, "first-step-ms"):F0} ms, the frame shown at {gameMs:F0} ms"));
            Console.WriteLine($"    the game's first frame: {FirstFrameContent(gameRuns[^1])}");
            context.Report(Name, "first frame vs bare Raylib-cs", string.Create(c, $"{gameMs:F0} vs {csMs:F0} ms = {gameMs / csMs:F2}x"), string.Create(c, $"<= {RaylibCsRatioGoal:F1}x"), gameMs / csMs <= RaylibCsRatioGoal);
            double? cPeak = null;
            if (cWindow != null)
            {
                double cMs = medians[0];
                context.Report(Name, "first frame vs bare C", string.Create(c, $"{gameMs:F0} vs {cMs:F0} ms = {gameMs / cMs:F2}x"), string.Create(c, $"<= {CRatioGoal:F1}x"), gameMs / cMs <= CRatioGoal);
                cPeak = Median(results[0], "peak-memory-mb");
            }

            // Memory: the published game idle for a while, then playing the board with every shooter tapped.
            var steady = ChildRun.Start(published, display.Name, "--data-dir", data, "--frames", SteadyFrames.ToString(c));
            string script = Path.Combine(data, "play.txt");
            File.WriteAllText(script, PlayScript(assets.Root, level));
            SeedLevel(data, level);
            var played = ChildRun.Start(published, display.Name, "--data-dir", data, "--script", script);
            double peak = Math.Max(steady.Number("peak-memory-mb"), played.Number("peak-memory-mb"));
            string peakDetail = string.Create(c, $"idle run of {SteadyFrames} frames {steady.Number("peak-memory-mb"):F1} MB; run of {PlayedFrames} frames with every shooter tapped {played.Number("peak-memory-mb"):F1} MB, of it {played.Text("rssanon-mb")} MB private and {played.Text("rssfile-mb")} MB mapped files (libraries) at the end; the bare Raylib-cs window peaks at {Median(results[gameIndex - 1], "peak-memory-mb"):F1} MB");
            if (cPeak is double bare)
            {
                peakDetail += string.Create(c, $", the C window at {bare:F1} MB ({Median(results[0], "rssanon-mb"):F1} private, {Median(results[0], "rssfile-mb"):F1} files)");
                context.Report(Name, "peak memory vs bare C", string.Create(c, $"{peak:F1} vs {bare:F1} MB = {peak / bare:F2}x"), string.Create(c, $"<= {MemoryRatioGoal:F1}x"), peak / bare <= MemoryRatioGoal, peakDetail);
            }
            else
            {
                Console.WriteLine($"  peak memory of the published game: {peak.ToString("F1", c)} MB (no C window to hold it against); {peakDetail}");
            }

            // Where the pages are, by what holds them, beside the C window's: the figures to start from when the peak grows.
            Console.WriteLine($"  the tapped run's working set at the end, MB: {GroupsText(played)}; {CollectionsText(played)}");
            if (cWindow != null)
            {
                Console.WriteLine($"  the last C window's at its frame, MB:         {GroupsText(results[0][^1])}");
            }

            double perFrame = steady.Number("alloc-bytes-per-frame");
            context.Report(
                Name,
                "managed bytes per frame, idle board",
                string.Create(c, $"{perFrame:F1} B"),
                "0",
                perFrame == 0,
                $"frames {steady.Text("frames")} of an idle run of the published game; the play frames are measured by playframe");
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

    private static string GroupsText(ChildRun run) =>
        run.Figures.TryGetValue("rss-groups", out string? groups) ? groups.Replace("/", ", ", StringComparison.Ordinal).Replace(":", " ", StringComparison.Ordinal) : "(the run did not say)";

    // The collector's figures are those of its last collection: none before the first.
    private static string CollectionsText(ChildRun run) =>
        !run.Figures.TryGetValue("gc-count", out string? count) ? "(the run did not say how often the collector ran)"
        : count == "0" ? $"no collection ran, so the managed heap ({run.Text("managed-heap-mb")} MB) is all it allocated"
        : $"the managed heap {run.Text("gc-heap-mb")} MB in {run.Text("gc-committed-mb")} MB committed at the last of {count} collections";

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
