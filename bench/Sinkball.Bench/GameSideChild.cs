using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>The game side of a window benchmark, in a process of its own: a timeline played in the real window host.</summary>
internal static class GameSideChild
{
    /// <summary>A path prefix: both sides save their first measured frame as PREFIX-game.png and PREFIX-direct.png, to check they draw the same picture; the saved frame is left out of the figures.</summary>
    public const string ShotVariable = "SINKBALL_BENCH_SHOT";

    public static int Run(IFrameTimeline timeline, string assetsRoot, int level, int width, int height, Action<GameWindow>? prepare = null)
    {
        using var game = new GameWindow(assetsRoot, level, width, height, timeline.Developer);
        prepare?.Invoke(game);
        var sampler = new FrameSampler(8000);
        var host = game.Host;
        string? shot = Environment.GetEnvironmentVariable(ShotVariable);
        host.BeforeFrame += frame =>
        {
            timeline.BeforeStep(frame);
            bool saving = shot != null && timeline.Measuring;
            if (saving)
            {
                host.RequestScreenshot(shot + "-game.png");
                shot = null;
            }

            // The saved frame is drawn through a texture and written out: it is not one to measure.
            sampler.FrameStarting(timeline.Measuring && !saving);
            if (timeline.Done)
            {
                host.Quit();
            }
        };
        game.Scene.FrameEnded += sampler.StepEnded;
        host.AfterDraw += sampler.FrameShown;
        host.Run(game.Scene);

        var c = CultureInfo.InvariantCulture;
        sampler.Report(Console.Out);
        var drawn = game.Scene.Renderables;
        Console.WriteLine(string.Create(c, $"probe balls={timeline.Balls} shapes={drawn.Shapes.Count} texts={drawn.Texts.Count} log-errors={game.ErrorCount}"));
        Console.WriteLine(string.Create(c, $"probe {MemoryFigures.Probe()}"));
        if (game.FirstError != null)
        {
            Console.Error.WriteLine("first error in the game's log: " + game.FirstError);
        }

        return timeline.Done ? 0 : 1;
    }
}
