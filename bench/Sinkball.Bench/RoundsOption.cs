using System.Globalization;

namespace Sinkball.Bench;

/// <summary>The one option most benchmarks take: how many times to repeat the measurement.</summary>
internal static class RoundsOption
{
    /// <summary>The count given with --runs or --rounds, or the default; 0 after printing the usage when the arguments are wrong.</summary>
    public static int Parse(string[] args, int fallback, string benchmark, string option = "--rounds")
    {
        if (args.Length == 0)
        {
            return fallback;
        }

        if (args.Length == 2 && args[0] == option && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }

        Console.Error.WriteLine($"usage: {benchmark} [{option} N]");
        return 0;
    }
}
