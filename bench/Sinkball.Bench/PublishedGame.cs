using System.Diagnostics;

namespace Sinkball.Bench;

/// <summary>
/// The game as a player gets it: `dotnet publish src/Sinkball -c Release -o DIR`, the Native AOT
/// executable with its assets beside it, published once per bench run into a folder next to the
/// bench. The publish is incremental, so a run after an unchanged one costs a few seconds.
/// </summary>
internal static class PublishedGame
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(10);

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "published-game");

    /// <summary>Publishes the game and returns its executable; the publish's own words on failure.</summary>
    public static string Publish()
    {
        string repository = FindRepository()
            ?? throw new InvalidOperationException($"no Sinkball.slnx above {AppContext.BaseDirectory}: the published game is made from the sources");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repository,
        };
        foreach (string a in new[] { "publish", Path.Combine("src", "Sinkball"), "-c", "Release", "-o", Folder, "--disable-build-servers", "-nodeReuse:false", "-nologo" })
        {
            start.ArgumentList.Add(a);
        }

        // `dotnet run` hands its own build settings down; they are not the publish's.
        foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"the publish did not finish in {s_timeout.TotalMinutes} minutes");
        }

        process.WaitForExit();
        string executable = Path.Combine(Folder, "Sinkball");
        if (process.ExitCode != 0 || !File.Exists(executable))
        {
            throw new InvalidOperationException($"the publish exited with {process.ExitCode}:\n{stdout.Result}{stderr.Result}");
        }

        Console.WriteLine($"  published the game (Native AOT, Release) in {clock.Elapsed.TotalSeconds:F0} s");
        return executable;
    }

    private static string? FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Sinkball.slnx")) && Directory.Exists(Path.Combine(folder.FullName, "src", "Sinkball")))
            {
                return folder.FullName;
            }
        }

        return null;
    }
}
