using Microsoft.Data.Sqlite;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Storage;

/// <summary>
/// The key-value preferences store: integers, floats and strings by key, kept in one SQLite table.
/// Every change is committed to disk before the call returns; reads always go to the database
/// through prepared commands, so there is no cache that could disagree with what is on disk.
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
    private readonly object m_lock = new();
    private bool m_disposed;

    private PreferencesStore(SqliteConnection connection, string? databasePath)
    {
        m_connection = connection;
        DatabasePath = databasePath;

        m_read = Prepare($"SELECT type, value FROM {PreferencesDatabase.Table} WHERE key = $key", out m_readKey);

        // A single statement in autocommit mode is its own transaction: it is on disk (synchronous=FULL)
        // or not at all when the call returns.
        m_write = Prepare(
            $"INSERT INTO {PreferencesDatabase.Table} (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            out m_writeKey);
        m_writeType = m_write.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: each value is bound as what it is (integer, real, text or null).
        m_writeValue = m_write.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        m_delete = Prepare($"DELETE FROM {PreferencesDatabase.Table} WHERE key = $key", out m_deleteKey);
        m_deleteAll = m_connection.CreateCommand();
        m_deleteAll.CommandText = $"DELETE FROM {PreferencesDatabase.Table}";

        // Compiled once here and reused by every call.
        m_read.Prepare();
        m_write.Prepare();
        m_delete.Prepare();
        m_deleteAll.Prepare();
    }

    /// <summary>Full path of the database file; null for a store kept in memory.</summary>
    public string? DatabasePath { get; }

    /// <summary>
    /// Opens (or creates) the store in the data folder. A damaged database is kept aside under a
    /// ".corrupt-" name and the backup from the last clean start is put in its place, with a warning
    /// that names both files. Never throws for file or database trouble: if the folder cannot be
    /// used at all, the store lives in memory for this session and an error is logged.
    /// </summary>
    public static PreferencesStore Open(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        try
        {
            string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
            SqliteConnection connection = PreferencesDatabase.OpenWithRecovery(path);
            return new PreferencesStore(connection, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException
                                      or ArgumentException or NotSupportedException)
        {
            Log.Error($"Preferences could not be opened in {dataFolder} ({e.Message}); " +
                      "this session keeps them in memory and they will not be saved.");
            return OpenInMemory();
        }
    }

    /// <summary>A store that lives only as long as this object; nothing touches the disk.</summary>
    public static PreferencesStore OpenInMemory() => new(PreferencesDatabase.OpenInMemory(), null);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (m_lock)
        {
            try
            {
                using SqliteDataReader reader = ExecuteRead(key);
                if (reader.Read() && reader.GetInt64(0) == (long)PreferenceType.Int && !reader.IsDBNull(1))
                {
                    long value = reader.GetInt64(1);
                    if (value is >= int.MinValue and <= int.MaxValue)
                    {
                        return (int)value;
                    }
                }

                return defaultValue;
            }
            catch (SqliteException e)
            {
                ReportFailure("read", key, e);
                return defaultValue;
            }
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (m_lock)
        {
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
                ReportFailure("read", key, e);
                return defaultValue;
            }
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock)
        {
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
                ReportFailure("read", key, e);
                return defaultValue;
            }
        }
    }

    /// <summary>True when a value of any type is stored under the key.</summary>
    public bool HasKey(string key)
    {
        lock (m_lock)
        {
            try
            {
                using SqliteDataReader reader = ExecuteRead(key);
                return reader.Read();
            }
            catch (SqliteException e)
            {
                ReportFailure("read", key, e);
                return false;
            }
        }
    }

    public void SetInt(string key, int value) => Write(key, PreferenceType.Int, value);

    // Widened to double, which holds every float exactly; NaN is bound as NULL, as SQLite would store it.
    public void SetFloat(string key, float value) =>
        Write(key, PreferenceType.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, PreferenceType.String, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            m_deleteKey.Value = key;
            Execute(m_delete, "delete", key);
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            Execute(m_deleteAll, "delete all", null);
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

            m_disposed = true;
            m_read.Dispose();
            m_write.Dispose();
            m_delete.Dispose();
            m_deleteAll.Dispose();
            // The last connection to close folds the write-ahead log back into the database file.
            m_connection.Dispose();
        }
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        SqliteCommand command = m_connection.CreateCommand();
        command.CommandText = sql;
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    private SqliteDataReader ExecuteRead(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(m_disposed, this);
        m_readKey.Value = key;
        return m_read.ExecuteReader();
    }

    private void Write(string key, PreferenceType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            m_writeKey.Value = key;
            m_writeType.Value = (long)type;
            m_writeValue.Value = value;
            Execute(m_write, "write", key);
        }
    }

    private void Execute(SqliteCommand command, string action, string? key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // The statement was rolled back, so the stored value is still the old one.
            ReportFailure(action, key, e);
        }
    }

    private void ReportFailure(string action, string? key, SqliteException e)
    {
        string what = key == null ? "preferences" : $"preference '{key}'";
        Log.Error($"Could not {action} {what} in {DatabasePath ?? "the in-memory store"}: {e.Message}");
    }
}
