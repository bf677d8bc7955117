using System.Globalization;

namespace Sinkball.Bench;

/// <summary>The one option most benchmarks take: how many times to repeat the measurement.</summary>
internal static class RoundsOption
{
    /// <summary>The count given with --rounds, or the default; 0 after printing the usage when the arguments are wrong.</summary>
    public static int Parse(string[] args, int fallback, string benchmark)
    {
        if (args.Length == 0)
        {
            return fallback;
        }

        if (args.Length == 2 && args[0] == "--rounds" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }

        Console.Error.WriteLine($"usage: {benchmark} [--rounds N]");
        return 0;
    }
}
