using System.Diagnostics;

namespace Sinkball.Quality;

/// <summary>
/// A virtual X display (Xvfb) of the run's own, so random clicks never land on anyone's desktop.
/// The server picks a free number itself (-displayfd) and says it once it is ready.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process m_server;

    private VirtualDisplay(Process server, string name)
    {
        m_server = server;
        Name = name;
    }

    public string Name { get; }

    /// <summary>A new display, or null (with the reason) when Xvfb cannot be started here.</summary>
    public static VirtualDisplay? TryStart(out string? problem)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "2200x2200x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        Process server;
        try
        {
            server = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = "Xvfb could not be started (" + e.Message + ")";
            return null;
        }

        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        var line = Task.Run(server.StandardOutput.ReadLine);
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            server.Kill();
            server.Dispose();
            problem = "Xvfb named no display within 20 s";
            return null;
        }

        problem = null;
        return new VirtualDisplay(server, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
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
}
