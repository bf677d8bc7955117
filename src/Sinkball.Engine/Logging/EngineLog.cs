using System.Globalization;
using System.Text;

namespace Sinkball.Engine.Logging;

/// <summary>
/// The engine log: lines go to any of the console, a UTF-8 log file and an in-memory list (for tests).
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly bool m_console;
    private readonly List<LogEntry>? m_memory;
    private StreamWriter? m_file;
    private readonly object m_lock = new();

    // The time stamp of a file line is formatted here, so a line costs no garbage: game events
    // write short lines in the frame they happen in.
    private readonly char[] m_stamp = new char[64];

    public EngineLog(bool console = true, bool memory = false, string? filePath = null)
    {
        m_console = console;
        m_memory = memory ? new List<LogEntry>() : null;
        if (filePath != null)
        {
            OpenFile(filePath);
        }
    }

    /// <summary>Lines kept in memory, oldest first; empty unless the log was made with memory on.</summary>
    public IReadOnlyList<LogEntry> Entries => m_memory ?? (IReadOnlyList<LogEntry>)Array.Empty<LogEntry>();

    public string? FilePath { get; private set; }

    /// <summary>Error lines written so far, whether or not the log keeps lines in memory.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The first error line written, if any.</summary>
    public string? FirstError { get; private set; }

    /// <summary>The least level the console shows (the file and memory keep every line); every line unless set.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public void OpenFile(string filePath)
    {
        lock (m_lock)
        {
            m_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            // Flushed after each whole line, so a crash loses no line and a line goes out in one write.
            m_file = new StreamWriter(stream, new UTF8Encoding(false));
            FilePath = filePath;
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>An information line the console shows whatever its level (the start line).</summary>
    public void Announce(string message) => Write(LogLevel.Info, message, toConsole: true);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error with its type, message and stack.</summary>
    public void Exception(Exception exception, string context)
    {
        Write(LogLevel.Error, $"{context}: {exception.GetType().FullName}: {exception.Message}\n{exception.StackTrace}");
    }

    public void Write(LogLevel level, string message) => Write(level, message, toConsole: false);

    private void Write(LogLevel level, string message, bool toConsole)
    {
        lock (m_lock)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
                FirstError ??= message;
            }

            m_memory?.Add(new LogEntry(level, message));
            if (m_console && (toConsole || level >= ConsoleLevel))
            {
                var writer = level == LogLevel.Info ? Console.Out : Console.Error;
                writer.Write(Prefix(level));
                writer.WriteLine(message);
            }

            if (m_file != null)
            {
                WriteToFile(level, message);
            }
        }
    }

    /// <summary>True when a line at this level containing the text was logged (memory logs only).</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (m_lock)
        {
            return m_memory != null && m_memory.Exists(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_file?.Dispose();
            m_file = null;
        }
    }

    /// <summary>
    /// A log file the disk stops taking (full, gone read-only) is closed, with one warning on the
    /// console: logging must never be what stops the game.
    /// </summary>
    private void WriteToFile(LogLevel level, string message)
    {
        try
        {
            // The current culture's time separators, as an interpolated stamp would have them.
            if (DateTime.Now.TryFormat(m_stamp, out int length, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.CurrentCulture))
            {
                m_file!.Write(m_stamp.AsSpan(0, length));
            }

            m_file!.Write(' ');
            m_file.Write(Prefix(level));
            m_file.WriteLine(message);
            m_file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var file = m_file;
            m_file = null;
            try
            {
                file?.Dispose();
            }
            catch (Exception closing) when (closing is IOException or UnauthorizedAccessException)
            {
                // The unwritten rest goes with it.
            }

            string warning = $"the log file {FilePath} cannot be written ({e.Message}); the log goes on on the console only";
            m_memory?.Add(new LogEntry(LogLevel.Warning, warning));
            Console.Error.WriteLine(Prefix(LogLevel.Warning) + warning);
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => string.Empty,
    };
}
