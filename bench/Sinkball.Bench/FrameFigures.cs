using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// Puts the game's frames beside the direct ones: the median frame of each round, then the
/// median over the rounds; and the game's managed allocations over the measured window.
/// </summary>
internal static class FrameFigures
{
    public static void Compare(BenchContext context, string benchmark, string what, List<ChildRun> game, List<ChildRun> direct, double ratioGoal, bool bytesGoal = true)
    {
        var c = CultureInfo.InvariantCulture;
        var gameMs = game.Select(r => r.Number("frame-ms-median")).ToList();
        var directMs = direct.Select(r => r.Number("frame-ms-median")).ToList();
        var textureMs = direct.Select(r => r.Number("texture-frame-ms-median")).ToList();
        double g = Stats.Median(gameMs);
        double d = Stats.Median(directMs);
        double t = Stats.Median(textureMs);
        var first = game[0];
        var side = direct[0];
        double frames = first.Number("frames");
        string balls = first.Text("balls") == "0" ? string.Empty : $", {first.Text("balls")} balls fired";
        Console.WriteLine(string.Create(c, $"  {what}: {frames} frames measured{balls}; the direct side draws {side.Number("calls") / side.Number("recorded-frames"):F0} meshes, {side.Number("texts") / side.Number("recorded-frames"):F0} 3D texts and {side.Number("ui-calls") / side.Number("recorded-frames"):F0} interface calls a frame; errors in the game's log: {first.Text("log-errors")}"));
        Console.WriteLine(string.Create(c, $"    window host        {g,8:F2} ms/frame (rounds: {Stats.Join(gameMs, "F2")}); of it update {Stats.Median(game.Select(r => r.Number("update-ms-median")).ToList()):F2} ms, drawing and showing {Stats.Median(game.Select(r => r.Number("draw-ms-median")).ToList()):F2} ms"));
        Console.WriteLine(string.Create(c, $"    direct Raylib      {d,8:F2} ms/frame (rounds: {Stats.Join(directMs, "F2")}), straight to the window"));
        Console.WriteLine(string.Create(c, $"    direct via texture {t,8:F2} ms/frame (rounds: {Stats.Join(textureMs, "F2")}), into a render texture copied to the window, as the host draws"));
        // Each round runs its two sides back to back, so they share the machine's load of the
        // moment; the ratio is taken per round, and the median of those is the figure.
        var ratios = gameMs.Zip(directMs, (a, b) => a / b).ToList();
        double ratio = Stats.Median(ratios);
        context.Report(
            benchmark,
            what + " time vs direct",
            string.Create(c, $"{g:F2} vs {d:F2} ms = {ratio:F3}x"),
            string.Create(c, $"<= {ratioGoal:F2}x"),
            ratio <= ratioGoal,
            string.Create(c, $"ratio per round: {Stats.Join(ratios, "F2")}"));

        // Allocation does not depend on timing: every round should agree; the median guards against an odd one.
        double bytes = Stats.Median(game.Select(r => r.Number("alloc-bytes")).ToList());
        double perFrame = frames > 0 ? bytes / frames : double.NaN;
        string detail = first.Text("alloc-frames") == "0"
            ? string.Create(c, $"no frame of {frames} allocated")
            : string.Create(c, $"{first.Text("alloc-frames")} of {frames} frames allocated (median frame {first.Text("alloc-median")} B); the most, {first.Text("alloc-most")} B, in frame {first.Text("alloc-most-at")} of the window (0 is the first measured)");
        if (bytesGoal)
        {
            context.Report(benchmark, what + " bytes per frame", string.Create(c, $"{perFrame:F1} B ({bytes} B in all)"), "0", bytes == 0, detail);
        }
        else
        {
            Console.WriteLine(string.Create(c, $"    managed bytes {perFrame:F1} B per frame ({bytes} B in all; no goal): {detail}"));
        }
        Console.WriteLine(string.Create(c, $"    memory of the game process: peak {first.Number("peak-memory-mb"):F1} MB; at the end {first.Text("rssanon-mb")} MB private, {first.Text("rssfile-mb")} MB mapped files, managed heap {first.Text("managed-heap-mb")} MB"));
    }

    /// <summary>The machine's load when a window benchmark starts, since other work on it shows in the frame times.</summary>
    public static string LoadAverage()
    {
        const string File = "/proc/loadavg";
        return System.IO.File.Exists(File)
            ? $"load average {string.Join(' ', System.IO.File.ReadAllText(File).Split(' ').Take(3))} on {Environment.ProcessorCount} processors"
            : $"{Environment.ProcessorCount} processors";
    }
}
