using System.Globalization;

namespace Sinkball.Bench;

/// <summary>Puts the game's frames beside the direct ones: the median of each round, then the median over the rounds.</summary>
internal static class FrameFigures
{
    public static void Compare(BenchContext context, string benchmark, string what, List<ChildRun> game, List<ChildRun> direct, double ratioGoal)
    {
        var c = CultureInfo.InvariantCulture;
        var gameMs = game.Select(r => r.Number("frame-ms-median")).ToList();
        var directMs = direct.Select(r => r.Number("frame-ms-median")).ToList();
        var textureMs = direct.Select(r => r.Number("texture-frame-ms-median")).ToList();
        double g = Stats.Median(gameMs);
        double d = Stats.Median(directMs);
        double t = Stats.Median(textureMs);
        var first = game[0];
        Console.WriteLine(string.Create(c, $"  measured window: {first.Number("frames")} frames, {first.Text("balls")} balls fired, {first.Text("shapes")} shapes and {first.Text("texts")} texts registered at the end; errors in the game's log: {first.Text("log-errors")}"));
        Console.WriteLine(string.Create(c, $"  window host        {g,8:F2} ms/frame median (rounds: {Stats.Join(gameMs, "F2")}); update {Stats.Median(game.Select(r => r.Number("update-ms-median")).ToList()):F2} ms, drawing and showing {Stats.Median(game.Select(r => r.Number("draw-ms-median")).ToList()):F2} ms"));
        Console.WriteLine(string.Create(c, $"  direct Raylib      {d,8:F2} ms/frame median (rounds: {Stats.Join(directMs, "F2")}), {direct[0].Number("calls") / direct[0].Number("recorded-frames"):F0} draw calls a frame"));
        Console.WriteLine(string.Create(c, $"  direct via texture {t,8:F2} ms/frame median (rounds: {Stats.Join(textureMs, "F2")}), drawn into a render texture and copied to the window as the host does"));
        double ratio = g / d;
        context.Report(benchmark, what + " time vs direct", string.Create(c, $"{g:F2} vs {d:F2} ms = {ratio:F2}x"), string.Create(c, $"<= {ratioGoal:F2}x"), ratio <= ratioGoal);

        double bytes = first.Number("alloc-bytes");
        double frames = first.Number("frames");
        double perFrame = frames > 0 ? bytes / frames : double.NaN;
        string detail = string.Create(c, $"{first.Text("alloc-frames")} of {frames} frames allocated, the median frame {first.Text("alloc-median")} bytes; the most, {first.Text("alloc-most")} bytes, in frame {first.Text("alloc-most-at")} of the window (0 is the frame the shooters fired)");
        context.Report(benchmark, what + " managed bytes per frame", string.Create(c, $"{perFrame:F1} B ({bytes} B in all)"), "0", bytes == 0, detail);
        Console.WriteLine(string.Create(c, $"  peak memory of the game process {first.Number("peak-memory-mb"):F1} MB"));
    }
}
