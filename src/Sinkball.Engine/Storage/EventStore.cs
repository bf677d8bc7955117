using System.Globalization;
using Microsoft.Data.Sqlite;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Storage;

/// <summary>
/// An append-only record of events in an SQLite database, kept by the same rules as the
/// preferences: full synchronous mode, one transaction an event, a damaged file kept aside and
/// the backup of the last clean start put back. Appending only queues the event; a worker of
/// the thread pool writes it, so the frame that records an event never waits for the disk.
/// A store without a file, or whose file cannot be used, keeps its events in memory.
/// Names and parameters are bound as values, never written into the SQL. Events are values
/// queued in ring buffers and written through a statement of our own, so recording one makes
/// no garbage on the frame's thread nor on the writer's.
/// </summary>
public sealed class EventStore : IDisposable
{
    /// <summary>The newest events kept; older ones are dropped when the file is opened, so it and its backup stay small.</summary>
    public const int MaxEvents = 10_000;

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // The memory store's ring starts this large and doubles up to MaxEvents.
    private const int MemoryStart = 256;

    private readonly EngineLog m_log;
    private readonly EventStoreDrain m_drain;

    // Events waiting for the writer, behind their own lock: the frame never waits while one is written.
    private readonly Queue<StoredEvent> m_queue = new(64);
    private readonly object m_queueLock = new();
    private readonly Queue<StoredEvent> m_memory = new(MemoryStart);
    private readonly object m_lock = new();
    private SqliteConnection? m_connection;
    private SqliteStatement? m_insert;
    private readonly byte[] m_time = new byte[32];
    private bool m_inMemory;
    private bool m_writeFailing;
    private bool m_disposed;
    private int m_scheduled;

    private EventStore(string? path, EngineLog log)
    {
        DatabasePath = path;
        m_inMemory = path == null;
        m_log = log;
        m_drain = new EventStoreDrain(this);
    }

    /// <summary>Full path of the database file; null for a store kept in memory.</summary>
    public string? DatabasePath { get; }

    /// <summary>True once the store has given up its file (it could not be opened) or never had one.</summary>
    public bool IsInMemory
    {
        get
        {
            lock (m_lock)
            {
                return m_inMemory;
            }
        }
    }

    internal static StoreLayout Layout { get; } = new(
        "Event",
        "events",
        "events",
        "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, time TEXT NOT NULL, service TEXT NOT NULL, " +
        "kind TEXT NOT NULL, name TEXT NOT NULL, value REAL, parameters TEXT) STRICT",
        ["id", "time", "service", "kind", "name", "value", "parameters"]);

    /// <summary>
    /// A store on the database file at <paramref name="path"/>. The file is opened (and, when
    /// damaged, recovered) by the first write, off the calling thread; trouble is one line in
    /// <paramref name="log"/>, and the events of this session are then kept in memory.
    /// </summary>
    public static EventStore Open(string path, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new EventStore(Path.GetFullPath(path), log ?? Log.Current);
    }

    /// <summary>A store that keeps the newest <see cref="MaxEvents"/> events in memory only.</summary>
    public static EventStore OpenInMemory(EngineLog? log = null) => new(null, log ?? Log.Current);

    /// <summary>Queues an event to be written; returns at once.</summary>
    public void Append(StoredEvent storedEvent)
    {
        ArgumentNullException.ThrowIfNull(storedEvent.Service);
        ArgumentNullException.ThrowIfNull(storedEvent.Kind);
        ArgumentNullException.ThrowIfNull(storedEvent.Name);
        if (Volatile.Read(ref m_disposed))
        {
            return;
        }

        if (DatabasePath == null)
        {
            // Nothing to wait for: kept at once, without a trip to another thread.
            lock (m_lock)
            {
                KeepInMemory(storedEvent);
            }

            return;
        }

        lock (m_queueLock)
        {
            m_queue.Enqueue(storedEvent);
        }

        if (Interlocked.Exchange(ref m_scheduled, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(m_drain, preferLocal: false);
        }
    }

    /// <summary>Writes every queued event before it returns.</summary>
    public void Flush()
    {
        lock (m_lock)
        {
            WriteQueued();
        }
    }

    /// <summary>The newest events, at most <paramref name="count"/>, oldest first (so the newest is last).</summary>
    public IReadOnlyList<StoredEvent> ReadLast(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        lock (m_lock)
        {
            WriteQueued();
            if (m_disposed)
            {
                return [];
            }

            EnsureOpen();
            if (m_connection == null)
            {
                var newest = new List<StoredEvent>(Math.Min(count, m_memory.Count));
                int skip = m_memory.Count - newest.Capacity;
                foreach (StoredEvent kept in m_memory)
                {
                    if (skip-- <= 0)
                    {
                        newest.Add(kept);
                    }
                }

                return newest;
            }

            try
            {
                return Query(m_connection, count);
            }
            catch (SqliteException e)
            {
                m_log.Error($"Could not read the events in {DatabasePath}: {e.Message}");
                return [];
            }
        }
    }

    /// <summary>
    /// Reads the newest events of a database file without changing it (for tools). A file that
    /// is not such a database throws <see cref="InvalidDataException"/> saying why; a missing one
    /// throws <see cref="FileNotFoundException"/>.
    /// </summary>
    public static IReadOnlyList<StoredEvent> ReadFile(string path, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path} does not exist", path);
        }

        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            return Query(connection, count);
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"{path} is not a readable event database ({e.Message})", e);
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            WriteQueued();
            Volatile.Write(ref m_disposed, true);
            m_insert?.Dispose();
            m_insert = null;

            // The last connection to close folds the write-ahead log back into the database file.
            m_connection?.Dispose();
            m_connection = null;
        }
    }

    private static List<StoredEvent> Query(SqliteConnection connection, int count)
    {
        var events = new List<StoredEvent>(Math.Min(count, 256));
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT time, service, kind, name, value, parameters FROM events ORDER BY id DESC LIMIT $count";
        command.Parameters.AddWithValue("$count", count);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            DateTime.TryParseExact(reader.GetString(0), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out DateTime time);
            events.Add(new StoredEvent(
                time,
                reader.GetString(1),
                reader.GetString(2),
                reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetDouble(4),
                reader.IsDBNull(5) ? null : reader.GetString(5)));
        }

        events.Reverse();
        return events;
    }

    /// <summary>The writer's work: what is queued, then again for anything queued meanwhile.</summary>
    internal void Drain()
    {
        while (true)
        {
            lock (m_lock)
            {
                WriteQueued();
            }

            Volatile.Write(ref m_scheduled, 0);

            // An event queued between the last write and the flag going down would otherwise wait for the next one.
            if (QueueIsEmpty() || Interlocked.Exchange(ref m_scheduled, 1) == 1)
            {
                return;
            }
        }
    }

    /// <summary>Writes what is queued, in order; called under the lock.</summary>
    private void WriteQueued()
    {
        while (!m_disposed && TryDequeue(out StoredEvent next))
        {
            EnsureOpen();
            if (m_connection == null)
            {
                KeepInMemory(next);
            }
            else
            {
                Write(next);
            }
        }
    }

    private bool TryDequeue(out StoredEvent next)
    {
        lock (m_queueLock)
        {
            return m_queue.TryDequeue(out next);
        }
    }

    private bool QueueIsEmpty()
    {
        lock (m_queueLock)
        {
            return m_queue.Count == 0;
        }
    }

    private void KeepInMemory(StoredEvent storedEvent)
    {
        if (m_memory.Count >= MaxEvents)
        {
            m_memory.Dequeue();
        }

        m_memory.Enqueue(storedEvent);
    }

    private void EnsureOpen()
    {
        if (m_connection != null || m_inMemory)
        {
            return;
        }

        // The recovery's warnings go to this store's log, whichever thread opens it.
        EngineLog previous = Log.Current;
        Log.Current = m_log;
        try
        {
            // The store is opened on first use, maybe long after start-up; a data folder gone by
            // then is not made again behind the player's back.
            if (!Directory.Exists(Path.GetDirectoryName(DatabasePath)))
            {
                throw new DirectoryNotFoundException($"the folder of {DatabasePath} is gone");
            }

            m_connection = PreferencesDatabase.OpenWithRecovery(DatabasePath!, Layout);
            using (SqliteCommand prune = m_connection.CreateCommand())
            {
                prune.CommandText = "DELETE FROM events WHERE id <= (SELECT max(id) FROM events) - $max";
                prune.Parameters.AddWithValue("$max", MaxEvents);
                prune.ExecuteNonQuery();
            }

            m_insert = new SqliteStatement(
                m_connection,
                "INSERT INTO events (time, service, kind, name, value, parameters) VALUES (?1, ?2, ?3, ?4, ?5, ?6)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or ArgumentException or NotSupportedException)
        {
            m_insert?.Dispose();
            m_insert = null;
            m_connection?.Dispose();
            m_connection = null;
            m_inMemory = true;
            m_log.Error($"Events cannot be kept in {DatabasePath} ({e.Message.TrimEnd('.')}); this session keeps them in memory only.");
        }
        finally
        {
            Log.Current = previous;
        }
    }

    private void Write(StoredEvent e)
    {
        try
        {
            SqliteStatement insert = m_insert!;
            e.TimeUtc.ToUniversalTime().TryFormat(m_time, out int length, TimeFormat, CultureInfo.InvariantCulture);
            insert.Bind(1, m_time.AsSpan(0, length));
            insert.Bind(2, e.Service);
            insert.Bind(3, e.Kind);
            insert.Bind(4, e.Name);
            if (e.Value is double value)
            {
                insert.Bind(5, value);
            }
            else
            {
                insert.BindNull(5);
            }

            if (e.Parameters != null)
            {
                insert.Bind(6, e.Parameters);
            }
            else
            {
                insert.BindNull(6);
            }

            // One statement in autocommit mode is its own transaction, on disk (synchronous=FULL) when it returns.
            insert.Execute();
            m_writeFailing = false;
        }
        catch (SqliteException ex)
        {
            // Said once per run of failures (a full disk fails every write), not once per event.
            if (!m_writeFailing)
            {
                m_writeFailing = true;
                m_log.Error($"Could not save an event in {DatabasePath}: {ex.Message.TrimEnd('.')}; events are dropped until a write succeeds.");
            }
        }
    }
}
