using System.Globalization;
using Microsoft.Data.Sqlite;
using Sinkball.Engine.Logging;

namespace Sinkball.Engine.Storage;

/// <summary>
/// Opening, checking, backing up and restoring a store database file (the preferences, the event store).
/// The file is only ever replaced by rename, so a crash at any step leaves a whole file under each name.
/// </summary>
internal static class PreferencesDatabase
{
    public const string Table = "prefs";
    public const string BackupSuffix = ".bak";
    public const string CorruptInfix = ".corrupt-";

    private const string BackupTempSuffix = ".bak.tmp";
    private const string RestoreTempSuffix = ".restore.tmp";

    // Files SQLite keeps beside a database; they belong to it and move with it.
    private static readonly string[] s_companionSuffixes = ["-wal", "-shm", "-journal"];

    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    public static SqliteConnection OpenInMemory()
    {
        var connection = new SqliteConnection(ConnectionString(":memory:", SqliteOpenMode.Memory));
        connection.Open();
        Execute(connection, StoreLayout.Preferences.CreateSql);
        return connection;
    }

    /// <summary>
    /// Opens the database at <paramref name="path"/>, recovering from a damaged or missing file, and
    /// refreshes the backup once the database is known to be good. Throws only for trouble that is not
    /// damage (no access, I/O errors), leaving every file as it was.
    /// </summary>
    public static SqliteConnection OpenWithRecovery(string path) => OpenWithRecovery(path, StoreLayout.Preferences);

    /// <summary>The same for a database of another layout (the event store).</summary>
    public static SqliteConnection OpenWithRecovery(string path, StoreLayout layout)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (Directory.Exists(path))
        {
            // SQLite would say only "unable to open", and a restore would try to move a file onto it.
            throw new IOException($"{path} is a folder, not a database file");
        }

        string backup = path + BackupSuffix;

        if (!File.Exists(path) && File.Exists(backup))
        {
            // Also the state left by a crash during a restore: the damaged file is already set aside.
            string? leftovers = HasCompanions(path) ? SetAside(path) : null;
            string outcome = RestoreOrStartEmpty(backup, path, layout);
            Log.Warning($"{layout.Title} database {path} was missing" +
                        (leftovers == null ? "" : $" (its left-over journal files are kept as {leftovers}-*)") +
                        $"; {outcome}.");
        }

        // Once a backup exists the database has held the table, so a file without it has lost its content.
        SqliteConnection? connection = TryOpenChecked(path, layout, requireTable: File.Exists(backup), out string? problem);
        if (connection == null)
        {
            string aside = SetAside(path);
            string outcome = RestoreOrStartEmpty(backup, path, layout);
            Log.Warning($"{layout.Title} database {path} is damaged ({problem}); it is kept as {aside}; {outcome}.");
            connection = TryOpenChecked(path, layout, requireTable: false, out problem)
                ?? throw new IOException($"the {layout.Content} database {path} is still unusable after recovery ({problem})");
        }

        try
        {
            TakeBackup(connection, path + BackupTempSuffix, backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            // The database itself is fine; only the safety copy is out of date.
            Log.Warning($"Could not refresh the {layout.Content} backup {backup}: {e.Message}");
        }

        return connection;
    }

    private static SqliteConnection? TryOpenChecked(string path, StoreLayout layout, bool requireTable, out string? problem)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            problem = Check(connection, layout, requireTable);
            if (problem == null)
            {
                // WAL with full sync: each commit is flushed before it returns, and a torn write is ignored on the next open.
                Execute(connection, "PRAGMA journal_mode=WAL");
                Execute(connection, "PRAGMA synchronous=FULL");
                Execute(connection, layout.CreateSql);
                problem = CheckLayout(connection, layout);
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            problem = e.Message;
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        if (problem == null)
        {
            return connection;
        }

        connection.Dispose();
        return null;
    }

    /// <summary>Null when the database passes SQLite's integrity check (and holds the table if required).</summary>
    private static string? Check(SqliteConnection connection, StoreLayout layout, bool requireTable)
    {
        var lines = new List<string>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA integrity_check";
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                lines.Add(reader.GetString(0));
            }
        }

        if (lines is not ["ok"])
        {
            return "integrity check: " + string.Join("; ", lines.Take(3));
        }

        if (requireTable && !HasTable(connection, layout))
        {
            return $"the {layout.Table} table is missing";
        }

        return requireTable ? CheckLayout(connection, layout) : null;
    }

    private static bool HasTable(SqliteConnection connection, StoreLayout layout)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", layout.Table);
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    private static string? CheckLayout(SqliteConnection connection, StoreLayout layout)
    {
        var columns = new List<string>();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($name) ORDER BY cid";
        command.Parameters.AddWithValue("$name", layout.Table);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }

        return columns.SequenceEqual(layout.Columns, StringComparer.Ordinal)
            ? null
            : $"the {layout.Table} table has unexpected columns ({string.Join(", ", columns)})";
    }

    /// <summary>Puts a verified copy of the backup in place; returns the end of the warning that tells what happened.</summary>
    private static string RestoreOrStartEmpty(string backup, string path, StoreLayout layout)
    {
        if (!File.Exists(backup))
        {
            return $"there is no backup {backup}, so the {layout.Content} start empty";
        }

        string temp = path + RestoreTempSuffix;
        try
        {
            DeleteWithCompanions(temp);
            File.Copy(backup, temp, overwrite: true);
            string? problem = VerifyCopy(temp, layout);
            if (problem != null)
            {
                DeleteWithCompanions(temp);
                string backupAside = SetAside(backup);
                return $"the backup {backup} is damaged too ({problem}) and is kept as {backupAside}, so the {layout.Content} start empty";
            }

            FlushToDisk(temp);
            File.Move(temp, path);
            return $"restored the last good copy from the backup {backup}";
        }
        catch
        {
            // A full disk can stop the copy half way; a half copy must not stay behind.
            TryDeleteWithCompanions(temp);
            throw;
        }
    }

    /// <summary>
    /// Copies what a database of <paramref name="layout"/> holds into <paramref name="memory"/>,
    /// from the database or, failing that, its backup, reading without writing a byte beside them.
    /// Returns the file copied, or null when neither could be read (the memory store then starts empty).
    /// </summary>
    public static string? CopyLastReadable(string path, StoreLayout layout, SqliteConnection memory)
    {
        foreach (string file in new[] { path, path + BackupSuffix })
        {
            if (!File.Exists(file))
            {
                continue;
            }

            // Read through the write-ahead log when there is one; without one the file is read as
            // it stands, which needs no lock file beside it (a read-only folder has none).
            bool hasLog = File.Exists(file + "-wal");
            foreach (string source in hasLog ? new[] { file, ImmutableUri(file) } : new[] { ImmutableUri(file) })
            {
                try
                {
                    using var connection = new SqliteConnection(ConnectionString(source, SqliteOpenMode.ReadOnly));
                    connection.Open();
                    if (Check(connection, layout, requireTable: true) != null)
                    {
                        break;
                    }

                    connection.BackupDatabase(memory);
                    return file;
                }
                catch (SqliteException)
                {
                    // Try the next way in, then the next file.
                }
            }
        }

        return null;
    }

    private static string ImmutableUri(string file) => "file:" + Uri.EscapeDataString(file).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1";

    private static string? VerifyCopy(string path, StoreLayout layout)
    {
        // Read-only: checking the copy must not create journal files beside it.
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        try
        {
            connection.Open();
            return Check(connection, layout, requireTable: true);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
    }

    /// <summary>Copies the live database with SQLite's backup API into a temporary file, then renames it over the backup.</summary>
    private static void TakeBackup(SqliteConnection source, string temp, string backup)
    {
        try
        {
            DeleteWithCompanions(temp);
            using (var destination = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate)))
            {
                destination.Open();
                source.BackupDatabase(destination);
                // A stand-alone file: no write-ahead log to carry along when it is copied back.
                Execute(destination, "PRAGMA journal_mode=DELETE");
            }

            FlushToDisk(temp);
            File.Move(temp, backup, overwrite: true);
        }
        catch
        {
            TryDeleteWithCompanions(temp);
            throw;
        }
    }

    /// <summary>Renames the file (and its journal files) to a free ".corrupt-" name; returns that name.</summary>
    private static string SetAside(string path)
    {
        string stem = path + CorruptInfix + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 2; File.Exists(aside) || HasCompanions(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        // The database first: a crash right after leaves orphaned journal files, which the next open sets aside too.
        if (File.Exists(path))
        {
            File.Move(path, aside);
        }

        foreach (string suffix in s_companionSuffixes)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    private static bool HasCompanions(string path) => s_companionSuffixes.Any(suffix => File.Exists(path + suffix));

    private static void DeleteWithCompanions(string path)
    {
        File.Delete(path);
        foreach (string suffix in s_companionSuffixes)
        {
            File.Delete(path + suffix);
        }
    }

    private static void TryDeleteWithCompanions(string path)
    {
        try
        {
            DeleteWithCompanions(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which deletes it before its own attempt.
        }
    }

    private static void FlushToDisk(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
        stream.Flush(flushToDisk: true);
    }

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteFormat;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string ConnectionString(string dataSource, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = mode,
            // Pooled connections would keep the file open after Dispose, blocking the renames above.
            Pooling = false,
        }.ToString();
}
