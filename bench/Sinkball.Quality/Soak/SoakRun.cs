using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Audio;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Logging;
using Sinkball.Game;
using Sinkball.Game.Tools;

namespace Sinkball.Quality.Soak;

/// <summary>
/// Many levels in a row, won by the game's own autoplay: first on the headless host in this
/// process, then in the real window (a child, hidden and unthrottled). The managed memory after a
/// full collection and the resident memory are taken at the start of every level; both must
/// stay flat once two passes through the catalogue have gone by.
/// </summary>
internal sealed class SoakRun : IQualityRun
{
    private const int FullLevels = 1000;

    // Left out of the judgement: in the first pass every board is new and the caches fill, and
    // the runtime settles the size of its heap over about one more.
    private const int WarmUpPasses = 2;

    // The quick run: the warm-up, then three more passes, to compare each board with itself.
    private const int QuickHeadlessPasses = WarmUpPasses + 3;
    private const int QuickWindowLevels = 6;

    // Below these a rise per level is flat whatever the scatter: a level number with one more
    // digit, a page of resident memory. A leak of a kept log line or sound record a level is
    // several times the managed one.
    private const double ManagedFloor = 128;
    private const double ResidentFloor = 4096;

    // Every sample, as "phase,level,board,managed,resident" lines, when asked for.
    private string? m_samplesFile;

    public string Name => "soak";

    public string Summary => "1,000 levels in a row, headless and in the window: managed memory and RSS stay flat";

    public int Run(bool quick, string[] args)
    {
        int catalogue = CatalogueSize();
        int headless = quick ? catalogue * QuickHeadlessPasses : FullLevels;
        int window = quick ? QuickWindowLevels : FullLevels;
        string size = "540x960";
        string? judge = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--levels" when value != null:
                    headless = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--window-levels" when value != null:
                    window = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--window" when value != null:
                    size = value;
                    break;
                case "--samples" when value != null:
                    m_samplesFile = value;
                    break;
                case "--judge" when value != null:
                    judge = value;
                    break;
                default:
                    Console.Error.WriteLine($"soak: bad argument '{args[i]}' (--levels N, --window-levels N, --window WxH, --samples FILE, --judge FILE)");
                    return 2;
            }
        }

        var results = new List<(MemorySeries Series, bool Gate)>();
        if (judge != null)
        {
            // The samples of an earlier run (one stopped early, say), judged as the run would have.
            results.AddRange(Judge(judge, catalogue));
            headless = 0;
            window = 0;
        }

        if (headless > 0)
        {
            results.AddRange(RunHeadless(headless, catalogue * WarmUpPasses));
        }

        if (window > 0)
        {
            var series = RunWindow(window, catalogue * WarmUpPasses, size);
            if (series == null)
            {
                return 1;
            }

            // A window run no longer than the warm-up and two more passes cannot compare boards
            // with themselves: it shows its figures and that the game played.
            results.AddRange(series.Select(s => (s, window > (WarmUpPasses + 2) * catalogue)));
        }

        bool ok = true;
        foreach (var (series, gate) in results)
        {
            bool flat = series.IsFlat(out string report);
            Console.WriteLine("  " + (gate ? report : series.Describe() + " (too few levels to judge)"));
            ok &= flat || !gate;
        }

        Console.WriteLine(ok ? "soak: flat" : "soak: memory grows with the levels played");
        return ok ? 0 : 1;
    }

    private IEnumerable<(MemorySeries, bool)> RunHeadless(int levels, int warmUp)
    {
        Console.WriteLine($"soak: {levels} levels on the headless host");
        var managed = new MemorySeries("headless managed", ManagedFloor, levels) { WarmUp = warmUp };
        var resident = new MemorySeries("headless RSS", ResidentFloor, levels) { WarmUp = warmUp };
        var clock = Stopwatch.StartNew();
        using (var folder = new TempDirectory("sinkball-soak"))
        {
            // The test host keeps every log line and every sound played in memory, for tests to read:
            // about a kilobyte a level. The soak measures the game, so it logs to a file, as the
            // window does, and plays to a silent device.
            string logFile = Path.Combine(folder.Path, "soak.log");
            using var log = new EngineLog(console: false, filePath: logFile);
            using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = QualityAssets.Root, DataFolder = folder.Path, Log = log });
            host.Scene.Audio = new SilentAudioDevice();
            GameScene.Build(host.Scene);
            var player = new AutoPlayer(host.Scene);
            player.BoardStarted += level =>
            {
                int board = Game.Core.LevelManager.Instance.GetLevelData(level).Level;
                Sample("headless", level, board, GC.GetTotalMemory(forceFullCollection: true), Resident(), managed, resident);
            };

            // A level takes a few seconds of game time; a hundred thousand frames is far beyond any.
            long limit = (long)levels * 6000;
            for (long frame = 0; player.LevelsWon < levels || managed.Count <= levels; frame++)
            {
                if (frame > limit)
                {
                    throw new InvalidOperationException($"soak: only {player.LevelsWon} levels won in {frame} frames");
                }

                player.BeforeStep();
                host.Step();
            }

            string? error = File.ReadLines(logFile).FirstOrDefault(line => line.Contains("[error]", StringComparison.Ordinal));
            if (error != null)
            {
                throw new InvalidOperationException("soak: the game logged an error: " + error);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {levels} levels in {clock.Elapsed.TotalSeconds:F1} s"));
        return [(managed, true), (resident, true)];
    }

    private List<MemorySeries>? RunWindow(int levels, int warmUp, string size)
    {
        Console.WriteLine($"soak: {levels} levels in the window");
        var managed = new MemorySeries("window managed", ManagedFloor, levels) { WarmUp = warmUp };
        var resident = new MemorySeries("window RSS", ResidentFloor, levels) { WarmUp = warmUp };
        var clock = Stopwatch.StartNew();
        using (var folder = new TempDirectory("sinkball-soak"))
        {
            using var display = VirtualDisplay.TryStart(out string? problem);
            if (display == null)
            {
                Console.Error.WriteLine($"soak: no display for the window ({problem})");
                return null;
            }

            using var game = GameChild.Start(display.Name, folder.Path, "fast", levels, size);
            game.BoardLine = line =>
            {
                lock (managed)
                {
                    Sample("window", (int)GameChild.Field(line, "level"), (int)GameChild.Field(line, "board"), GameChild.Field(line, "managed-bytes"), GameChild.Field(line, "rss-bytes"), managed, resident);
                }
            };

            // Generous: software GL on a busy machine can take many seconds a level.
            if (!game.WaitForExit(TimeSpan.FromSeconds(60 + (levels * 60))))
            {
                game.Kill();
                Console.Error.WriteLine($"soak: the game did not finish {levels} levels in time ({game.Boards} boards)");
                return null;
            }

            if (game.ExitCode != 0 || game.Errors.Count > 0 || managed.Count <= levels)
            {
                Console.Error.WriteLine($"soak: the game exited with {game.ExitCode} after {game.Boards} boards; errors: {string.Join(" | ", game.Errors)}");
                return null;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {levels} levels in {clock.Elapsed.TotalSeconds:F1} s"));
        return [managed, resident];
    }

    /// <summary>Adds a sample to both series, shows progress now and then, and keeps it in the samples file if there is one.</summary>
    private void Sample(string phase, int level, int board, double managedBytes, double residentBytes, MemorySeries managed, MemorySeries resident)
    {
        managed.Add(level, board, managedBytes);
        resident.Add(level, board, residentBytes);
        if (level % 50 == 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phase} level {level}: managed {managedBytes / 1024:F0} KB, resident {residentBytes / (1024 * 1024):F1} MB"));
        }

        if (m_samplesFile != null)
        {
            File.AppendAllText(m_samplesFile, string.Create(CultureInfo.InvariantCulture, $"{phase},{level},{board},{managedBytes},{residentBytes}\n"));
        }
    }

    /// <summary>Series from a samples file, each phase judged once it is past the warm-up and two more passes.</summary>
    private static List<(MemorySeries, bool)> Judge(string file, int catalogue)
    {
        var lines = File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
        var results = new List<(MemorySeries, bool)>();
        foreach (string phase in lines.Select(f => f[0]).Distinct())
        {
            var rows = lines.Where(f => f[0] == phase).ToList();
            var managed = new MemorySeries(phase + " managed", ManagedFloor, rows.Count) { WarmUp = catalogue * WarmUpPasses };
            var resident = new MemorySeries(phase + " RSS", ResidentFloor, rows.Count) { WarmUp = catalogue * WarmUpPasses };
            foreach (var f in rows)
            {
                var c = CultureInfo.InvariantCulture;
                managed.Add(int.Parse(f[1], c), int.Parse(f[2], c), double.Parse(f[3], c));
                resident.Add(int.Parse(f[1], c), int.Parse(f[2], c), double.Parse(f[4], c));
            }

            bool enough = rows.Count > (WarmUpPasses + 2) * catalogue;
            results.Add((managed, enough));
            results.Add((resident, enough));
        }

        return results;
    }

    /// <summary>The rows of the shipped level sheet: the levels before play wraps.</summary>
    private static int CatalogueSize() =>
        File.ReadLines(QualityAssets.File("Sheets/LevelDesign.csv")).Skip(1).Count(line => line.Trim().Length > 0);

    private static double Resident()
    {
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }
}
