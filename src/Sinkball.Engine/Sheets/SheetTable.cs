using System.Globalization;
using CsvHelper;

namespace Sinkball.Engine.Sheets;

/// <summary>
/// A sheet read from CSV text into rows of <typeparamref name="TRow"/>: the first line names
/// the columns, every further line is a row. A derived table says which columns it needs,
/// how one row is read, and where the rows are kept.
/// </summary>
public abstract class SheetTable<TRow> : ISheetTable
{
    private readonly List<int> m_lines = [];

    protected SheetTable(string resourcePath, params string[] columns)
    {
        ArgumentException.ThrowIfNullOrEmpty(resourcePath);
        ResourcePath = resourcePath;
        Columns = columns;
    }

    public string ResourcePath { get; }

    /// <summary>The columns every row needs; a header without one of them is an error.</summary>
    private IReadOnlyList<string> Columns { get; }

    /// <summary>The file name of the last successful load, for messages about its rows.</summary>
    public string FileName { get; private set; } = string.Empty;

    /// <summary>The file line of the row at <paramref name="index"/>, or 0 for a row added by hand.</summary>
    public int GetLine(int index) => index >= 0 && index < m_lines.Count ? m_lines[index] : 0;

    public abstract void AddData(TRow data);

    public abstract int GetDataCount();

    public abstract TRow GetData(int index);

    /// <summary>
    /// Reads the whole sheet first and replaces the rows only when it has no error, so a bad
    /// sheet leaves the table as it was.
    /// </summary>
    public void LoadFrom(string csvText, string fileName)
    {
        ArgumentNullException.ThrowIfNull(csvText);
        ArgumentNullException.ThrowIfNull(fileName);

        var errors = new List<SheetError>();
        var rows = new List<TRow>();
        var lines = new List<int>();
        try
        {
            using CsvReader reader = CsvReader.FromText(csvText, ReaderOptions);
            if (HeaderIsComplete(reader, fileName, errors))
            {
                var row = new SheetRow(reader, fileName, errors);
                while (reader.Read())
                {
                    row.BeginRecord();
                    TRow value = ReadRow(row);
                    if (!row.HasErrors)
                    {
                        rows.Add(value);
                        lines.Add(row.Line);
                    }
                }
            }
        }
        catch (CsvFormatException e)
        {
            errors.Add(new SheetError(fileName, (int)e.LineNumber, e.Message));
        }

        if (errors.Count > 0)
        {
            throw new SheetException(errors);
        }

        ClearData();
        m_lines.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            AddData(rows[i]);
            m_lines.Add(lines[i]);
        }

        FileName = fileName;
    }

    /// <summary>Reads one row; values that cannot be read are recorded by <paramref name="row"/>.</summary>
    protected abstract TRow ReadRow(SheetRow row);

    protected abstract void ClearData();

    private static readonly CsvReaderOptions ReaderOptions = new()
    {
        Separator = ',',
        HasHeader = true,
        TrackLineNumbers = true,
        TrimWhitespace = true,
        SkipEmptyLines = true,
        // A stray quote would otherwise be read as text and turn up later as a puzzling value.
        MalformedData = CsvMalformedDataHandling.Throw,
        FormatProvider = CultureInfo.InvariantCulture,
    };

    private bool HeaderIsComplete(CsvReader reader, string fileName, List<SheetError> errors)
    {
        IReadOnlyList<string> headers = reader.Headers;
        if (headers.Count == 0 || (headers.Count == 1 && headers[0].Length == 0))
        {
            errors.Add(new SheetError(fileName, 1, "the sheet is empty: the first line must name the columns (" + string.Join(", ", Columns) + ")"));
            return false;
        }

        bool complete = true;
        foreach (string column in Columns)
        {
            if (!reader.TryGetFieldIndex(column, out _))
            {
                errors.Add(new SheetError(fileName, 1, $"missing column '{column}' (the header has {string.Join(", ", headers)})"));
                complete = false;
            }
        }

        return complete;
    }
}
