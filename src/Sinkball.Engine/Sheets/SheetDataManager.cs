namespace Sinkball.Engine.Sheets;

/// <summary>
/// Knows the sheet tables of a game and loads them all from their text, found by resource
/// path. Problems of every table are gathered and reported together.
/// </summary>
public sealed class SheetDataManager
{
    private readonly List<ISheetTable> m_tables = [];

    public SheetDataManager()
    {
    }

    public SheetDataManager(IEnumerable<ISheetTable> tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        foreach (ISheetTable table in tables)
        {
            Register(table);
        }
    }

    public void Register(ISheetTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        foreach (ISheetTable known in m_tables)
        {
            if (string.Equals(known.ResourcePath, table.ResourcePath, StringComparison.Ordinal))
            {
                throw new ArgumentException($"a table for '{table.ResourcePath}' is registered already", nameof(table));
            }
        }

        m_tables.Add(table);
    }

    /// <summary>The registered table of type <typeparamref name="TTable"/>, or null.</summary>
    public TTable? GetTable<TTable>()
        where TTable : class, ISheetTable
    {
        foreach (ISheetTable table in m_tables)
        {
            if (table is TTable match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Loads every table from the text that <paramref name="readText"/> returns for its
    /// resource path (null when there is none). Throws a <see cref="SheetException"/> listing
    /// all problems; tables without problems are loaded even then.
    /// </summary>
    public void LoadAll(Func<string, string?> readText) => LoadAll(readText, string.Empty);

    /// <summary>As <see cref="LoadAll(Func{string, string?})"/>; messages name each file with <paramref name="fileNamePrefix"/> before its resource path ("assets/").</summary>
    public void LoadAll(Func<string, string?> readText, string fileNamePrefix)
    {
        ArgumentNullException.ThrowIfNull(readText);
        ArgumentNullException.ThrowIfNull(fileNamePrefix);
        var errors = new List<SheetError>();
        foreach (ISheetTable table in m_tables)
        {
            string fileName = fileNamePrefix + table.ResourcePath + ".csv";
            string? text = readText(table.ResourcePath);
            if (text is null)
            {
                errors.Add(new SheetError(fileName, 0, "sheet not found"));
                continue;
            }

            try
            {
                table.LoadFrom(text, fileName);
            }
            catch (SheetException e)
            {
                errors.AddRange(e.Errors);
            }
        }

        if (errors.Count > 0)
        {
            throw new SheetException(errors);
        }
    }
}
