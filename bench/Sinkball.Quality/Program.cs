using Sinkball.Quality;

// Quality runs, one subcommand each:
//   dotnet run -c Release --project bench/Sinkball.Quality -- NAME [--quick] [arguments]
// Each prints what it tried and what it found, and exits non-zero when it found a fault.
// Add a run by writing an IQualityRun and listing it here.
IQualityRun[] runs =
{
    // Robustness of input and files: fuzzing and the monkey.
    new Sinkball.Quality.Fuzzing.FuzzRun(),
    new Sinkball.Quality.Monkey.MonkeyRun(),

    // The store under kills, and memory over many levels: crash trials and the soak.
    new Sinkball.Quality.Crash.CrashRun(),
    new Sinkball.Quality.Soak.SoakRun(),
};

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("Usage: Sinkball.Quality RUN [--quick] [arguments]");
    Console.WriteLine();
    foreach (var r in runs)
    {
        Console.WriteLine($"  {r.Name,-10}{r.Summary}");
    }

    Console.WriteLine();
    Console.WriteLine("--quick runs a short version (the one CI runs).");
    return args.Length == 0 ? 2 : 0;
}

var chosen = Array.Find(runs, r => r.Name == args[0]);
if (chosen == null)
{
    Console.Error.WriteLine($"unknown run '{args[0]}'; run with --help for the list");
    return 2;
}

var rest = args[1..];
bool quick = Array.IndexOf(rest, "--quick") >= 0;
return chosen.Run(quick, Array.FindAll(rest, a => a != "--quick"));
