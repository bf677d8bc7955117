namespace Sinkball.Engine.Sheets;

/// <summary>One problem in a sheet, at a line of its file (0 when it is not tied to a line).</summary>
public sealed record SheetError(string FileName, int Line, string Message)
{
    public override string ToString() =>
        Line > 0 ? $"{FileName}:{Line}: {Message}" : $"{FileName}: {Message}";
}
