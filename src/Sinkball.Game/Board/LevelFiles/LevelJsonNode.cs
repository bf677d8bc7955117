using System.Text.Json;

namespace Sinkball.Game.Board.LevelFiles;

/// <summary>
/// A JSON value with the line it stands on. The parsed document of System.Text.Json forgets
/// positions, and every message about a level file needs one.
/// </summary>
internal sealed class LevelJsonNode
{
    private readonly string? m_text;

    // Values that hold none share these, never added to: most values of a level are numbers.
    private static readonly List<LevelJsonNode> s_noItems = [];
    private static readonly List<LevelJsonProperty> s_noProperties = [];

    public LevelJsonNode(JsonValueKind kind, int line)
    {
        Kind = kind;
        Line = line;
        Items = kind == JsonValueKind.Array ? [] : s_noItems;
        Properties = kind == JsonValueKind.Object ? [] : s_noProperties;
    }

    public JsonValueKind Kind { get; }

    public int Line { get; }

    /// <summary>
    /// The text of a string, or the literal text of a number; a whole 32-bit integer keeps only
    /// its value, and its digits are written out when they are asked for (messages, settings).
    /// </summary>
    public string Text
    {
        get => m_text ?? (Integer is int value ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);
        init => m_text = value;
    }

    /// <summary>The value of a number that is a whole 32-bit integer.</summary>
    public int? Integer { get; init; }

    /// <summary>The values of an array (empty for any other value).</summary>
    public List<LevelJsonNode> Items { get; }

    /// <summary>The members of an object (empty for any other value).</summary>
    public List<LevelJsonProperty> Properties { get; }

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
