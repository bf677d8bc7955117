using System.Text.Json;

namespace Sinkball.Game.Board.LevelFiles;

/// <summary>
/// A JSON value with the line it stands on. The parsed document of System.Text.Json forgets
/// positions, and every message about a level file needs one.
/// </summary>
internal sealed class LevelJsonNode
{
    public LevelJsonNode(JsonValueKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonValueKind Kind { get; }

    public int Line { get; }

    /// <summary>The text of a string, or the literal text of a number.</summary>
    public string Text { get; init; } = string.Empty;

    /// <summary>The value of a number that is a whole 32-bit integer.</summary>
    public int? Integer { get; init; }

    public List<LevelJsonNode> Items { get; } = [];

    public List<LevelJsonProperty> Properties { get; } = [];

    /// <summary>How the value reads in a message: its text for strings and numbers, else its kind.</summary>
    public string Describe() => Kind switch
    {
        JsonValueKind.String => $"\"{Text}\"",
        JsonValueKind.Number => Text,
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };
}
