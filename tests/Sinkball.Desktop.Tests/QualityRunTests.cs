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
<<<<<<< HEAD
        // The runs open displays of their own; this only says whether the machine can have one (and xdotool for the monkey).
        m_display.RequireXdotool();
        string quality = Path.Combine(AppContext.BaseDirectory, "Sinkball.Quality.dll");
        using var temp = new TempFolder();
        var start = new ProcessStartInfo("dotnet")
=======
        // The runs start virtual displays of their own (the crash trials one a lane, so that
        // windows do not take the focus from each other); the tests' display only shows that a
        // display can be had here.
        m_display.Require();
        Assert.True(File.Exists(QualityAssembly), $"the quality runs are not built next to the tests: {QualityAssembly}");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
>>>>>>> 8cb34fb (Crash trials: a virtual display a lane, so that one lane's window does not take the focus, and with it the play, from another's; the fill-up test holds the disk to what the game reported saved)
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

<<<<<<< HEAD
        start.Environment.Remove("DISPLAY");
=======
        start.Environment.Remove("SINKBALL_BENCH_DISPLAY");
>>>>>>> 8cb34fb (Crash trials: a virtual display a lane, so that one lane's window does not take the focus, and with it the play, from another's; the fill-up test holds the disk to what the game reported saved)
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{run} --quick did not finish within {s_timeout.TotalMinutes} min\n{stdout.Result}{stderr.Result}");
        }

        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{run} --quick exited with {process.ExitCode}\n{stdout.Result}{stderr.Result}");
        Assert.Contains($"{run}: ", stdout.Result, StringComparison.Ordinal);
    }
}
