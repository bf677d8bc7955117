using System.Diagnostics;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>The built game started as its own process and left running, for tests that drive it from outside (xdotool).</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process m_process;
    private readonly Task<string> m_stdout;
    private readonly Task<string> m_stderr;

    private RunningGame(Process process)
    {
        m_process = process;
        m_stdout = process.StandardOutput.ReadToEndAsync();
        m_stderr = process.StandardError.ReadToEndAsync();
    }

    public static RunningGame Start(string display, params string[] args)
    {
        Assert.True(File.Exists(GameProcess.GameAssembly), $"the game is not built next to the tests: {GameProcess.GameAssembly}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(GameProcess.GameAssembly);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("SINKBALL_PROBE");
        return new RunningGame(Process.Start(start)!);
    }

    public bool HasExited => m_process.HasExited;

    public int ProcessId => m_process.Id;

    /// <summary>Waits for the game to end by itself; the run's result.</summary>
    public GameProcess WaitForExit(TimeSpan timeout)
    {
        if (!m_process.WaitForExit(timeout))
        {
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s\n{m_stdout.Result}{m_stderr.Result}");
        }

        m_process.WaitForExit();
        return new GameProcess(m_process.ExitCode, m_stdout.Result, m_stderr.Result);
    }

    /// <summary>A real click of the X server in the game's window, at a point of the window.</summary>
    public void Click(string display, float x, float y)
    {
        string window = Xdotool(display, "search", "--sync", "--pid", m_process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Xdotool(display, "mousemove", "--window", window, Coordinate(x), Coordinate(y));
        Thread.Sleep(50);

        // Held for a few frames, as a finger or a hand on a mouse would.
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(120);
        Xdotool(display, "mouseup", "1");
    }

    public void Dispose()
    {
        if (!m_process.HasExited)
        {
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
        }

        m_process.Dispose();
    }

    private static string Coordinate(float value) => MathF.Round(value).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(20_000), "xdotool did not finish: " + string.Join(' ', args));
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed with {process.ExitCode}: {error}");
        return output;
    }
}
