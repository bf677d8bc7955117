using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// A frame with the interface and the largest board on screen (the start screen, before the
/// first tap) at the portrait sizes of a small and a large phone, in the real window host, beside
/// the same shapes, pictures and text drawn by direct Raylib calls in the same run; and the
/// managed bytes the game allocates per frame of it.
/// </summary>
internal sealed class HudBenchmark : IBenchmark
{
    private const double RatioGoal = 1.15;
    private static readonly (int Width, int Height)[] s_sizes = { (540, 960), (1080, 1920) };

    public string Name => "hud";

    public string Summary => "a frame with the HUD and board at 540x960 and 1080x1920 vs direct Raylib calls; bytes per frame  [--rounds N]";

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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the start screen over level {assets.LargestLevel}; display {display.Describe}; {rounds} rounds, a fresh process per side; {FrameFigures.LoadAverage()}"));
        foreach (var (width, height) in s_sizes)
        {
            var game = new List<ChildRun>();
            var direct = new List<ChildRun>();
            for (int i = 0; i < rounds; i++)
            {
                game.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.HudGame, assets.Root, assets.LargestLevel, width, height)));
                direct.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.HudDirect, assets.Root, assets.LargestLevel, width, height)));
            }

            FrameFigures.Compare(context, Name, string.Create(CultureInfo.InvariantCulture, $"hud {width}x{height}"), game, direct, RatioGoal);
        }

        return 0;
    }
}
