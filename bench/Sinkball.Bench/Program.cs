using Sinkball.Bench;

// Benchmarks, one subcommand each:
//   dotnet run -c Release --project bench/Sinkball.Bench -- startup
// Add a benchmark by writing an IBenchmark and listing it here.
IBenchmark[] benchmarks =
{
    new StartupBenchmark(),
};

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("Usage: Sinkball.Bench BENCHMARK [arguments]");
    Console.WriteLine();
    foreach (var b in benchmarks)
    {
        Console.WriteLine($"  {b.Name,-12}{b.Summary}");
    }

    return args.Length == 0 ? 2 : 0;
}

foreach (var b in benchmarks)
{
    if (b.Name == args[0])
    {
        return b.Run(args[1..]);
    }
}

Console.Error.WriteLine($"unknown benchmark '{args[0]}'; run with --help for the list");
return 2;
