namespace Sinkball.Engine.Storage;

/// <summary>
/// One preference as the store holds it in memory, typed so that holding it boxes nothing: a
/// value of a type (a change not yet written, or a row read from the database), or no value at
/// all (a deletion not yet written, or a key the database is known not to hold).
/// </summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceType type, long integer, double real, string? text, bool isNull)
    {
        Exists = true;
        Type = type;
        Integer = integer;
        Real = real;
        Text = text;
        IsNull = isNull;
    }

    /// <summary>No value under the key.</summary>
    public static PreferenceValue None => default;

    /// <summary>False for a deletion or a key not stored.</summary>
    public bool Exists { get; }

    /// <summary>The type tag stored beside the value (a row edited by hand may carry any number).</summary>
    public PreferenceType Type { get; }

    public long Integer { get; }

    public double Real { get; }

    public string? Text { get; }

    /// <summary>The value column is NULL (SQLite keeps a NaN float so).</summary>
    public bool IsNull { get; }

    public static PreferenceValue OfInt(int value) => new(PreferenceType.Int, value, 0, null, false);

    // Widened to double, which holds every float exactly; NaN is kept as NULL, as SQLite would store it.
    public static PreferenceValue OfFloat(float value) => new(PreferenceType.Float, 0, value, null, float.IsNaN(value));

    public static PreferenceValue OfString(string value) => new(PreferenceType.String, 0, 0, value, false);

    /// <summary>A row as read back: only the part its type tag names is kept, as the typed reads use only that.</summary>
    public static PreferenceValue OfRow(PreferenceType type, long integer, double real, string? text, bool isNull) =>
        new(type, integer, real, text, isNull);

    /// <summary>True, with the value, for an integer within the range of an int.</summary>
    public bool TryGetInt(out int value)
    {
        bool fits = Exists && Type == PreferenceType.Int && !IsNull && Integer is >= int.MinValue and <= int.MaxValue;
        value = fits ? (int)Integer : 0;
        return fits;
    }

    public float GetFloat(float defaultValue) =>
        !Exists || Type != PreferenceType.Float ? defaultValue : IsNull ? float.NaN : (float)Real;

    public string GetString(string defaultValue) =>
        Exists && Type == PreferenceType.String && !IsNull && Text != null ? Text : defaultValue;
}
