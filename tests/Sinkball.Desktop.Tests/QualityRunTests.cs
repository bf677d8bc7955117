/*
 * Starts Sinkball.Quality.dll with --quick in a child `dotnet` process, once for each named run,
 * and passes when it exits with 0 in time and its output names the run.
 */
using System.Diagnostics;
using Sinkball.Desktop.Tests.Support;

namespace Sinkball.Desktop.Tests;

/// <summary>The short version of each quality run (bench/Sinkball.Quality), as CI runs it: it must find nothing.</summary>
[Collection(DisplayCollection.Name)]
public sealed class QualityRunTests
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);
    private readonly DisplayFixture m_display;

    public QualityRunTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableTheory]
    [InlineData("fuzz")]
    [InlineData("monkey")]
    [InlineData("crash")]
    [InlineData("soak")]
    public void The_quick_run_finds_nothing(string run)
    {
        // The runs open displays of their own; this only says whether the machine can have one (and xdotool for the monkey).
        m_display.RequireXdotool();
        string quality = Path.Combine(AppContext.BaseDirectory, "Sinkball.Quality.dll");
        using var temp = new TempFolder();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = temp.Path,
        };
        foreach (string a in new[] { quality, run, "--quick" })
        {
            start.ArgumentList.Add(a);
        }

        // Without this the child would inherit the test process's own display.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Both streams are drained before the wait: a child that fills an unread pipe blocks and
        // never exits.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            // The whole tree goes, because a surviving grandchild could hold the pipes open and
            // the Result reads below would then wait on it.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{run} --quick did not finish within {s_timeout.TotalMinutes} min\n{stdout.Result}{stderr.Result}");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{run} --quick exited with {process.ExitCode}\n{stdout.Result}{stderr.Result}");
        // An exit code of 0 alone does not show which run took place; its name in the output does.
        Assert.Contains($"{run}: ", stdout.Result, StringComparison.Ordinal);
    }
}
