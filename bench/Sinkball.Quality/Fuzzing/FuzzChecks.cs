using System.Globalization;

namespace Sinkball.Quality.Fuzzing;

/// <summary>What a good message about a bad file says.</summary>
internal static class FuzzChecks
{
    /// <summary>Null when the message starts "file:" (or "file:line:" with a line the input has), else what is wrong with it.</summary>
    public static string? NamesFileAndLine(string message, string fileName, bool hasLines, byte[] input)
    {
        if (!message.StartsWith(fileName + ":", StringComparison.Ordinal))
        {
            return "does not start with the file name";
        }

        if (!hasLines)
        {
            return null;
        }

        var rest = message.AsSpan(fileName.Length + 1);
        int colon = rest.IndexOf(':');
        if (colon <= 0 || !int.TryParse(rest[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out int line))
        {
            return "names no line";
        }

        // Readers end lines at \n, \r\n or a lone \r; the most lines the text can have by any of them.
        int lines = 1;
        for (int i = 0; i < input.Length; i++)
        {
            lines += input[i] == (byte)'\n' || (input[i] == (byte)'\r' && (i + 1 == input.Length || input[i + 1] != (byte)'\n')) ? 1 : 0;
        }

        return line >= 1 && line <= lines ? null : $"names line {line} of a text of {lines} lines";
    }
}
