using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Sinkball.Engine.Storage;

/// <summary>
/// One SQL statement compiled once on an open connection and run again and again without
/// managed garbage. Microsoft.Data.Sqlite makes a reader, its statement list and more for every
/// command it runs (about 200-500 B each), which a frame that saves cannot afford; this talks to
/// SQLite's own API under the same connection instead. Failures throw the same
/// <see cref="SqliteException"/> as the library's commands, with the same messages, and a database
/// busy with another connection is waited for as the library waits (up to 30 s).
/// Dispose every statement before its connection closes, so the connection closes at once.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    // The library's default command timeout.
    private static readonly long s_busyTimeout = 30 * Stopwatch.Frequency;

    private readonly sqlite3 m_db;
    private readonly sqlite3_stmt m_statement;

    // Text is bound from here: SQLite copies what it is given, so one buffer serves every parameter.
    private byte[] m_utf8 = new byte[128];

    public SqliteStatement(SqliteConnection connection, string sql)
    {
        ArgumentNullException.ThrowIfNull(connection);
        m_db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        int rc = raw.sqlite3_prepare_v2(m_db, sql, out m_statement);
        SqliteException.ThrowExceptionForRC(rc, m_db);
    }

    /// <summary>Parameters are numbered from 1, in the order of their first appearance in the SQL.</summary>
    public void Bind(int index, long value) => Check(raw.sqlite3_bind_int64(m_statement, index, value));

    public void Bind(int index, double value) => Check(raw.sqlite3_bind_double(m_statement, index, value));

    public void Bind(int index, string value)
    {
        int length = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (length > m_utf8.Length)
        {
            m_utf8 = new byte[Math.Max(length, m_utf8.Length * 2)];
        }

        int written = Encoding.UTF8.GetBytes(value, m_utf8);
        Bind(index, m_utf8.AsSpan(0, written));
    }

    /// <summary>Text already in UTF-8.</summary>
    public void Bind(int index, ReadOnlySpan<byte> utf8) => Check(raw.sqlite3_bind_text(m_statement, index, utf8));

    public void BindNull(int index) => Check(raw.sqlite3_bind_null(m_statement, index));

    /// <summary>
    /// Runs the statement to its next row: true with a row to read, false once it is done. A
    /// failure resets the statement and throws. Call <see cref="Reset"/> when done with the rows.
    /// </summary>
    public bool Step()
    {
        long busySince = 0;
        while (true)
        {
            int rc = raw.sqlite3_step(m_statement);
            if (rc == raw.SQLITE_ROW)
            {
                return true;
            }

            if (rc == raw.SQLITE_DONE)
            {
                return false;
            }

            if (rc is SqliteBusy or SqliteLocked)
            {
                long now = Stopwatch.GetTimestamp();
                busySince = busySince == 0 ? now : busySince;
                if (now - busySince < s_busyTimeout)
                {
                    raw.sqlite3_reset(m_statement);
                    Thread.Sleep(1);
                    continue;
                }
            }

            try
            {
                SqliteException.ThrowExceptionForRC(rc, m_db);
            }
            finally
            {
                raw.sqlite3_reset(m_statement);
            }

            return false;
        }
    }

    /// <summary>Runs a statement that gives no rows (or whose rows are not wanted) and makes it ready to run again.</summary>
    public void Execute()
    {
        try
        {
            while (Step())
            {
            }
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>Makes the statement ready to run again; its bound values stay.</summary>
    public void Reset() => raw.sqlite3_reset(m_statement);

    public bool IsNull(int column) => raw.sqlite3_column_type(m_statement, column) == raw.SQLITE_NULL;

    public long GetInt64(int column) => raw.sqlite3_column_int64(m_statement, column);

    public double GetDouble(int column) => raw.sqlite3_column_double(m_statement, column);

    /// <summary>The column as a new string: only for what is read once and kept.</summary>
    public string GetString(int column) => raw.sqlite3_column_text(m_statement, column).utf8_to_string() ?? string.Empty;

    public void Dispose() => m_statement.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            SqliteException.ThrowExceptionForRC(rc, m_db);
        }
    }
}
