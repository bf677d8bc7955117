using System.Runtime.InteropServices;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Raylib;

namespace Sinkball;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game the way the window's close button does: the frame
/// loop ends, the closing line is logged and the exit code is 0. A second signal while closing
/// is left to the system, so a game that does not close can still be stopped.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new(3);
    private volatile EngineLog? m_log;
    private volatile WindowHost? m_host;
    private volatile bool m_requested;
    private int m_received;
    private volatile string? m_signal;

    private ExitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this system (SIGHUP on Windows): the others still hold.
            }
        }
    }

    /// <summary>Listens from now on; a signal before the window exists closes it as soon as it is there.</summary>
    public static ExitSignals Listen() => new();

    /// <summary>Where to say that a signal came, once there is a log (a signal before it is said then).</summary>
    public void LogTo(EngineLog log)
    {
        m_log = log;
        if (m_received > 0)
        {
            log.Info($"{m_signal} received: closing");
        }
    }

    /// <summary>The window to close on a signal.</summary>
    public void Attach(WindowHost host)
    {
        m_host = host;
        if (m_requested)
        {
            host.RequestClose();
        }
    }

    public void Dispose()
    {
        foreach (var registration in m_registrations)
        {
            registration.Dispose();
        }

        m_registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref m_received) > 1)
        {
            return;
        }

        context.Cancel = true;
        m_signal = context.Signal.ToString();
        m_log?.Info($"{m_signal} received: closing");
        m_requested = true;
        m_host?.RequestClose();
    }
}
