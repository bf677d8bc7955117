using System.Diagnostics;

namespace Sinkball.Bench;

/// <summary>The X display the windows open on: the one in DISPLAY, or a virtual one started here.</summary>
internal sealed class XvfbDisplay : IDisposable
{
    private readonly Process? m_server;

    private XvfbDisplay(string name, Process? server)
    {
        Name = name;
        m_server = server;
    }

    public string Name { get; }

    public static XvfbDisplay Open()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
        {
            return new XvfbDisplay(current, null);
        }

        // -displayfd 1: the server picks a free display itself and prints its number.
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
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
            throw new InvalidOperationException("no DISPLAY and no Xvfb to start one (apt-get install xvfb)", e);
        }

        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        string? number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb started but named no display");
        }

        return new XvfbDisplay(":" + number.Trim(), server);
    }

    public void Dispose()
    {
        if (m_server != null && !m_server.HasExited)
        {
            m_server.Kill();
            m_server.WaitForExit();
        }

        m_server?.Dispose();
    }
}
