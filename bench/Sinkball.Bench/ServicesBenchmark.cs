using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Storage;
using Sinkball.Game;
using Sinkball.Game.Services;
using Sinkball.Game.Services.Internal;

namespace Sinkball.Bench;

/// <summary>
/// The services' share of a frame: a frame with the rewarded-video card on screen, and a frame
/// of play while events are recorded, each in the real window host beside the same picture drawn
/// by direct Raylib calls, with the managed bytes per frame; and the time the frame that records
/// an event spends on it, with the event store on a file as in the game.
/// </summary>
internal sealed class ServicesBenchmark : IBenchmark
{
    private const double RatioGoal = 1.15;
    private const double RecordGoalMs = 1.0;
    private const int Width = 540;
    private const int Height = 960;
    private const int Records = 400;

    public string Name => "services";

    public string Summary => "a frame with the video card, a frame of play while events are recorded (vs direct Raylib calls); recording an event  [--rounds N]";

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
        Console.WriteLine(string.Create(c, $"  {Width}x{Height}, display {display.Describe}; {rounds} rounds, a fresh process per side; {FrameFigures.LoadAverage()}"));

        // Bytes have a goal on the card's steady frames only: an event is a few small objects by nature.
        foreach (var (what, gameKind, directKind, bytesGoal) in new[]
        {
            ("video card", ChildCommands.CardGame, ChildCommands.CardDirect, true),
            ("play with events", ChildCommands.EventsGame, ChildCommands.EventsDirect, false),
        })
        {
            var game = new List<ChildRun>();
            var direct = new List<ChildRun>();
            for (int i = 0; i < rounds; i++)
            {
                game.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(gameKind, assets.Root, assets.LargestLevel, Width, Height)));
                direct.Add(ChildRun.Start("Sinkball.Bench", display.Name, ChildCommands.Arguments(directKind, assets.Root, assets.LargestLevel, Width, Height)));
            }

            FrameFigures.Compare(context, Name, what, game, direct, RatioGoal, bytesGoal);
        }

        RecordingTime(context, assets.Root);
        return 0;
    }

    /// <summary>What the frame pays for one event, and for a whole game start and end, with the store on a file.</summary>
    private void RecordingTime(BenchContext context, string assetsRoot)
    {
        var c = CultureInfo.InvariantCulture;
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-bench-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions { AssetsRoot = assetsRoot, DataFolder = folder });
            GameScene.Build(host.Scene);
            host.Step(2);
            var events = OutsideServices.For(host.Scene).Events;

            // Warm the code and the file, then let the writer catch up before timing.
            for (int i = 0; i < 50; i++)
            {
                CorvaneAnalytics.AnalyticsNewDesignEvent("warm_up", i);
            }

            events.Flush();
            var one = Time(i => CorvaneAnalytics.AnalyticsNewDesignEvent("GameCount", i));
            events.Flush();
            var end = Time(i => CorvaneHub.OnGameFinished(7, (i & 1) == 0));
            events.Flush();
            var start = Time(_ => CorvaneHub.OnGameStarted(7));
            events.Flush();
            int kept = events.ReadLast(EventStore.MaxEvents).Count;

            double p99 = Stats.Percentile(one, 0.99);
            context.Report(
                Name,
                "recording an event (file store)",
                string.Create(c, $"{Stats.Median(one) * 1000:F1} us median, p99 {p99 * 1000:F1} us"),
                string.Create(c, $"< {RecordGoalMs:F0} ms"),
                p99 < RecordGoalMs,
                string.Create(c, $"the most {one.Max():F3} ms over {Records} design events; {kept} events in {events.DatabasePath} afterwards"));
            Console.WriteLine(string.Create(c, $"  a game end reported (progression and count, 2 events): {Stats.Median(end) * 1000:F1} us median, p99 {Stats.Percentile(end, 0.99) * 1000:F1} us"));
            Console.WriteLine(string.Create(c, $"  a game start reported (the count saved in the preferences at once, then 1 event): {Stats.Median(start) * 1000:F1} us median, p99 {Stats.Percentile(start, 0.99) * 1000:F1} us; the preferences write is synchronous by design"));
            OutsideServices.Close(host.Scene);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static List<double> Time(Action<int> record)
    {
        var times = new List<double>(Records);
        for (int i = 0; i < Records; i++)
        {
            long begin = Stopwatch.GetTimestamp();
            record(i);
            times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
        }

        return times;
    }
}
