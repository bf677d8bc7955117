using System.Diagnostics;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// The game published as the README says (`dotnet publish src/Sinkball -c Release -o DIR`), once
/// for the tests that use it, into a folder of its own that goes with them. The publish is a
/// Native AOT build; whatever it printed is kept, so a failed or noisy publish fails the tests
/// that look at it with the publish's own words.
/// </summary>
public sealed class PublishedGame : IDisposable
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(10);
    private readonly TempFolder m_folder = new();

    public PublishedGame()
    {
        Folder = m_folder.File("Sinkball");
        string? repository = FindRepository();
        if (repository == null)
        {
            Problem = $"no Sinkball.slnx above {AppContext.BaseDirectory}: the tests run away from the sources, so there is nothing to publish";
            return;
        }

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = repository,
        };

        // Locked, as CI restores: the native compiler's packages must be in the lock file. No
        // build servers, which would outlive the publish and hold its output open.
        foreach (string a in new[]
        {
            "publish", Path.Combine("src", "Sinkball"), "-c", "Release", "-o", Folder,
            "-p:RestoreLockedMode=true", "--disable-build-servers", "-nodeReuse:false", "-nologo",
        })
        {
            start.ArgumentList.Add(a);
        }

        // The test run's own build settings are not the publish's.
        foreach (string name in start.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            ExitCode = -1;
        }
        else
        {
            process.WaitForExit();
            ExitCode = process.ExitCode;
        }

        Output = stdout.Result + stderr.Result;
        Seconds = clock.Elapsed.TotalSeconds;
    }

    /// <summary>The folder the game was published to.</summary>
    public string Folder { get; }

    public string Executable => Path.Combine(Folder, "Sinkball");

    /// <summary>Why nothing was published, or null when the publish ran.</summary>
    public string? Problem { get; }

    public int ExitCode { get; }

    /// <summary>What the publish printed.</summary>
    public string Output { get; } = string.Empty;

    public double Seconds { get; }

    /// <summary>Fails (skips, away from CI and the sources) unless the publish ran and made the executable.</summary>
    public void Require()
    {
        if (Problem != null)
        {
            if (DisplayFixture.UnderCi)
            {
                Assert.Fail(Problem);
            }

            Skip.If(true, Problem);
        }

        Assert.True(ExitCode == 0, $"the publish exited with {ExitCode}:\n{Output}");
        Assert.True(File.Exists(Executable), $"the publish made no {Executable}:\n{Output}");
    }

    public void Dispose() => m_folder.Dispose();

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
