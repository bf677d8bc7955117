using System.Text;
using System.Text.Json;

namespace Sinkball.Game.Board.LevelFiles;

/// <summary>Reads a JSON text into <see cref="LevelJsonNode"/>s that remember their lines.</summary>
internal static class LevelJsonReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        // Level files are written by hand: let a designer leave a note or a trailing comma.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads <paramref name="json"/>; a broken text throws <see cref="JsonException"/> with its line.</summary>
    public static LevelJsonNode Read(string json)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        int[] lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        if (!reader.Read())
        {
            throw new JsonException("the file is empty", null, 0, 0);
        }

        LevelJsonNode root = ReadValue(ref reader, lineStarts);
        if (reader.Read())
        {
            // Utf8JsonReader reports text after the value itself; this is for safety only.
            throw new JsonException("text after the end of the level", null, LineOf(lineStarts, reader.TokenStartIndex) - 1, 0);
        }

        return root;
    }

    private static LevelJsonNode ReadValue(ref Utf8JsonReader reader, int[] lineStarts)
    {
        int line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var node = new LevelJsonNode(JsonValueKind.Object, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int nameLine = LineOf(lineStarts, reader.TokenStartIndex);
                    string name = reader.GetString() ?? string.Empty;
                    reader.Read();
                    node.Properties.Add(new LevelJsonProperty(name, nameLine, ReadValue(ref reader, lineStarts)));
                }

                return node;
            }

            case JsonTokenType.StartArray:
            {
                var node = new LevelJsonNode(JsonValueKind.Array, line);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    node.Items.Add(ReadValue(ref reader, lineStarts));
                }

                return node;
            }

            case JsonTokenType.String:
                return new LevelJsonNode(JsonValueKind.String, line) { Text = reader.GetString() ?? string.Empty };

            case JsonTokenType.Number:
            {
                // Whole numbers are told by their value; only other numbers keep their text, for messages.
                if (reader.TryGetInt32(out int value))
                {
                    return new LevelJsonNode(JsonValueKind.Number, line) { Integer = value };
                }

                return new LevelJsonNode(JsonValueKind.Number, line) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            }

            case JsonTokenType.True:
                return new LevelJsonNode(JsonValueKind.True, line);

            case JsonTokenType.False:
                return new LevelJsonNode(JsonValueKind.False, line);

            default:
                return new LevelJsonNode(JsonValueKind.Null, line);
        }
    }

    private static int[] LineStarts(byte[] bytes)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return [.. starts];
    }

    /// <summary>The 1-based line of a byte offset.</summary>
    private static int LineOf(int[] lineStarts, long offset)
    {
        int index = Array.BinarySearch(lineStarts, (int)offset);
        return index >= 0 ? index + 1 : ~index;
    }
}
