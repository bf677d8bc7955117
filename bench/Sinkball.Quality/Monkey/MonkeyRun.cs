/*
 * Runs the headless monkey and then the window monkey with one seed, and adds up their faults. The
 * defaults depend on quick, and arguments given as name and value pairs override them. The exit
 * code is 0 without faults, 1 with any and 2 for an unknown argument, which stops the run before
 * either monkey starts.
 */
using System.Globalization;

namespace Sinkball.Quality.Monkey;

/// <summary>Random input for minutes, on the headless host and then in the real window: no error in the log, and the game still answers.</summary>
internal sealed class MonkeyRun : IQualityRun
{
    public string Name => "monkey";

    public string Summary => "random taps, drags, keys and resizes: 10 minutes headless, 2 in the real window; no error, the game still answers";

    public int Run(bool quick, string[] args)
    {
        double headless = quick ? 0.25 : 10;
        double window = quick ? 0.25 : 2;
        // Differs from run to run; the line printed below shows it, so it can be given back with
        // --seed.
        int seed = Environment.TickCount;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            double value = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--headless-minutes":
                    headless = value;
                    break;
                case "--window-minutes":
                    window = value;
                    break;
                case "--seed":
                    seed = (int)value;
                    break;
                default:
                    Console.Error.WriteLine($"monkey: unknown argument '{args[i]}' (--headless-minutes M, --window-minutes M, --seed N)");
                    return 2;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"monkey: {headless} min headless, {window} min in the window, seed {seed}{(quick ? " (quick)" : string.Empty)}"));
        int faults = 0;
        // Zero minutes skips a part: --headless-minutes 0 leaves only the window run.
        if (headless > 0)
        {
            faults += new HeadlessMonkey(seed, TimeSpan.FromMinutes(headless)).Run(Console.Out);
        }

        if (window > 0)
        {
            faults += new WindowMonkey(seed, TimeSpan.FromMinutes(window)).Run(Console.Out);
        }

        Console.WriteLine($"monkey: {faults} faults");
        return faults == 0 ? 0 : 1;
    }
}
