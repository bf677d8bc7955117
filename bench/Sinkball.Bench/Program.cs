using System.Globalization;
using Sinkball.Bench;

// Benchmarks, one subcommand each, or all of them in turn:
//   dotnet run -c Release --project bench/Sinkball.Bench -- NAME [arguments]
//   dotnet run -c Release --project bench/Sinkball.Bench -- all
// Add a benchmark by writing an IBenchmark and listing it here.
IBenchmark[] benchmarks =
{
    new StartupBenchmark(),
    new CreateLevelBenchmark(),
    new PlayFrameBenchmark(),
    new ScaleBenchmark(),
    new PlayLevelBenchmark(),
    new CheckerBenchmark(),
    new HudBenchmark(),
    new ServicesBenchmark(),
    new ShopBenchmark(),
    new DebugBenchmark(),
};

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("Usage: Sinkball.Bench BENCHMARK [arguments]");
    Console.WriteLine("       Sinkball.Bench all");
    Console.WriteLine();
    foreach (var b in benchmarks)
    {
        Console.WriteLine($"  {b.Name,-12}{b.Summary}");
    }

    Console.WriteLine();
    Console.WriteLine($"Window benchmarks start their own Xvfb (display :71 or the next free one); {XvfbDisplay.OverrideVariable}=:N uses that display instead.");
    return args.Length == 0 ? 2 : 0;
}

// The window benchmarks run their measured side in a process of its own: the bench starts itself.
if (args[0] == ChildCommands.Word)
{
    return ChildCommands.Run(args[1..]);
}

using var context = new BenchContext();
int exit;
if (args[0] == "all")
{
    if (args.Length > 1)
    {
        Console.Error.WriteLine("all takes no arguments; run a benchmark by name to pass it some");
        return 2;
    }

    exit = 0;
    foreach (var b in benchmarks)
    {
        exit = Math.Max(exit, RunOne(b, Array.Empty<string>()));
        Console.WriteLine();
    }
}
else
{
    var chosen = benchmarks.FirstOrDefault(b => b.Name == args[0]);
    if (chosen == null)
    {
        Console.Error.WriteLine($"unknown benchmark '{args[0]}'; run with --help for the list");
        return 2;
    }

    exit = RunOne(chosen, args[1..]);
}

Console.WriteLine("summary:");
foreach (var m in context.Measures)
{
    Console.WriteLine($"  {m.Benchmark,-12}{m.Name,-34} {m.Value,-30} goal {m.Goal,-14} {BenchContext.Verdict(m.Met)}");
}

int unmet = context.Measures.Count(m => !m.Met);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {context.Measures.Count - unmet} of {context.Measures.Count} goals met"));
return exit;

int RunOne(IBenchmark b, string[] rest)
{
    Console.WriteLine($"== {b.Name}: {b.Summary}");
    Console.WriteLine($"  build: {b.Build}");
    try
    {
        return b.Run(context, rest);
    }
    catch (Exception e) when (e is InvalidOperationException or IOException or FileNotFoundException)
    {
        Console.Error.WriteLine($"{b.Name} failed: {e.Message}");
        return 1;
    }
}
