using Microsoft.Data.Sqlite;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Storage;

/// <summary>
/// The key-value preferences store: integers, floats and strings by key, kept in one SQLite table.
/// Every change is committed to disk before the call returns, each in its own transaction unless
/// a <see cref="PreferencesBatch"/> groups several into one.
/// <para>
/// When the disk refuses a commit (full, read-only, gone), the change is kept in memory for the
/// session: reads return it, never the older value on disk, and every later change tries to
/// write everything still held. <see cref="SaveRefused"/> tells the game to say so. A data folder
/// that cannot be used at all gives a store in memory, started from the last readable copy of the
/// progress, with <see cref="SaveRefused"/> set from the start.
/// </para>
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "prefs.db";

    private readonly SqliteConnection m_connection;

    // Our own statements, not the library's commands: these run without garbage (see SqliteStatement).
    private readonly SqliteStatement m_read;
    private readonly SqliteStatement m_write;
    private readonly SqliteStatement m_delete;
    private readonly SqliteStatement m_deleteAll;
    private readonly SqliteStatement m_begin;
    private readonly SqliteStatement m_commit;
    private readonly SqliteStatement m_rollback;
    private readonly SqliteStatement m_dataVersion;
    private readonly object m_lock = new();

    // Changes not yet in the database; reads look here first. A deletion of every key is kept
    // apart, as it hides everything in the database that is not written again after it.
    private readonly Dictionary<string, PreferenceValue> m_pending = new(StringComparer.Ordinal);
    private bool m_pendingDeleteAll;

    // What the database holds, as far as this store has read or written it: a key read once is
    // not read from the file again. Only commits that reached the disk change it, so a refused
    // change is never in it, and a change by another connection (SQLite's data version moves)
    // empties it.
    private readonly Dictionary<string, PreferenceValue> m_cache = new(StringComparer.Ordinal);
    private long m_cacheDataVersion = -1;

    // The batches open now, by number, so that each ends once however often it is disposed.
    private readonly List<int> m_openBatches = new(4);
    private int m_lastBatch;
    private int m_refusedCommits;
    private bool m_disposed;

    // A store that was meant to be on disk but lives in memory can never save.
    private readonly bool m_refusedForGood;

    private PreferencesStore(SqliteConnection connection, string? databasePath, string? refusedReason = null)
    {
        m_connection = connection;
        DatabasePath = databasePath;
        if (refusedReason != null)
        {
            m_refusedForGood = true;
            SaveRefused = true;
            SaveRefusedReason = refusedReason;
        }

        m_read = new SqliteStatement(connection, $"SELECT type, value FROM {PreferencesDatabase.Table} WHERE key = ?1");
        m_write = new SqliteStatement(
            connection,
            $"INSERT INTO {PreferencesDatabase.Table} (key, type, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value");
        m_delete = new SqliteStatement(connection, $"DELETE FROM {PreferencesDatabase.Table} WHERE key = ?1");
        m_deleteAll = new SqliteStatement(connection, $"DELETE FROM {PreferencesDatabase.Table}");

        // IMMEDIATE takes the write lock at once, so a refusal shows before anything is written.
        m_begin = new SqliteStatement(connection, "BEGIN IMMEDIATE");
        m_commit = new SqliteStatement(connection, "COMMIT");
        m_rollback = new SqliteStatement(connection, "ROLLBACK");
        m_dataVersion = new SqliteStatement(connection, "PRAGMA data_version");
    }

    /// <summary>Full path of the database file; null for a store kept in memory.</summary>
    public string? DatabasePath { get; }

    /// <summary>
    /// True while some change is held in memory only because the disk refused it, or for the
    /// whole session when the data folder could not be used. Cleared by the next commit that
    /// gets through. A store opened in memory on purpose never sets it.
    /// </summary>
    public bool SaveRefused { get; private set; }

    /// <summary>Why the last commit was refused (SQLite's or the file system's words); null while saving works.</summary>
    public string? SaveRefusedReason { get; private set; }

    /// <summary>
    /// Raised after every commit that reached the disk, while the store's lock is held (reads
    /// from the handler see what was just written). Not raised for stores in memory.
    /// </summary>
    public event Action? Saved;

    /// <summary>
    /// Opens (or creates) the store in the data folder. A damaged database is kept aside under a
    /// ".corrupt-" name and the backup from the last clean start is put in its place, with a warning
    /// that names both files. Never throws for file or database trouble: if the folder cannot be
    /// used at all (read-only, full, not a folder, "prefs.db" not a file), the store lives in
    /// memory for this session, starting from the saved progress where it can still be read, an
    /// error is logged, <see cref="SaveRefused"/> is set, and nothing is left behind in the folder.
    /// </summary>
    public static PreferencesStore Open(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        string? path = null;
        PreferencesLeftovers? leftovers = null;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
            leftovers = PreferencesLeftovers.Note(path);
            SqliteConnection connection = PreferencesDatabase.OpenWithRecovery(path);
            return new PreferencesStore(connection, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException
                                      or ArgumentException or NotSupportedException)
        {
            leftovers?.Remove();
            SqliteConnection memory = PreferencesDatabase.OpenInMemory();
            string? seed = path == null ? null : PreferencesDatabase.CopyLastReadable(path, StoreLayout.Preferences, memory);
            leftovers?.Remove();
            Log.Error($"Preferences cannot be saved in {dataFolder} ({e.Message}); this session keeps them in memory" +
                      (seed == null ? ", starting empty." : $", starting from {seed}."));
            return new PreferencesStore(memory, null, e.Message);
        }
    }

    /// <summary>A store that lives only as long as this object; nothing touches the disk.</summary>
    public static PreferencesStore OpenInMemory() => new(PreferencesDatabase.OpenInMemory(), null);

    /// <summary>
    /// Starts a batch: the changes made until it is disposed are written in one transaction then,
    /// so that a crash keeps all of them or none. Batches nest; the outermost one writes.
    /// </summary>
    public PreferencesBatch BeginBatch()
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            int id = ++m_lastBatch;
            m_openBatches.Add(id);
            return new PreferencesBatch(this, id);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>True, with the value, when an integer is stored under the key.</summary>
    public bool TryGetInt(string key, out int value)
    {
        lock (m_lock)
        {
            return Look(key).TryGetInt(out value);
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (m_lock)
        {
            return Look(key).GetFloat(defaultValue);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock)
        {
            return Look(key).GetString(defaultValue);
        }
    }

    /// <summary>True when a value of any type is stored under the key.</summary>
    public bool HasKey(string key)
    {
        lock (m_lock)
        {
            return Look(key).Exists;
        }
    }

    public void SetInt(string key, int value) => Change(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Change(key, PreferenceValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Change(key, PreferenceValue.OfString(value));
    }

    public void DeleteKey(string key) => Change(key, PreferenceValue.None);

    public void DeleteAll()
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            m_pending.Clear();
            m_pendingDeleteAll = true;
            if (m_openBatches.Count == 0)
            {
                Flush();
            }
        }
    }

    /// <summary>
    /// Deletes every preference now, in one transaction with anything still held; false, with
    /// an error logged, when the disk refuses it. A refused deletion is dropped rather than held,
    /// so the store keeps what it had and is not left to delete everything at some later change
    /// (the debug panel's clear-data button says so instead).
    /// </summary>
    public bool TryDeleteAll()
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            var held = new Dictionary<string, PreferenceValue>(m_pending, StringComparer.Ordinal);
            bool heldDeleteAll = m_pendingDeleteAll;
            m_pending.Clear();
            m_pendingDeleteAll = true;
            if (TryCommit(out string reason))
            {
                Committed();
                return true;
            }

            // Put back what was held before: a deletion that did not happen hides nothing.
            m_pendingDeleteAll = heldDeleteAll;
            foreach (KeyValuePair<string, PreferenceValue> change in held)
            {
                m_pending[change.Key] = change.Value;
            }

            Log.Error($"Could not delete all preferences in {DatabasePath ?? "the in-memory store"}: {reason.TrimEnd('.')}; nothing was deleted.");
            return false;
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

            // One last try for what the disk refused during the session.
            m_openBatches.Clear();
            if (!m_refusedForGood && !Flush())
            {
                Log.Error($"{PendingDescription()} in {DatabasePath} could not be saved before closing ({SaveRefusedReason}) and are lost.");
            }

            m_disposed = true;
            m_read.Dispose();
            m_write.Dispose();
            m_delete.Dispose();
            m_deleteAll.Dispose();
            m_begin.Dispose();
            m_commit.Dispose();
            m_rollback.Dispose();
            m_dataVersion.Dispose();
            m_cache.Clear();
            // The last connection to close folds the write-ahead log back into the database file.
            m_connection.Dispose();
        }
    }

    /// <summary>For tests: makes the database refuse every write, as a full disk would, until switched off.</summary>
    internal void RefuseWrites(bool refuse)
    {
        lock (m_lock)
        {
            using SqliteCommand command = m_connection.CreateCommand();
            command.CommandText = refuse ? "PRAGMA query_only = ON" : "PRAGMA query_only = OFF";
            command.ExecuteNonQuery();
        }
    }

    /// <summary>For tests: the number of keys whose database value this store holds in memory.</summary>
    internal int CachedKeys
    {
        get
        {
            lock (m_lock)
            {
                return m_cache.Count;
            }
        }
    }

    internal void EndBatch(int id)
    {
        lock (m_lock)
        {
            if (m_disposed || !m_openBatches.Remove(id))
            {
                return;
            }

            if (m_openBatches.Count == 0)
            {
                Flush();
            }
        }
    }

    private void Change(string key, PreferenceValue change)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            m_pending[key] = change;
            if (m_openBatches.Count == 0)
            {
                Flush();
            }
        }
    }

    /// <summary>What a read of the key sees: a held change first, then what the database holds. Called under the lock.</summary>
    private PreferenceValue Look(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_pending.Count > 0 && m_pending.TryGetValue(key, out PreferenceValue pending))
        {
            return pending;
        }

        if (m_pendingDeleteAll)
        {
            // Everything was deleted and this key not written since.
            return PreferenceValue.None;
        }

        try
        {
            KeepCacheCurrent();
            if (m_cache.TryGetValue(key, out PreferenceValue known))
            {
                return known;
            }

            PreferenceValue stored = ReadRow(key);
            m_cache[key] = stored;
            return stored;
        }
        catch (SqliteException e)
        {
            // Nothing is kept from a failed read: the next one asks the database again.
            m_cache.Clear();
            m_cacheDataVersion = -1;
            Log.Error($"Could not read preference '{key}' in {DatabasePath ?? "the in-memory store"}: {e.Message}");
            return PreferenceValue.None;
        }
    }

    /// <summary>Empties the cache when another connection has committed to the database since it was filled.</summary>
    private void KeepCacheCurrent()
    {
        long version;
        try
        {
            version = m_dataVersion.Step() ? m_dataVersion.GetInt64(0) : -1;
        }
        finally
        {
            m_dataVersion.Reset();
        }

        if (version != m_cacheDataVersion || version < 0)
        {
            m_cache.Clear();
            m_cacheDataVersion = version;
        }
    }

    private PreferenceValue ReadRow(string key)
    {
        m_read.Bind(1, key);
        try
        {
            if (!m_read.Step())
            {
                return PreferenceValue.None;
            }

            var type = (PreferenceType)m_read.GetInt64(0);
            bool isNull = m_read.IsNull(1);
            return type switch
            {
                _ when isNull => PreferenceValue.OfRow(type, 0, 0, null, true),
                PreferenceType.Int => PreferenceValue.OfRow(type, m_read.GetInt64(1), 0, null, false),
                PreferenceType.Float => PreferenceValue.OfRow(type, 0, m_read.GetDouble(1), null, false),
                PreferenceType.String => PreferenceValue.OfRow(type, 0, 0, m_read.GetString(1), false),
                _ => PreferenceValue.OfRow(type, 0, 0, null, false),
            };
        }
        finally
        {
            m_read.Reset();
        }
    }

    /// <summary>
    /// Writes every held change in one transaction; true when nothing is held any more. A refused
    /// transaction is rolled back whole, so the disk keeps the values of the last good commit.
    /// </summary>
    private bool Flush()
    {
        if (m_pending.Count == 0 && !m_pendingDeleteAll)
        {
            return true;
        }

        if (!TryCommit(out string? reason))
        {
            Refused(reason);
            return false;
        }

        Committed();
        return true;
    }

    /// <summary>Writes every held change in one transaction; on a refusal rolls it back whole and gives the reason.</summary>
    private bool TryCommit(out string reason)
    {
        reason = string.Empty;
        try
        {
            m_begin.Execute();
            if (m_pendingDeleteAll)
            {
                m_deleteAll.Execute();
            }

            foreach (KeyValuePair<string, PreferenceValue> change in m_pending)
            {
                if (!change.Value.Exists)
                {
                    m_delete.Bind(1, change.Key);
                    m_delete.Execute();
                }
                else
                {
                    Write(change.Key, change.Value);
                }
            }

            m_commit.Execute();
        }
        catch (SqliteException e)
        {
            RollBack();
            reason = e.Message;
            return false;
        }

        return true;
    }

    private void Write(string key, PreferenceValue value)
    {
        m_write.Bind(1, key);
        m_write.Bind(2, (long)value.Type);
        if (value.IsNull)
        {
            m_write.BindNull(3);
        }
        else if (value.Type == PreferenceType.Int)
        {
            m_write.Bind(3, value.Integer);
        }
        else if (value.Type == PreferenceType.Float)
        {
            m_write.Bind(3, value.Real);
        }
        else
        {
            m_write.Bind(3, value.Text!);
        }

        m_write.Execute();
    }

    private void Committed()
    {
        // What reached the disk is what the database now holds.
        if (m_pendingDeleteAll)
        {
            m_cache.Clear();
        }

        foreach (KeyValuePair<string, PreferenceValue> change in m_pending)
        {
            m_cache[change.Key] = change.Value;
        }

        m_pending.Clear();
        m_pendingDeleteAll = false;
        if (m_refusedForGood || DatabasePath == null)
        {
            return;
        }

        if (SaveRefused)
        {
            Log.Info($"Preferences are saved again in {DatabasePath} (after {m_refusedCommits} refused).");
            SaveRefused = false;
            SaveRefusedReason = null;
            m_refusedCommits = 0;
        }

        Saved?.Invoke();
    }

    private void RollBack()
    {
        // SQLite rolls back by itself after some failures (a full disk among them); a second
        // rollback would only fail.
        if (SQLitePCL.raw.sqlite3_get_autocommit(m_connection.Handle) != 0)
        {
            return;
        }

        try
        {
            m_rollback.Execute();
        }
        catch (SqliteException)
        {
            // The connection closes the transaction when it closes; nothing was committed.
        }
    }

    private void Refused(string reason)
    {
        m_refusedCommits++;
        if (!SaveRefused)
        {
            // Once for a run of refusals; the next change tries again without a word.
            Log.Error($"Could not save preferences in {DatabasePath ?? "the in-memory store"}: {reason.TrimEnd('.')}. " +
                      "The game keeps them in memory and tries again at the next change.");
        }

        SaveRefused = true;
        SaveRefusedReason = reason;
    }

    private string PendingDescription()
    {
        var keys = new List<string>(m_pending.Keys);
        keys.Sort(StringComparer.Ordinal);
        string changed = string.Join(", ", keys.Take(8)) + (keys.Count > 8 ? ", ..." : "");
        return m_pendingDeleteAll
            ? $"The deletion of every preference{(keys.Count > 0 ? " and changes to " + changed : "")}"
            : $"Changes to {changed}";
    }
}
