/*
 * Swaps Log.Current for a memory-only log on construction and restores the earlier one on
 * disposal; Lines returns the captured messages of one level.
 */
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Tests.Storage;

/// <summary>Sends this thread's log lines to memory until disposed.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly EngineLog m_previous;
    private readonly EngineLog m_memory = new(console: false, memory: true);

    public LogCapture()
    {
        // Must be read before the swap, or Dispose would restore the capture itself.
        m_previous = Log.Current;
        Log.Current = m_memory;
    }

    public IReadOnlyList<string> Lines(LogLevel level) =>
        m_memory.Entries.Where(e => e.Level == level).Select(e => e.Message).ToList();

    public void Dispose() => Log.Current = m_previous;
}
