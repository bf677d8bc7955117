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
    private readonly SqliteCommand m_read;
    private readonly SqliteParameter m_readKey;
    private readonly SqliteCommand m_write;
    private readonly SqliteParameter m_writeKey;
    private readonly SqliteParameter m_writeType;
    private readonly SqliteParameter m_writeValue;
    private readonly SqliteCommand m_delete;
    private readonly SqliteParameter m_deleteKey;
    private readonly SqliteCommand m_deleteAll;
    private readonly SqliteCommand m_begin;
    private readonly SqliteCommand m_commit;
    private readonly SqliteCommand m_rollback;
    private readonly object m_lock = new();

    // Changes not yet in the database; reads look here first. A deletion of every key is kept
    // apart, as it hides everything in the database that is not written again after it.
    private readonly Dictionary<string, PendingPreference> m_pending = new(StringComparer.Ordinal);
    private bool m_pendingDeleteAll;
    private int m_batchDepth;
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

        m_read = Prepare($"SELECT type, value FROM {PreferencesDatabase.Table} WHERE key = $key", out m_readKey);
        m_write = Prepare(
            $"INSERT INTO {PreferencesDatabase.Table} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            out m_writeKey);
        m_writeType = m_write.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: each value is bound as what it is (integer, real, text or null).
        m_writeValue = m_write.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        m_delete = Prepare($"DELETE FROM {PreferencesDatabase.Table} WHERE key = $key", out m_deleteKey);
        m_deleteAll = Command($"DELETE FROM {PreferencesDatabase.Table}");

        // IMMEDIATE takes the write lock at once, so a refusal shows before anything is written.
        m_begin = Command("BEGIN IMMEDIATE");
        m_commit = Command("COMMIT");
        m_rollback = Command("ROLLBACK");

        // Compiled once here and reused by every call.
        m_read.Prepare();
        m_write.Prepare();
        m_delete.Prepare();
        m_deleteAll.Prepare();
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
            m_batchDepth++;
            return new PreferencesBatch(this);
        }
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out int value) ? value : defaultValue;

    /// <summary>True, with the value, when an integer is stored under the key.</summary>
    public bool TryGetInt(string key, out int value)
    {
        lock (m_lock)
        {
            value = 0;
            if (TryGetPending(key, out PendingPreference pending))
            {
                if (pending.Type == PreferenceType.Int && pending.Value is int held)
                {
                    value = held;
                    return true;
                }

                return false;
            }

            try
            {
                using SqliteDataReader reader = ExecuteRead(key);
                if (reader.Read() && reader.GetInt64(0) == (long)PreferenceType.Int && !reader.IsDBNull(1))
                {
                    long stored = reader.GetInt64(1);
                    if (stored is >= int.MinValue and <= int.MaxValue)
                    {
                        value = (int)stored;
                        return true;
                    }
                }

                return false;
            }
            catch (SqliteException e)
            {
                ReportReadFailure(key, e);
                return false;
            }
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (m_lock)
        {
            if (TryGetPending(key, out PendingPreference pending))
            {
                return pending.Type != PreferenceType.Float ? defaultValue
                    : pending.Value is double held ? (float)held : float.NaN;
            }

            try
            {
                using SqliteDataReader reader = ExecuteRead(key);
                if (reader.Read() && reader.GetInt64(0) == (long)PreferenceType.Float)
                {
                    // SQLite keeps NaN as NULL.
                    return reader.IsDBNull(1) ? float.NaN : (float)reader.GetDouble(1);
                }

                return defaultValue;
            }
            catch (SqliteException e)
            {
                ReportReadFailure(key, e);
                return defaultValue;
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock)
        {
            if (TryGetPending(key, out PendingPreference pending))
            {
                return pending.Type == PreferenceType.String && pending.Value is string held ? held : defaultValue;
            }

            try
            {
                using SqliteDataReader reader = ExecuteRead(key);
                if (reader.Read() && reader.GetInt64(0) == (long)PreferenceType.String && !reader.IsDBNull(1))
                {
                    return reader.GetString(1);
                }

                return defaultValue;
            }
            catch (SqliteException e)
            {
                ReportReadFailure(key, e);
                return defaultValue;
            }
        }
    }

    /// <summary>True when a value of any type is stored under the key.</summary>
    public bool HasKey(string key)
    {
        lock (m_lock)
        {
            if (TryGetPending(key, out PendingPreference pending))
            {
                return !pending.IsDeleted;
            }

            try
            {
                using SqliteDataReader reader = ExecuteRead(key);
                return reader.Read();
            }
            catch (SqliteException e)
            {
                ReportReadFailure(key, e);
                return false;
            }
        }
    }

    public void SetInt(string key, int value) => Change(key, new PendingPreference(PreferenceType.Int, value));

    // Widened to double, which holds every float exactly; NaN is bound as NULL, as SQLite would store it.
    public void SetFloat(string key, float value) =>
        Change(key, new PendingPreference(PreferenceType.Float, float.IsNaN(value) ? null : (double)value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Change(key, new PendingPreference(PreferenceType.String, value));
    }

    public void DeleteKey(string key) => Change(key, PendingPreference.Deleted);

    public void DeleteAll()
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            m_pending.Clear();
            m_pendingDeleteAll = true;
            if (m_batchDepth == 0)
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
            var held = new Dictionary<string, PendingPreference>(m_pending, StringComparer.Ordinal);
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
            foreach (KeyValuePair<string, PendingPreference> change in held)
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
            m_batchDepth = 0;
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
            // The last connection to close folds the write-ahead log back into the database file.
            m_connection.Dispose();
        }
    }

    /// <summary>For tests: makes the database refuse every write, as a full disk would, until switched off.</summary>
    internal void RefuseWrites(bool refuse)
    {
        lock (m_lock)
        {
            using SqliteCommand command = Command(refuse ? "PRAGMA query_only = ON" : "PRAGMA query_only = OFF");
            command.ExecuteNonQuery();
        }
    }

    internal void EndBatch()
    {
        lock (m_lock)
        {
            if (m_disposed || m_batchDepth == 0)
            {
                return;
            }

            m_batchDepth--;
            if (m_batchDepth == 0)
            {
                Flush();
            }
        }
    }

    private void Change(string key, PendingPreference change)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            m_pending[key] = change;
            if (m_batchDepth == 0)
            {
                Flush();
            }
        }
    }

    private bool TryGetPending(string key, out PendingPreference pending)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        if (m_pending.Count > 0 && m_pending.TryGetValue(key, out pending))
        {
            return true;
        }

        // Everything was deleted and this key not written since.
        pending = m_pendingDeleteAll ? PendingPreference.Deleted : default;
        return m_pendingDeleteAll;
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
            m_begin.ExecuteNonQuery();
            if (m_pendingDeleteAll)
            {
                m_deleteAll.ExecuteNonQuery();
            }

            foreach (KeyValuePair<string, PendingPreference> change in m_pending)
            {
                if (change.Value.IsDeleted)
                {
                    m_deleteKey.Value = change.Key;
                    m_delete.ExecuteNonQuery();
                }
                else
                {
                    m_writeKey.Value = change.Key;
                    m_writeType.Value = (long)change.Value.Type;
                    m_writeValue.Value = change.Value.Value ?? DBNull.Value;
                    m_write.ExecuteNonQuery();
                }
            }

            m_commit.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            RollBack();
            reason = e.Message;
            return false;
        }

        return true;
    }

    private void Committed()
    {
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
            m_rollback.ExecuteNonQuery();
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

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        SqliteCommand command = Command(sql);
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    private SqliteCommand Command(string sql)
    {
        SqliteCommand command = m_connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private SqliteDataReader ExecuteRead(string key)
    {
        m_readKey.Value = key;
        return m_read.ExecuteReader();
    }

    private void ReportReadFailure(string key, SqliteException e) =>
        Log.Error($"Could not read preference '{key}' in {DatabasePath ?? "the in-memory store"}: {e.Message}");
}
