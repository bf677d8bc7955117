/*
 * Defines the command line between the bench and the copies of itself it starts, from both ends. A
 * benchmark builds the arguments with Arguments and hands them to ChildRun; in the new process Run
 * reads them back and picks the code for the kind. Most kinds come in pairs that give the same
 * timeline to GameSideChild and DirectSideChild, so the two sides are measured on the same
 * activity. The result of the chosen child is returned as the exit code, and a non-zero one makes
 * ChildRun throw by default.
 */
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// The bench's own child processes, one per measured side of a window benchmark, so each side
/// gets a fresh process and GL context: `Sinkball.Bench child KIND ASSETS LEVEL WIDTH HEIGHT`.
/// </summary>
internal static class ChildCommands
{
    /// <summary>
    /// Leads the argument list to mark a child run; it has to be removed before Run is called.
    /// </summary>
    public const string Word = "child";

    /// <summary>
    /// Arguments sends these texts and the switch in Run matches them exactly, so a new kind needs
    /// a case there or the child ends as unknown.
    /// </summary>
    public const string PlayGame = "play-game";
    public const string PlayDirect = "play-direct";
    public const string HudGame = "hud-game";
    public const string HudDirect = "hud-direct";
    public const string CardGame = "card-game";
    public const string CardDirect = "card-direct";
    public const string EventsGame = "events-game";
    public const string EventsDirect = "events-direct";
    public const string ShopDrawGame = "shop-draw-game";
    public const string ShopDrawDirect = "shop-draw-direct";
    public const string ShopDragGame = "shop-drag-game";
    public const string ShopDragDirect = "shop-drag-direct";
    public const string ShopOpen = "shop-open";
    public const string DebugGame = "debug-game";
    public const string DebugDirect = "debug-direct";
    public const string ScaleGame = "scale-game";
    public const string PlayLevel = "play-level";
    public const string CreateLevelCold = "createlevel-cold";

    /// <summary>
    /// Builds six items in the order Run reads them, with numbers in the invariant culture so both
    /// processes agree on their form.
    /// </summary>
    public static string[] Arguments(string kind, string assetsRoot, int level, int width, int height)
    {
        var c = CultureInfo.InvariantCulture;
        return new[] { Word, kind, assetsRoot, level.ToString(c), width.ToString(c), height.ToString(c) };
    }

    public static int Run(string[] args)
    {
        // Five, not the six of Arguments, because the leading word is gone: args[0] is the kind
        // and args[4] the height.
        if (args.Length != 5)
        {
            Console.Error.WriteLine("usage: child KIND ASSETS LEVEL WIDTH HEIGHT");
            return 2;
        }

        var c = CultureInfo.InvariantCulture;
        string assets = args[1];
        // Text that is not a whole number throws here instead of giving the usage message.
        int level = int.Parse(args[2], c);
        int width = int.Parse(args[3], c);
        int height = int.Parse(args[4], c);
        // The cold creation kind has no window and reuses the last two numbers: width is a warm-up
        // flag and height the level count. CreateLevelBenchmark sends 0 and 0 for a cold run, and
        // 1 and the catalogue's level count for a first file read with warm code.
        return args[0] switch
        {
            PlayGame => GameSideChild.Run(new PlayTimeline(level), assets, level, width, height),
            PlayDirect => DirectSideChild.Run(new PlayTimeline(level), assets, level, width, height),
            HudGame => GameSideChild.Run(new IdleTimeline(), assets, level, width, height),
            HudDirect => DirectSideChild.Run(new IdleTimeline(), assets, level, width, height),
            CardGame => GameSideChild.Run(new VideoCardTimeline(), assets, level, width, height),
            CardDirect => DirectSideChild.Run(new VideoCardTimeline(), assets, level, width, height),
            EventsGame => GameSideChild.Run(new EventsPlayTimeline(level), assets, level, width, height),
            EventsDirect => DirectSideChild.Run(new EventsPlayTimeline(level), assets, level, width, height),
            ShopDrawGame => GameSideChild.Run(new ShopTimeline(ShopActivity.Draw), assets, level, width, height),
            ShopDrawDirect => DirectSideChild.Run(new ShopTimeline(ShopActivity.Draw), assets, level, width, height),
            ShopDragGame => GameSideChild.Run(new ShopTimeline(ShopActivity.Drag), assets, level, width, height),
            ShopDragDirect => DirectSideChild.Run(new ShopTimeline(ShopActivity.Drag), assets, level, width, height),
            ShopOpen => ShopOpenChild.Run(assets, level, width, height),
            DebugGame => GameSideChild.Run(new DebugPanelTimeline(), assets, level, width, height),
            DebugDirect => DirectSideChild.Run(new DebugPanelTimeline(), assets, level, width, height),
            ScaleGame => ScaleBenchmark.RunChild(assets, level, width, height),
            PlayLevel => PlayLevelBenchmark.RunChild(assets, level, width, height),
            CreateLevelCold => CreateLevelColdChild.Run(assets, level, warmUp: width != 0, levelCount: height),
            _ => Usage(args[0]),
        };
    }

    /// <summary>
    /// Returns 2, the same code as a wrong number of arguments, and names the kind on standard
    /// error, which ChildRun includes in its exception.
    /// </summary>
    private static int Usage(string kind)
    {
        Console.Error.WriteLine($"unknown child '{kind}'");
        return 2;
    }
}
