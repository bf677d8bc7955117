using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>The game side of the play-frame benchmark, in a process of its own: the timeline played in the window host.</summary>
internal static class PlayGameChild
{
    public static int Run(string assetsRoot, int level, int width, int height)
    {
        using var game = new GameWindow(assetsRoot, level, width, height);
        var timeline = new PlayTimeline(level);
        var sampler = new FrameSampler(8000);
        var host = game.Host;
        host.BeforeFrame += frame =>
        {
            timeline.BeforeStep(frame);
            sampler.FrameStarting(timeline.Measuring);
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
        using var self = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(c, $"probe balls={timeline.Balls} shapes={game.Scene.Renderables.Shapes.Count} texts={game.Scene.Renderables.Texts.Count} log-errors={game.ErrorCount}"));
        Console.WriteLine(string.Create(c, $"probe peak-memory-mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} managed-heap-mb={GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} managed-allocated-mb={GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):F1} gc-count={GC.CollectionCount(0)}"));
        if (game.FirstError != null)
        {
            Console.Error.WriteLine("first error in the game's log: " + game.FirstError);
        }

        return timeline.Done ? 0 : 1;
    }
}
