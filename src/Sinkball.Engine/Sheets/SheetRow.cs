using System.Globalization;
using CsvHelper;

namespace Sinkball.Engine.Sheets;

/// <summary>
/// The record being read, handed to a table's row reader. A value that cannot be read is
/// recorded as an error of its line and read as the type's default, so that one pass over a
/// sheet finds every bad value rather than stopping at the first.
/// </summary>
public sealed class SheetRow
{
    private readonly CsvReader m_reader;
    private readonly List<SheetError> m_errors;
    private int m_errorCountAtStart;

    internal SheetRow(CsvReader reader, string fileName, List<SheetError> errors)
    {
        m_reader = reader;
        FileName = fileName;
        m_errors = errors;
    }

    public string FileName { get; }

    /// <summary>The line of the file on which the record starts (the header is line 1).</summary>
    public int Line => (int)m_reader.LineNumber;

    /// <summary>Whether a value of this record could not be read.</summary>
    public bool HasErrors => m_errors.Count > m_errorCountAtStart;

    internal void BeginRecord() => m_errorCountAtStart = m_errors.Count;

    public string GetString(string column)
    {
        int index = ColumnIndex(column);
        return index < 0 ? string.Empty : m_reader.GetString(index);
    }

    public int GetInt(string column)
    {
        int index = ColumnIndex(column);
        if (index < 0)
        {
            return 0;
        }

        if (m_reader.TryParse(index, out int value))
        {
            return value;
        }

        Fail(column, index, "a whole number");
        return 0;
    }

    public float GetFloat(string column)
    {
        int index = ColumnIndex(column);
        if (index < 0)
        {
            return 0f;
        }

        string text = m_reader.GetString(index);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            return value;
        }

        Fail(column, index, "a number");
        return 0f;
    }

    /// <summary>An enumeration value by its name, exactly as the enumeration spells it.</summary>
    public TEnum GetEnum<TEnum>(string column)
        where TEnum : struct, Enum
    {
        int index = ColumnIndex(column);
        if (index < 0)
        {
            return default;
        }

        string text = m_reader.GetString(index);
        // Names only: Enum.TryParse also takes any number, which would let a typo like 7 through.
        foreach (TEnum candidate in Enum.GetValues<TEnum>())
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.Ordinal))
            {
                return candidate;
            }
        }

        Fail(column, index, "one of " + string.Join(", ", Enum.GetNames<TEnum>()));
        return default;
    }

    private int ColumnIndex(string column)
    {
        if (m_reader.TryGetFieldIndex(column, out int index))
        {
            return index;
        }

        m_errors.Add(new SheetError(FileName, Line, $"no column '{column}'"));
        return -1;
    }

    private void Fail(string column, int index, string expected)
    {
        string text = m_reader.GetString(index);
        string shown = text.Length == 0 ? "an empty value" : $"'{text}'";
        m_errors.Add(new SheetError(FileName, Line, $"{shown} in column {column} is not {expected}"));
    }
}
