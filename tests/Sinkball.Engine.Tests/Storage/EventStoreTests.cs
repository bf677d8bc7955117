/*
 * Checks that the event store keeps events in order in an SQLite file, writes them in the
 * background, limits their number and survives files it can't use. Most tests open a store on a
 * path in a temporary folder, append events, and read them back through the store, after reopening
 * it, or over a separate connection. Stores are disposed before a test reopens or alters their
 * file, so that pending events are written and the file is released. Failures are judged by the
 * entries of an in-memory EngineLog as well as by the events returned.
 */
using Microsoft.Data.Sqlite;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;

namespace Sinkball.Engine.Tests.Storage;

public sealed class EventStoreTests
{
    private const string FileName = "events.db";

    /// <summary>
    /// The time is fixed, so an event read back can be compared with a newly built one; its 123
    /// milliseconds must survive storage too.
    /// </summary>
    private static StoredEvent Event(string name, double? value = null, string? parameters = null) =>
        new(new DateTime(2030, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc), "analytics", "design", name, value, parameters);

    [Fact]
    public void Events_are_kept_in_order_with_their_values_and_read_back_after_a_restart()
    {
        using var folder = new TempFolder();
        string path = folder.PathOf(FileName);
        using (var store = EventStore.Open(path))
        {
            store.Append(Event("GameCount", 3));
            // Pasted into SQL text, this name would end the statement and drop the table. It must
            // come back unchanged as plain data.
            store.Append(Event("x'); DROP TABLE events; --", null, "{\"Placement\":\"SkipLevel\"}"));
            store.Append(Event("third"));
            // ReadLast takes the newest events but returns them oldest first, and must include
            // those just appended, even if they are not yet in the file.
            Assert.Equal(["x'); DROP TABLE events; --", "third"], store.ReadLast(2).Select(e => e.Name));
        }

        using (var reopened = EventStore.Open(path))
        {
            reopened.Append(Event("fourth"));
            var all = reopened.ReadLast(10);
            Assert.Equal(["GameCount", "x'); DROP TABLE events; --", "third", "fourth"], all.Select(e => e.Name));
            Assert.Equal(Event("GameCount", 3), all[0]);
            Assert.Equal("{\"Placement\":\"SkipLevel\"}", all[1].Parameters);
        }

        Assert.Equal(4, EventStore.ReadFile(path, 100).Count);
    }

    [Fact]
    public void Appending_returns_at_once_and_the_events_reach_the_file_without_a_flush()
    {
        using var folder = new TempFolder();
        string path = folder.PathOf(FileName);
        using var store = EventStore.Open(path);
        for (int i = 0; i < 20; i++)
        {
            store.Append(Event("e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        // Nothing here reads through the store or disposes it, since either could push the events
        // out. The file is polled from outside for up to ten seconds; on a timeout the loop just
        // ends and the assertion below fails with the count reached.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && (!File.Exists(path) || CountIn(path) < 20))
        {
            Thread.Sleep(20);
        }

        Assert.Equal(20, CountIn(path));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_the_backup_of_the_last_clean_start_put_back()
    {
        using var folder = new TempFolder();
        string path = folder.PathOf(FileName);
        using (var store = EventStore.Open(path))
        {
            store.Append(Event("before"));
        }

        // This start takes the backup, with "before" in it.
        using (var store = EventStore.Open(path))
        {
            store.Append(Event("lost with the damage"));
        }

        // The damage is done between two runs, so the next opening has to find it. The backup
        // dates from the start of the second run and so lacks the event appended after it.
        File.WriteAllText(path, "this is not a database, just text that took its place");
        using var log = new EngineLog(console: false, memory: true);
        using (var store = EventStore.Open(path, log))
        {
            store.Append(Event("after"));
            Assert.Equal(["before", "after"], store.ReadLast(10).Select(e => e.Name));
        }

        // The damaged file must survive under a new name, exactly once, and the single warning
        // must name all three paths: the database, the copy set aside and the backup.
        string aside = Assert.Single(Directory.GetFiles(folder.Root, FileName + ".corrupt-*"));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.StartsWith("Event database " + path + " is damaged", warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.Contains(path + ".bak", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_used_is_one_error_and_the_events_are_kept_in_memory()
    {
        using var folder = new TempFolder();
        string path = folder.PathOf(FileName);
        // A directory at the database's own path makes opening a file there fail without any
        // change of permissions.
        Directory.CreateDirectory(path);
        using var log = new EngineLog(console: false, memory: true);
        using var store = EventStore.Open(path, log);

        store.Append(Event("one"));
        store.Append(Event("two"));

        Assert.Equal(["one", "two"], store.ReadLast(5).Select(e => e.Name));
        Assert.True(store.IsInMemory);
        // Two events were appended but only one error is expected: the failure is logged once for
        // the store, not once for each event.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);

        // A data folder that went away before the first event is not made again.
        string gone = Path.Combine(folder.PathOf("gone"), FileName);
        using var orphan = EventStore.Open(gone, log);
        orphan.Append(Event("three"));
        Assert.Equal(["three"], orphan.ReadLast(5).Select(e => e.Name));
        Assert.False(Directory.Exists(folder.PathOf("gone")));
        // Both stores share this log, so the count of two means one error from each.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Reading_a_file_that_is_not_an_event_database_says_so_and_leaves_it_as_it_was()
    {
        using var folder = new TempFolder();
        string text = folder.PathOf("notes.db");
        File.WriteAllText(text, "plain text, not a database");

        // Unlike Open, ReadFile must not repair or move anything: it throws, and the file's text
        // stays the same.
        var e = Assert.Throws<InvalidDataException>(() => EventStore.ReadFile(text, 1));
        Assert.StartsWith(text + " is not a readable event database", e.Message, StringComparison.Ordinal);
        Assert.Equal("plain text, not a database", File.ReadAllText(text));
        Assert.Throws<FileNotFoundException>(() => EventStore.ReadFile(folder.PathOf("none.db"), 1));
    }

    [Fact]
    public void Only_the_newest_events_are_kept_so_the_file_stays_small()
    {
        using var folder = new TempFolder();
        string path = folder.PathOf(FileName);
        // This first opening creates the events table that the direct inserts below depend on.
        using (var store = EventStore.Open(path))
        {
            store.Append(Event("first"));
        }

        // Rows go in past the store, within one transaction, because a commit for each row would
        // be slow. Pooling is off so that disposing the connection really closes the file before
        // the store reopens it.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var transaction = connection.BeginTransaction();
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO events (time, service, kind, name) VALUES ('2030-01-01T00:00:00.000Z', 's', 'k', $name)";
            var name = insert.Parameters.Add("$name", SqliteType.Text);
            // Together with "first" this makes MaxEvents + 11 rows, so the 11 oldest, "first" and
            // n0 to n9, must be gone after reopening.
            for (int i = 0; i < EventStore.MaxEvents + 10; i++)
            {
                name.Value = "n" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                insert.ExecuteNonQuery();
            }

            transaction.Commit();
        }

        using var reopened = EventStore.Open(path);
        // Asking for twice the limit shows that the cap comes from the store and not from the
        // number requested.
        var kept = reopened.ReadLast(EventStore.MaxEvents * 2);
        Assert.Equal(EventStore.MaxEvents, kept.Count);
        Assert.Equal("n" + (EventStore.MaxEvents + 9).ToString(System.Globalization.CultureInfo.InvariantCulture), kept[^1].Name);

        using var memory = EventStore.OpenInMemory();
        // The <= appends one event more than the limit, so the in-memory store has to drop one as
        // well.
        for (int i = 0; i <= EventStore.MaxEvents; i++)
        {
            memory.Append(Event("m"));
        }

        Assert.Equal(EventStore.MaxEvents, memory.ReadLast(EventStore.MaxEvents * 2).Count);
    }

    /// <summary>
    /// Counts the rows over a connection of its own, opened read-only so that polling can't create
    /// the file. An SQLite error, such as a table that doesn't exist yet, counts as 0 and lets the
    /// caller try again. SQLite returns count(*) as a 64-bit integer, hence the cast to long.
    /// </summary>
    private static long CountIn(string path)
    {
        try
        {
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*) FROM events";
            return (long)count.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
