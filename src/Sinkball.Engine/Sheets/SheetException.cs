namespace Sinkball.Engine.Sheets;

/// <summary>A sheet that could not be loaded; lists every problem found, each with its file and line.</summary>
public sealed class SheetException : Exception
{
    public SheetException()
        : this([])
    {
    }

    public SheetException(string message)
        : base(message)
    {
        Errors = [];
    }

    public SheetException(string message, Exception innerException)
        : base(message, innerException)
    {
        Errors = [];
    }

    public SheetException(IReadOnlyList<SheetError> errors)
        : base(errors.Count == 0 ? "sheet error" : string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<SheetError> Errors { get; }
}
