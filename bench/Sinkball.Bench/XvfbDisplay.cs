using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sinkball.Bench;

/// <summary>
/// The X display the window benchmarks open on: a virtual one (Xvfb, Mesa's software GL) started
/// here, so figures from different machines and runs are comparable. SINKBALL_BENCH_DISPLAY names
/// an existing display instead (a real GPU, say).
/// </summary>
internal sealed partial class XvfbDisplay : IDisposable
{
    public const string OverrideVariable = "SINKBALL_BENCH_DISPLAY";

    // Clear of the low numbers a desktop or the window tests are likely to take.
    private const int FirstNumber = 71;
    private const int LastNumber = 99;

    // Tall enough for a 1080x1920 portrait window.
    private const string ScreenSize = "1280x2048x24";

    private const int SigTerm = 15;

    private readonly Process? m_server;

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        m_server = server;
    }

    public string Name { get; }

    /// <summary>How the display came about, for the report.</summary>
    public string Describe => m_server == null ? $"{Name} (given by {OverrideVariable})" : $"{Name} (Xvfb started by the bench)";

    public static XvfbDisplay Open()
    {
        string? given = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(given))
        {
            return new XvfbDisplay(given, null);
        }

        for (int n = FirstNumber; n <= LastNumber; n++)
        {
            // A running server holds the lock file; a socket left without one is stale and Xvfb replaces it.
            if (File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }

            var server = TryStart(n);
            if (server != null)
            {
                return new XvfbDisplay(":" + n, server);
            }
        }

        throw new InvalidOperationException($"no free X display from :{FirstNumber} to :{LastNumber} for Xvfb");
    }

    public void Dispose()
    {
        if (m_server != null && !m_server.HasExited)
        {
            // Asked to stop, the server removes its socket and lock file; killed, it leaves them.
            _ = Terminate(m_server.Id, SigTerm);
            if (!m_server.WaitForExit(5000))
            {
                m_server.Kill();
                m_server.WaitForExit();
            }
        }

        m_server?.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Terminate(int pid, int signal);

    /// <summary>Starts Xvfb on display n; it prints the number on fd 1 once it accepts clients. Null if it gave up (taken after all).</summary>
    private static Process? TryStart(int n)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { ":" + n, "-displayfd", "1", "-screen", "0", ScreenSize, "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Xvfb is not installed (Debian package xvfb)", e);
        }

        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.WaitForExit();
            server.Dispose();
            return null;
        }

        return server;
    }
}
