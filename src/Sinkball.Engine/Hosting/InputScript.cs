using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Input;

namespace Sinkball.Engine.Hosting;

/// <summary>
/// Timed input for automated runs, one command a line:
/// <c>FRAME click X Y</c>, <c>FRAME key NAME</c>, <c>FRAME screenshot FILE</c>, <c>FRAME quit</c>.
/// FRAME is the 1-based frame the command acts in; frames never go back. Blank lines and lines
/// starting with '#' are ignored. Every fault is reported as "source:line: what is wrong".
/// </summary>
public sealed class InputScript
{
    /// <summary>A script is read a line at a time and refused past this size, so a wrong file (a device, a video) cannot eat the memory.</summary>
    public const int MaxCharacters = 1 << 20;

    public const int MaxLineLength = 1000;

    private static readonly Dictionary<string, Key> s_keys = BuildKeyNames();

    private InputScript(string source, List<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
        foreach (var c in commands)
        {
            if (c.Kind == ScriptCommandKind.Quit)
            {
                QuitFrame = c.Frame;
                break;
            }
        }
    }

    /// <summary>The name errors use for this script (the file as the user gave it).</summary>
    public string Source { get; }

    /// <summary>The commands in script order, which is also frame order.</summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The frame after which the run stops, or null when the script leaves the run going.</summary>
    public int? QuitFrame { get; }

    /// <summary>Reads and parses a script file; a missing or unreadable file is an error too.</summary>
    public static InputScript Load(string path, string? source = null)
    {
        source ??= path;
        try
        {
            using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(reader, source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{source}: cannot read the script ({e.Message})", e);
        }
    }

    public static InputScript Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = new StringReader(text);
        return Parse(reader, source);
    }

    /// <summary>Parses a script a line at a time, within <see cref="MaxCharacters"/> and <see cref="MaxLineLength"/>.</summary>
    public static InputScript Parse(TextReader reader, string source)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var commands = new List<ScriptCommand>();
        int lineNumber = 0;
        int lastFrame = 0;
        ScriptCommand? quit = null;
        var buffer = new System.Text.StringBuilder();
        long read = 0;
        for (string? raw = ReadLine(reader, buffer, source, lineNumber + 1, ref read); raw != null; raw = ReadLine(reader, buffer, source, lineNumber + 1, ref read))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var command = ParseLine(line, source, lineNumber);
            if (command.Frame < lastFrame)
            {
                throw Fail(source, lineNumber, $"frame {command.Frame} comes before frame {lastFrame} of an earlier line; frames must not go back");
            }

            if (quit != null && command.Frame > quit.Frame)
            {
                throw Fail(source, lineNumber, $"frame {command.Frame} never comes: the script quits at frame {quit.Frame} (line {quit.Line})");
            }

            lastFrame = command.Frame;
            if (command.Kind == ScriptCommandKind.Quit)
            {
                quit ??= command;
            }

            commands.Add(command);
        }

        return new InputScript(source, commands);
    }

    /// <summary>Checks that the folder of every screenshot is there: a run makes no folders (relative names are from the current folder).</summary>
    public void CheckScreenshotFolders()
    {
        foreach (var c in Commands)
        {
            if (c.Kind == ScriptCommandKind.Screenshot && MissingFolder(c.File) is { } folder)
            {
                throw Fail(Source, c.Line, $"screenshot {c.File}: the folder {folder} does not exist");
            }
        }
    }

    /// <summary>The folder a file would be written to when it is not there (or cannot be named), else null.</summary>
    public static string? MissingFolder(string file)
    {
        string? folder;
        try
        {
            folder = Path.GetDirectoryName(Path.GetFullPath(file));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return file;
        }

        return folder == null || Directory.Exists(folder) ? null : folder;
    }

    /// <summary>Checks that every click lands inside a screen of this size.</summary>
    public void CheckClicksInside(int width, int height)
    {
        foreach (var c in Commands)
        {
            if (c.Kind == ScriptCommandKind.Click && (c.Point.X >= width || c.Point.Y >= height))
            {
                throw Fail(Source, c.Line, string.Create(
                    CultureInfo.InvariantCulture,
                    $"click at ({c.Point.X}, {c.Point.Y}) is outside the {width}x{height} window"));
            }
        }
    }

    private static ScriptCommand ParseLine(string line, string source, int lineNumber)
    {
        // Screenshot takes the rest of the line as its file name, so split only as far as needed.
        string[] head = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
        if (!int.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw Fail(source, lineNumber, $"'{head[0]}' is not a frame number (a whole number from 1)");
        }

        if (head.Length < 2)
        {
            throw Fail(source, lineNumber, "missing command after the frame number (click, key, screenshot or quit)");
        }

        string name = head[1];
        string rest = head.Length > 2 ? head[2].Trim() : string.Empty;
        string[] args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        if (name.Equals("click", StringComparison.OrdinalIgnoreCase))
        {
            ExpectArguments(args, 2, "click X Y", source, lineNumber);
            float x = ParseCoordinate(args[0], source, lineNumber);
            float y = ParseCoordinate(args[1], source, lineNumber);
            return new ScriptCommand(frame, ScriptCommandKind.Click, lineNumber) { Point = new Vector2(x, y) };
        }

        if (name.Equals("key", StringComparison.OrdinalIgnoreCase))
        {
            ExpectArguments(args, 1, "key NAME", source, lineNumber);
            if (!s_keys.TryGetValue(args[0], out var key))
            {
                throw Fail(source, lineNumber, $"unknown key '{args[0]}'");
            }

            return new ScriptCommand(frame, ScriptCommandKind.Key, lineNumber) { Key = key };
        }

        if (name.Equals("screenshot", StringComparison.OrdinalIgnoreCase))
        {
            if (rest.Length == 0)
            {
                throw Fail(source, lineNumber, "missing file: write 'screenshot FILE'");
            }

            return new ScriptCommand(frame, ScriptCommandKind.Screenshot, lineNumber) { File = rest };
        }

        if (name.Equals("quit", StringComparison.OrdinalIgnoreCase))
        {
            ExpectArguments(args, 0, "quit", source, lineNumber);
            return new ScriptCommand(frame, ScriptCommandKind.Quit, lineNumber);
        }

        throw Fail(source, lineNumber, $"unknown command '{name}' (click, key, screenshot or quit)");
    }

    private static void ExpectArguments(string[] args, int count, string usage, string source, int lineNumber)
    {
        if (args.Length < count)
        {
            throw Fail(source, lineNumber, $"missing arguments: write '{usage}'");
        }

        if (args.Length > count)
        {
            throw Fail(source, lineNumber, $"too many arguments: write '{usage}'");
        }
    }

    private static float ParseCoordinate(string text, string source, int lineNumber)
    {
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw Fail(source, lineNumber, $"'{text}' is not a pixel coordinate (a number from 0)");
        }

        return value;
    }

    /// <summary>The next line, or null at the end; a script past the limits is refused as soon as it is.</summary>
    private static string? ReadLine(TextReader reader, System.Text.StringBuilder line, string source, int lineNumber, ref long read)
    {
        line.Clear();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (++read > MaxCharacters)
            {
                throw Fail(source, lineNumber, string.Create(
                    CultureInfo.InvariantCulture,
                    $"the script runs past {MaxCharacters} characters here; a script is a short text file of commands"));
            }

            if (c == '\n')
            {
                return line.ToString();
            }

            if (c == '\r')
            {
                if (reader.Peek() == '\n')
                {
                    reader.Read();
                    read++;
                }

                return line.ToString();
            }

            if (line.Length == MaxLineLength)
            {
                throw Fail(source, lineNumber, string.Create(CultureInfo.InvariantCulture, $"the line is longer than {MaxLineLength} characters"));
            }

            line.Append((char)c);
        }

        return line.Length > 0 ? line.ToString() : null;
    }

    private static InputScriptException Fail(string source, int lineNumber, string what) =>
        new($"{source}:{lineNumber}: {what}");

    private static Dictionary<string, Key> BuildKeyNames()
    {
        // Names only: Enum.TryParse would also take "7" as a key.
        var keys = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                keys[key.ToString()] = key;
            }
        }

        return keys;
    }
}
