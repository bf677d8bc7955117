namespace Sinkball.Engine.Storage;

/// <summary>
/// What one kind of store database holds (its single table) and what its warnings call it, so
/// the preferences and the event store share one set of open, check, back-up and restore rules.
/// </summary>
internal sealed class StoreLayout
{
    public StoreLayout(string title, string content, string table, string createSql, string[] columns)
    {
        Title = title;
        Content = content;
        Table = table;
        CreateSql = createSql;
        Columns = columns;
    }

    /// <summary>The preferences: one row a key.</summary>
    public static StoreLayout Preferences { get; } = new(
        "Preferences",
        "preferences",
        PreferencesDatabase.Table,
        $"CREATE TABLE IF NOT EXISTS {PreferencesDatabase.Table} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value ANY) STRICT, WITHOUT ROWID",
        ["key", "type", "value"]);

    /// <summary>Starts the warnings: "Preferences database ...".</summary>
    public string Title { get; }

    /// <summary>What the rows are, in a sentence: "the preferences start empty".</summary>
    public string Content { get; }

    public string Table { get; }

    public string CreateSql { get; }

    public IReadOnlyList<string> Columns { get; }
}
