using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Logging;
using Sinkball.Quality.Fuzzing.Targets;

namespace Sinkball.Quality.Fuzzing;

/// <summary>
/// Damaged inputs of every format the game reads, read in process by the game's own readers
/// (and played, where the game would play them). A fault is an exception that escapes a reader,
/// a case that takes more than 5 s, or a message that does not name the file (and its line,
/// where the format has lines). Cases are made from a seed, so a run can be repeated exactly.
/// </summary>
internal sealed class FuzzRun : IQualityRun
{
    // 20,000 of each format in full.
    private const int FullCases = 180_000;
    private const int QuickCases = 4_500;
    private static readonly TimeSpan s_hang = TimeSpan.FromSeconds(5);

    public string Name => "fuzz";

    public string Summary => "mutated level files, sheets, sound lists, settings files, scripts, command lines and fonts: no escaped exception, no hang, errors naming file and line";

    public int Run(bool quick, string[] args)
    {
        if (args.Length == 3 && args[0] == FontLoadChild.ChildFlag)
        {
            return FontLoadChild.LoadFolder(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
        }

        int cases = quick ? QuickCases : FullCases;
        int seed = Environment.TickCount;
        string? only = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--cases":
                    cases = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seed":
                    seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--only":
                    only = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine($"fuzz: unknown argument '{args[i]}' (--cases N, --seed N, --only TARGET)");
                    return 2;
            }
        }

        // The game's readers log warnings as they go; a fuzzing run has no use for them on the console.
        Log.SetDefault(new EngineLog(console: false));
        using var scratch = new TempDirectory("sinkball-fuzz");
        var targets = FuzzTargets.All(scratch.Path).Where(t => only == null || t.Name.StartsWith(only, StringComparison.Ordinal)).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz: {cases} cases over {targets.Length} formats, seed {seed}{(quick ? " (quick)" : string.Empty)}"));

        int faults = 0;
        int total = 0;
        var clock = Stopwatch.StartNew();
        foreach (var target in targets)
        {
            var result = RunTarget(target, cases / targets.Length, seed);
            total += result.Cases;
            faults += result.Faults;
            faults += target.Finish(quick, Console.Out);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fuzz: {total} cases in {clock.Elapsed.TotalSeconds:F0} s, {faults} faults{(faults > 0 ? "; inputs kept in " + FuzzFaults.Folder : string.Empty)}"));
        return faults == 0 ? 0 : 1;
    }

    private static (int Cases, int Faults) RunTarget(IFuzzTarget target, int cases, int seed)
    {
        var inFlight = new ConcurrentDictionary<int, (long Started, byte[] Input)>();
        int refused = 0, faults = 0, escaped = 0, badMessages = 0;
        long slowestTicks = 0;
        (int Case, byte[] Input) slowest = (0, Array.Empty<byte>());
        var firstFaults = new ConcurrentQueue<string>();
        using var watchdog = new Timer(_ => WatchForHangs(target, inFlight), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        var clock = Stopwatch.StartNew();
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var random = new Random(CaseSeed(seed, target.Name, i));
            byte[] input = target.Mutate(random);
            long started = Stopwatch.GetTimestamp();
            inFlight[i] = (started, input);
            string? fault = null;
            long took = 0;
            try
            {
                var messages = target.Run(input);
                took = Stopwatch.GetTimestamp() - started;
                if (messages.Count > 0)
                {
                    Interlocked.Increment(ref refused);
                }

                // A reader that reports thousands of rows reports them alike; the first ones show how.
                foreach (string message in messages.Take(50))
                {
                    if (target.Judge(message, input) is { } wrong)
                    {
                        fault = $"the message {wrong}: {message}";
                        Interlocked.Increment(ref badMessages);
                        break;
                    }
                }
            }
            catch (Exception e)
            {
                fault = $"escaped: {e.GetType().FullName}: {e.Message}\n{e.StackTrace}";
                Interlocked.Increment(ref escaped);
            }

            inFlight.TryRemove(i, out _);
            if (InterlockedMax(ref slowestTicks, took))
            {
                slowest = (i, input);
            }
            if (fault != null)
            {
                Interlocked.Increment(ref faults);
                string saved = FuzzFaults.Save(target.Name, i, input, fault);
                if (firstFaults.Count < 5)
                {
                    string first = fault.Split('\n')[0];
                    firstFaults.Enqueue($"  FAULT {target.Name} case {i}: {(first.Length > 300 ? first[..300] + "..." : first)} (input: {saved})");
                }
            }
        });

        double slowestMs = slowestTicks * 1000.0 / Stopwatch.Frequency;
        if (slowestMs > 1000)
        {
            // Not a fault under the limit, but worth a look.
            FuzzFaults.Save(target.Name + "-slowest", slowest.Case, slowest.Input);
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {target.Name,-18} {cases,7} cases, {cases - refused,6} taken, {refused,6} refused; {escaped} escaped exceptions, {badMessages} bad messages; slowest {slowestMs:F1} ms; {clock.Elapsed.TotalSeconds:F1} s"));
        foreach (string line in firstFaults)
        {
            Console.WriteLine(line);
        }

        return (cases, faults);
    }

    /// <summary>A case past the limit is a hang: it is kept, said, and the run ends, since a stuck thread cannot be taken back.</summary>
    private static void WatchForHangs(IFuzzTarget target, ConcurrentDictionary<int, (long Started, byte[] Input)> inFlight)
    {
        foreach (var (i, (started, input)) in inFlight)
        {
            if (Stopwatch.GetElapsedTime(started) > s_hang)
            {
                string saved = FuzzFaults.Save(target.Name, i, input, "hang");
                Console.WriteLine($"  FAULT {target.Name} case {i}: still running after {s_hang.TotalSeconds} s (input: {saved})");
                Console.WriteLine("fuzz: stopped on a hang");
                Environment.Exit(1);
            }
        }
    }

    /// <summary>The random seed of one case: the same for the same run seed, format and case in every process.</summary>
    private static int CaseSeed(int seed, string target, int i)
    {
        ulong x = ((ulong)(uint)seed << 32) ^ (uint)i;
        foreach (char c in target)
        {
            x = (x * 31) + c;
        }

        // SplitMix64's finaliser spreads neighbouring cases far apart.
        x += 0x9E3779B97F4A7C15;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EB;
        return (int)(x ^ (x >> 31));
    }

    /// <summary>Raises a maximum; true when this value became it.</summary>
    private static bool InterlockedMax(ref long target, long value)
    {
        long seen;
        while (value > (seen = Interlocked.Read(ref target)))
        {
            if (Interlocked.CompareExchange(ref target, value, seen) == seen)
            {
                return true;
            }
        }

        return false;
    }
}
