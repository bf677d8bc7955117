using System.Diagnostics;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, else a virtual one (Xvfb) started for
/// the run and stopped after it. Without either the tests skip, except under CI, where a missing
/// display is a failure: CI must run them.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? m_server;

    public DisplayFixture()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            Display = current;
            return;
        }

        try
        {
            m_server = StartXvfb(out string display);
            Display = display;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Problem = "no display for the window tests: DISPLAY is not set and Xvfb could not be started ("
                + e.Message + "); install Debian's xvfb package to run them";
        }
    }

    /// <summary>The display name to hand the game (":99"), or null when there is none.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; }

    public static bool UnderCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Skips the calling test when there is no display, or fails it under CI.</summary>
    public string Require()
    {
        if (Display != null)
        {
            return Display;
        }

        if (UnderCi)
        {
            Assert.Fail(Problem + " (CI must run the window tests)");
        }

        Skip.If(true, Problem);
        return string.Empty;
    }

    /// <summary>As <see cref="Require"/>, and xdotool must be there too, for tests that send real X input.</summary>
    public string RequireXdotool()
    {
        string display = Require();
        bool found = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "xdotool")));
        if (!found)
        {
            const string Problem = "xdotool is not installed; install Debian's xdotool package to send real X input";
            if (UnderCi)
            {
                Assert.Fail(Problem + " (CI must run these tests)");
            }

            Skip.If(true, Problem);
        }

        return display;
    }

    public void Dispose()
    {
        if (m_server == null)
        {
            return;
        }

        try
        {
            if (!m_server.HasExited)
            {
                m_server.Kill();
                m_server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        m_server.Dispose();
    }

    /// <summary>A virtual display of its own for one test, with the server options it needs (say `-terminate`).</summary>
    internal static Process StartXvfb(out string display, params string[] options)
    {
        // -displayfd 1: the server takes a free display number itself and prints it once it is
        // ready, so parallel runs cannot pick the same one and there is no start-up race.
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(options))
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = Task.Run(server.StandardOutput.ReadLine);
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb named no display within 20 s");
        }

        display = ":" + line.Result.Trim();
        return server;
    }
}
