using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// One frame of play on the largest board with every shooter fired: update and drawing in the
/// real window host, beside the same picture drawn by direct Raylib calls in the same run, and
/// the managed bytes the game allocates per frame of it.
/// </summary>
internal sealed class PlayFrameBenchmark : IBenchmark
{
    private const double RatioGoal = 1.15;
    private const int Width = 540;
    private const int Height = 960;

    public string Name => "playframe";

    public string Summary => "a frame of play, every ball rolling, window host vs direct Raylib calls; bytes per frame  [--rounds N]";

    public int Run(BenchContext context, string[] args)
    {
        int rounds = RoundsOption.Parse(args, 3, "playframe");
        if (rounds <= 0)
        {
            return 2;
        }

        var assets = context.Assets;
        var display = context.Display;
        Console.WriteLine($"  {assets.Describe}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Width}x{Height}, display {display.Describe}; {rounds} rounds, a fresh process per side; {FrameFigures.LoadAverage()}"));

        var game = new List<ChildRun>();
        var direct = new List<ChildRun>();
        for (int i = 0; i < rounds; i++)
        {
            game.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.PlayGame, assets.Root, assets.LargestLevel, Width, Height)));
            direct.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(ChildCommands.PlayDirect, assets.Root, assets.LargestLevel, Width, Height)));
        }

        FrameFigures.Compare(context, Name, "play frame", game, direct, RatioGoal);
        return 0;
    }
}
