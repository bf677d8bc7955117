/*
 * Main sends tool command lines to ToolCommands and otherwise parses the options, then prints the
 * help or plays the game, returning the exit code.
 */
namespace Sinkball;

internal static class Program
{
    public static int Main(string[] args)
    {
        // Taken before any other work, because RunProbe reports start-up time from it.
        RunProbe.MainTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            // Tested before parsing, so tool arguments never reach CommandLine.Parse.
            if (ToolCommands.IsToolCommandLine(args))
            {
                return ToolCommands.Run(args, Console.Error);
            }

            var options = CommandLine.Parse(args);
            if (options.Help)
            {
                Console.Out.Write(CommandLine.HelpText);
                return 0;
            }

            return GameRun.Run(options);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"sinkball: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return CommandLine.ExitUsage;
        }
    }
}
