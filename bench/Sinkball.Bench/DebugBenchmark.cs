using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// A frame of developer mode: the developer panel open over the start screen and the largest
/// board, with the frame-rate overlay, at the portrait sizes of a small and a large phone, in the
/// real window host beside the same picture drawn by direct Raylib calls in the same run; and the
/// managed bytes the game allocates per frame of it while no field is being edited.
/// </summary>
internal sealed class DebugBenchmark : IBenchmark
{
    private const double RatioGoal = 1.15;
    private static readonly (int Width, int Height)[] s_sizes = { (540, 960), (1080, 1920) };

    public string Name => "debug";

    public string Summary => "the developer panel and the frame-rate overlay at 540x960 and 1080x1920 vs direct Raylib calls; bytes per frame  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int rounds = RoundsOption.Parse(args, 3, Name);
        if (rounds <= 0)
        {
            return 2;
        }

        var assets = context.Assets;
        var display = context.Display;
        Console.WriteLine($"  {assets.Describe}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the developer panel over level {assets.LargestLevel}; display {display.Describe}; {rounds} rounds, a fresh process per side; {FrameFigures.LoadAverage()}"));
        foreach (var (width, height) in s_sizes)
        {
            var game = new List<ChildRun>();
            var direct = new List<ChildRun>();
            for (int i = 0; i < rounds; i++)
            {
                game.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.DebugGame, assets.Root, assets.LargestLevel, width, height)));
                direct.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.DebugDirect, assets.Root, assets.LargestLevel, width, height)));
            }

            FrameFigures.Compare(context, Name, string.Create(CultureInfo.InvariantCulture, $"debug panel {width}x{height}"), game, direct, RatioGoal);
        }

        return 0;
    }
}
