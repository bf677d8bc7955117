namespace Sinkball.Game.Board.LevelFiles;

/// <summary>One problem of a level file, at a line of the file.</summary>
public sealed record LevelFileError(string FileName, int Line, string Message)
{
    public override string ToString() => $"{FileName}:{Line}: {Message}";
}
