namespace Sinkball;

/// <summary>
/// The tools of the executable. A command line whose first word is not an option names a tool;
/// the tool gets the rest of the words and parses them itself.
/// </summary>
internal static class ToolCommands
{
    /// <summary>Every tool, in the order --help lists them. Register new tools here.</summary>
    public static IReadOnlyList<ToolCommand> All { get; } = new List<ToolCommand>
    {
        new("levels check", "check every level file and the level sheet, then play every level in every firing order  [--jobs N]", CheckLevels),
        new("skins check", "check the skin sheet, and that every skin has its ball model and its shop picture", CheckSkins),
        new("levels stats", "print every level's figures and difficulty and draw the ramp as a PNG chart  [--chart FILE, default levels-difficulty.png]", LevelStats),
        new("analytics", "print the last events the stand-in services recorded  [--data-dir DIR, --last N]", args => AnalyticsCommand.Run(args, Console.Out, Console.Error)),
    };

    public static bool IsToolCommandLine(IReadOnlyList<string> args) => args.Count > 0 && !args[0].StartsWith('-');

    /// <summary>Runs the tool the arguments name; an unknown name is a usage error.</summary>
    public static int Run(string[] args, TextWriter error)
    {
        var tool = Find(args);
        if (tool == null)
        {
            string words = string.Join(' ', args.TakeWhile(a => !a.StartsWith('-')));
            error.WriteLine($"sinkball: unknown command '{words}'");
            error.WriteLine(All.Count == 0
                ? "This build has no commands; run with --help for the options."
                : "Commands: " + string.Join(", ", All.Select(t => t.Name)));
            return CommandLine.ExitUsage;
        }

        return tool.Run(args[tool.Words.Length..]);
    }

    private static int CheckLevels(string[] args)
    {
        // --jobs N: levels played side by side (default one per core; 1 gives the one-core time).
        int jobs = 0;
        if (args.Length == 2 && args[0] == "--jobs" && int.TryParse(args[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out jobs) && jobs > 0)
        {
            args = [];
        }

        if (args.Length > 0)
        {
            Console.Error.WriteLine($"sinkball: levels check takes only --jobs N (N at least 1), got '{string.Join(' ', args)}'");
            return CommandLine.ExitUsage;
        }

        return new Game.Tools.LevelChecker(GameRun.AssetsFolder).Run(Console.Out, jobs);
    }

    private static int LevelStats(string[] args)
    {
        string chart = "levels-difficulty.png";
        if (args.Length == 2 && args[0] == "--chart" && args[1].Length > 0 && !args[1].StartsWith('-'))
        {
            chart = args[1];
            args = [];
        }

        if (args.Length > 0)
        {
            Console.Error.WriteLine($"sinkball: levels stats takes only --chart FILE, got '{string.Join(' ', args)}'");
            return CommandLine.ExitUsage;
        }

        var report = new Game.Tools.LevelStatsReport(GameRun.AssetsFolder);
        report.Measure();
        int exit = report.Write(Console.Out);
        try
        {
            report.WriteChart(chart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"sinkball: cannot write the chart {chart}: {e.Message}");
            return 1;
        }

        Console.WriteLine($"chart: {Path.GetFullPath(chart)}");
        return exit;
    }

    private static int CheckSkins(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"sinkball: skins check takes no arguments, got '{args[0]}'");
            return CommandLine.ExitUsage;
        }

        return new Game.Tools.SkinChecker(GameRun.AssetsFolder).Run(Console.Out);
    }

    /// <summary>The tool with the longest name that the arguments start with.</summary>
    public static ToolCommand? Find(IReadOnlyList<string> args)
    {
        ToolCommand? best = null;
        foreach (var tool in All)
        {
            if (tool.Words.Length <= args.Count
                && (best == null || tool.Words.Length > best.Words.Length)
                && tool.Words.Select((w, i) => w == args[i]).All(match => match))
            {
                best = tool;
            }
        }

        return best;
    }
}
