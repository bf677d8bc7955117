/*
 * Carries the problems of a rejected level file, both as a list and as text; the constructors that
 * take a message leave the list empty.
 */
namespace Sinkball.Game.Board.LevelFiles;

/// <summary>A level file that cannot be played; lists every problem found in it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException()
        : this([])
    {
    }

    public LevelFileException(string message)
        : base(message)
    {
        Errors = [];
    }

    public LevelFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        Errors = [];
    }

    /// <summary>
    /// Puts each error on its own line; an empty list gives a fixed message.
    /// </summary>
    public LevelFileException(IReadOnlyList<LevelFileError> errors)
        : base(errors.Count == 0 ? "bad level file" : string.Join(Environment.NewLine, errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LevelFileError> Errors { get; }
}
