using System.Diagnostics.CodeAnalysis;

namespace Sinkball.Game.Board.LevelFiles;

/// <summary>
/// Reads level files (the format is described in assets/Levels/README.md). Every problem of a
/// file is reported, each with the file name and the line where the offending value stands.
/// </summary>
public static class LevelFileParser
{
    /// <summary>Parses a level; throws a <see cref="LevelFileException"/> listing every problem.</summary>
    public static LevelFile Parse(string json, string fileName)
    {
        if (TryParse(json, fileName, out LevelFile? level, out IReadOnlyList<LevelFileError> errors))
        {
            return level;
        }

        throw new LevelFileException(errors);
    }

    /// <summary>Parses a level; on failure <paramref name="errors"/> lists every problem.</summary>
    public static bool TryParse(string json, string fileName, [NotNullWhen(true)] out LevelFile? level, out IReadOnlyList<LevelFileError> errors)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        var reader = new LevelFileReader(fileName);
        level = reader.Read(json);
        errors = reader.Errors;
        return level is not null;
    }
}
