using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// The skin shop open over the largest board: a frame during a random draw and a frame while
/// the pages are dragged, at the portrait sizes of a small and a large phone, in the real window
/// host beside the same pictures drawn by direct Raylib calls in the same run, with the managed
/// bytes per frame; and the time from the press of the shop button to the first frame with the
/// whole shop and every picture, the first time (pictures made) and again (pictures kept).
/// </summary>
internal sealed class ShopBenchmark : IBenchmark
{
    private const double RatioGoal = 1.15;
    private const double FrameMs = 1000.0 / 60.0;
    private const int OpenFramesGoal = 3;
    private static readonly (int Width, int Height)[] s_sizes = { (540, 960), (1080, 1920) };

    public string Name => "shop";

    public string Summary => "shop frames during a draw and a drag vs direct Raylib calls, bytes per frame; time to open the shop  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int rounds = RoundsOption.Parse(args, 3, Name);
        if (rounds <= 0)
        {
            return 2;
        }

        var assets = context.Assets;
        var display = context.Display;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"  {assets.Describe}");
        Console.WriteLine(string.Create(c, $"  the shop over level {assets.LargestLevel}; display {display.Describe}; {rounds} rounds, a fresh process per side; {FrameFigures.LoadAverage()}"));
        foreach (var (width, height) in s_sizes)
        {
            foreach (var (what, gameKind, directKind) in new[]
            {
                ("draw", ChildCommands.ShopDrawGame, ChildCommands.ShopDrawDirect),
                ("drag", ChildCommands.ShopDragGame, ChildCommands.ShopDragDirect),
            })
            {
                var game = new List<ChildRun>();
                var direct = new List<ChildRun>();
                for (int i = 0; i < rounds; i++)
                {
                    game.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(gameKind, assets.Root, assets.LargestLevel, width, height)));
                    direct.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(directKind, assets.Root, assets.LargestLevel, width, height)));
                }

                FrameFigures.Compare(context, Name, string.Create(c, $"shop {what} {width}x{height}"), game, direct, RatioGoal);
            }
        }

        var opens = new List<ChildRun>();
        for (int i = 0; i < rounds; i++)
        {
            opens.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.ShopOpen, assets.Root, assets.LargestLevel, 540, 960)));
        }

        double openMs = Stats.Median(opens.Select(r => r.Number("open-ms")).ToList());
        double reopenMs = Stats.Median(opens.Select(r => r.Number("reopen-ms")).ToList());
        double prepareMs = Stats.Median(opens.Select(r => r.Number("open-prepare-ms")).ToList());
        int openFrames = (int)Stats.Median(opens.Select(r => r.Number("open-frames")).ToList());
        double goalMs = OpenFramesGoal * FrameMs;
        double steadyMs = Stats.Median(opens.Select(r => r.Number("steady-frame-ms")).ToList());
        Console.WriteLine(string.Create(c, $"  opening the shop, 540x960, {opens[0].Text("pictures")} pictures of models: first {openMs:F1} ms in {openFrames} frames (rounds: {Stats.Join(opens.Select(r => r.Number("open-ms")).ToList(), "F1")}), of it {prepareMs:F1} ms making the pictures and {Stats.Median(opens.Select(r => r.Number("open-step-ms")).ToList()):F1} ms the frame's step (building the shop); again {reopenMs:F1} ms (step {Stats.Median(opens.Select(r => r.Number("reopen-step-ms")).ToList()):F1} ms); an ordinary frame of the open shop takes {steadyMs:F1} ms here now"));
        context.Report(Name, "open the shop, first time", string.Create(c, $"{openMs:F1} ms, {openFrames} frames"), string.Create(c, $"<= {goalMs:F0} ms"), openMs <= goalMs && openFrames <= OpenFramesGoal, string.Create(c, $"{prepareMs:F1} ms of it making the pictures"));
        context.Report(Name, "open the shop again", string.Create(c, $"{reopenMs:F1} ms"), string.Create(c, $"<= {goalMs:F0} ms"), reopenMs <= goalMs);
        return 0;
    }
}
