/*
 * Works as two processes: Run starts a child of the same program, whose RunChild plays a level in
 * a window and prints what each frame allocated, and Run turns those figures into reported
 * measures. In the child, WholeLevelTimeline drives the play from BeforeFrame, then AfterDraw
 * takes the difference of the thread's allocation counter, the two handlers sharing captured
 * locals. Frames are only stored while the loop runs; sorting them into play and board-building
 * frames, and printing them, waits until it has ended. The keys and line prefixes the child prints
 * must match those Run reads.
 */
using System.Globalization;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// The managed bytes of every frame of a whole played level (<see cref="WholeLevelTimeline"/>)
/// in the real window host: the average and the largest frame of play, with what happened in
/// the largest ones; the frames that build a board (the next level, a restart) are given apart.
/// </summary>
internal sealed class PlayLevelBenchmark : IBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Also a marker: the totals in RunChild tell build frames from frames of play by comparing
    /// with this text, so no timeline label may equal it.
    /// </summary>
    private const string BuildLabel = "board built";

    public string Name => "playlevel";

    public string Summary => "managed bytes in every frame of a level played through: won, NEXT, lost, restarted";

    public int Run(BenchContext context, string[] args)
    {
        var assets = context.Assets;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"  {assets.Describe}");
        var run = ChildRun.Start("Sinkball.Bench", context.Display.Name, ChildCommands.Arguments(ChildCommands.PlayLevel, assets.Root, assets.LargestLevel, Width, Height));
        double frames = run.Number("frames");
        double bytes = run.Number("alloc-bytes");
        double most = run.Number("alloc-most");
        Console.WriteLine(string.Create(c, $"  level {assets.LargestLevel} in the order {run.Text("order")}: {frames} frames of play, {run.Text("alloc-frames")} of them allocating; errors in the game's log: {run.Text("log-errors")}"));
        foreach (var line in run.Output.Split('\n'))
        {
            if (line.StartsWith("  frame ", StringComparison.Ordinal) || line.StartsWith("  build ", StringComparison.Ordinal))
            {
                Console.WriteLine("  " + line);
            }
        }

        // The goal is judged on the total, not on the rounded average: 10 B over 1000 frames
        // prints as 0.0 B and still misses it.
        context.Report(Name, "bytes per frame of play, average", string.Create(c, $"{bytes / frames:F1} B ({bytes} B in all)"), "0", bytes == 0);
        context.Report(Name, "bytes in the largest frame of play", string.Create(c, $"{most} B ({run.Text("alloc-most-label")})"), "0", most == 0);
        Console.WriteLine(string.Create(c, $"    frames that build a board: {run.Text("build-frames")}, {run.Text("build-bytes")} B in all, the warm-up's first builds of each board included"));
        double again = run.Number("again-most");
        context.Report(Name, "bytes in a frame that builds a board again", string.Create(c, $"{again} B (largest of {run.Text("again-frames")}: NEXT and restarts after the warm-up)"), "0", again == 0);
        return 0;
    }

    /// <summary>The child process: plays the level in the window host and prints the bytes of each frame.</summary>
    public static int RunChild(string assets, int level, int width, int height)
    {
        string path = Path.Combine(assets, "Levels", string.Create(CultureInfo.InvariantCulture, $"Level_{level}.json"));
        var timeline = new WholeLevelTimeline(level, LevelFileParser.Parse(File.ReadAllText(path), path));
        using var game = new GameWindow(assets, level, width, height);
        var host = game.Host;
        // The arrays are allocated before the loop so that storing a frame adds nothing to the
        // next frame's figure; frames past this count are not recorded.
        const int Capacity = 8000;
        var bytes = new long[Capacity];
        var labels = new string[Capacity];
        var measured = new bool[Capacity];
        var firstBuilds = new bool[Capacity];
        int count = 0;
        long last = 0;
        int built = -1;
        var status = GameStatus.Idle;
        bool measuring = false;
        bool warmingUp = true;
        long benchBytes = 0;
        string label = "start";
        host.BeforeFrame += frame =>
        {
            timeline.BeforeStep(frame);
            measuring = timeline.Measuring;
            warmingUp = timeline.WarmingUp;
            benchBytes += timeline.BenchBytes;
            label = timeline.Label;
            if (timeline.Done)
            {
                host.Quit();
            }
        };
        host.AfterDraw += () =>
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            int nowBuilt = LevelManager.Instance.BoardsBuilt;
            var nowStatus = GameManager.Instance.GetStatus();
            // The counter is cumulative, so the first draw has nothing to subtract from and only
            // sets the starting values below.
            if (count < Capacity && last != 0)
            {
                // Covers everything since the previous AfterDraw, less the timeline's own share: a
                // counter going from 1000 to 1500 with 200 bench bytes gives 300.
                bytes[count] = now - last - benchBytes;
                measured[count] = measuring;
                firstBuilds[count] = warmingUp;
                // A build outranks the timeline's label, and a status change is looked at only
                // under "play". Only the frame in which the status turns to LevelPassed is a
                // "win"; the next one is "play" again.
                labels[count] = nowBuilt != built ? BuildLabel
                    : label != "play" ? label
                    : nowStatus != status ? (nowStatus == GameStatus.LevelPassed ? "win" : nowStatus == GameStatus.LevelFailed ? "loss" : "play")
                    : "play";
                count++;
            }

            built = nowBuilt;
            benchBytes = 0;
            status = nowStatus;
            last = now;
        };
        host.Run(game.Scene);

        var c = CultureInfo.InvariantCulture;
        long all = 0;
        long most = 0;
        int mostAt = -1;
        int allocating = 0;
        int frames = 0;
        int builds = 0;
        long buildBytes = 0;
        int againBuilds = 0;
        long againMost = 0;
        var big = new List<(long Bytes, int At, string Label)>();
        for (int i = 0; i < count; i++)
        {
            // Tested before the measured flag, so builds outside the measured window count too,
            // and no build enters the play totals.
            if (labels[i] == BuildLabel)
            {
                builds++;
                buildBytes += bytes[i];
                if (!firstBuilds[i])
                {
                    againBuilds++;
                    againMost = Math.Max(againMost, bytes[i]);
                }

                Console.WriteLine(string.Create(c, $"  build {i}{(firstBuilds[i] ? " (warm-up: each board's first build)" : string.Empty)}: {bytes[i]} B"));
                continue;
            }

            if (!measured[i])
            {
                continue;
            }

            frames++;
            all += bytes[i];
            if (bytes[i] > 0)
            {
                allocating++;
                big.Add((bytes[i], i, labels[i]));
            }

            // Strictly greater, so the first of equal frames is kept and mostAt stays -1 when no
            // frame allocated.
            if (bytes[i] > most)
            {
                most = bytes[i];
                mostAt = i;
            }
        }

        foreach (var (b, at, what) in big.OrderByDescending(x => x.Bytes).Take(12))
        {
            Console.WriteLine(string.Create(c, $"  frame {at} ({what}): {b} B"));
        }

        Console.WriteLine(string.Create(c, $"probe frames={frames} alloc-bytes={all} alloc-frames={allocating} alloc-most={most} build-frames={builds} build-bytes={buildBytes} again-frames={againBuilds} again-most={againMost} log-errors={game.ErrorCount} order={timeline.Order}"));
        // Spaces separate the key=value pairs in the line above, so the label is made a single
        // word.
        Console.WriteLine("probe alloc-most-label=" + (mostAt < 0 ? "none" : labels[mostAt].Replace(' ', '_')));
        // A loop that ended before the timeline was done gives 1, as its figures cover only part
        // of the play.
        return timeline.Done ? 0 : 1;
    }
}
