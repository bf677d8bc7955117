/*
 * Turns the argument list into an Options object, or throws CommandLineException with a message
 * for the first mistake found. Parse works in two passes: the loop reads the options one by one
 * through the small helpers, then the checks that depend on several options run once all are
 * known. That is why options may come in any order. Value shares the loop's index, so an option
 * and its separate value are consumed together. HelpText is built apart from parsing and also
 * lists the commands in ToolCommands.
 */
using System.Globalization;
using Sinkball.Engine.Hosting;

namespace Sinkball;

/// <summary>
/// Reads the options of the game itself (tools have their own, see <see cref="ToolCommands"/>).
/// Everything that can be checked without a window is checked here, the script included, so a
/// mistake is reported before anything opens.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// AnalyticsCommand returns this code as well, and the help text spells it out as 2, so the
    /// three must change together.
    /// </summary>
    public const int ExitUsage = 2;

    private const int MinWindowSide = 64;
    private const int MaxWindowSide = 8192;

    /// <summary>
    /// Built once, when the class's static members are initialised, so it shows the tools as
    /// ToolCommands.All held them at that moment.
    /// </summary>
    public static string HelpText { get; } = BuildHelp();

    public static Options Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Only names with two dashes are split, so "-h=x" stays whole and is refused as
            // unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (!name.StartsWith('-'))
            {
                throw new CommandLineException($"unexpected argument '{arg}'");
            }

            if (name is "-h")
            {
                // Renamed before the duplicate check, so "-h --help" is reported as given twice.
                name = "--help";
            }

            if (!IsKnown(name))
            {
                throw new CommandLineException($"unknown option '{name}'");
            }

            if (!seen.Add(name))
            {
                throw new CommandLineException($"{name} is given twice");
            }

            switch (name)
            {
                case "--help":
                    NoValue(name, inlineValue);
                    options.Help = true;
                    break;
                case "--dev":
                    NoValue(name, inlineValue);
                    options.Developer = true;
                    break;
                case "--verbose":
                    NoValue(name, inlineValue);
                    options.Verbose = true;
                    break;
                case "--data-dir":
                    options.DataDir = NonEmpty(name, Value(args, ref i, name, inlineValue));
                    break;
                case "--window":
                    ParseWindow(Value(args, ref i, name, inlineValue), options);
                    break;
                case "--frames":
                    options.Frames = ParseFrames(Value(args, ref i, name, inlineValue));
                    break;
                case "--screenshot":
                    options.Screenshot = NonEmpty(name, Value(args, ref i, name, inlineValue));
                    break;
                case "--script":
                    options.ScriptPath = NonEmpty(name, Value(args, ref i, name, inlineValue));
                    break;
            }
        }

        // Help skips the checks below, so a missing script file does not stop it from being shown.
        // Mistakes caught in the loop still win over it.
        if (options.Help)
        {
            return options;
        }

        if (options.ScriptPath != null)
        {
            try
            {
                options.Script = InputScript.Load(options.ScriptPath);
                // Has to wait until the loop is over: "--window" may come after "--script", and
                // clicks are checked against the final size.
                options.Script.CheckClicksInside(options.Width, options.Height);
                options.Script.CheckScreenshotFolders();
            }
            catch (InputScriptException e)
            {
                // Rewrapped so that a script mistake reaches the caller as the same exception type
                // as any other bad option, with the cause kept inside.
                throw new CommandLineException(e.Message, e);
            }
        }

        // LastFrame can come from the script as well as from "--frames", so this test must follow
        // the loading of the script.
        if (options.Screenshot != null && options.LastFrame == null)
        {
            throw new CommandLineException("--screenshot saves the last frame, so it needs --frames N or a script that quits");
        }

        if (options.Screenshot != null && InputScript.MissingFolder(options.Screenshot) is { } folder)
        {
            throw new CommandLineException($"--screenshot {options.Screenshot}: the folder {folder} does not exist");
        }

        return options;
    }

    /// <summary>
    /// Keep this list in step with the switch in Parse: a name added only here would be accepted
    /// and then do nothing, and one added only there would be refused as unknown.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--help" or "--dev" or "--verbose" or "--data-dir" or "--window" or "--frames" or "--screenshot" or "--script";

    private static void NoValue(string name, string? inlineValue)
    {
        if (inlineValue != null)
        {
            throw new CommandLineException($"{name} takes no value");
        }
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inlineValue)
    {
        // An inline value is taken as it stands, even when empty or starting with "--"; callers
        // that cannot use an empty one pass the result through NonEmpty.
        if (inlineValue != null)
        {
            return inlineValue;
        }

        // "--frames --dev" is a forgotten value, not a value "--dev".
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineException($"{name} needs a value");
        }

        // Moves Parse's own index through the ref, otherwise the loop would read the value again
        // as an argument.
        return args[++i];
    }

    private static string NonEmpty(string name, string value) =>
        value.Length == 0 ? throw new CommandLineException($"{name} needs a value") : value;

    private static void ParseWindow(string value, Options options)
    {
        // "540x960" and "540X960" both give two parts. "540x960x2" gives three and "x960" has an
        // empty first part, so both are refused.
        string[] parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            throw new CommandLineException($"--window: '{value}' is not WIDTHxHEIGHT, e.g. 540x960");
        }

        // Both limits are allowed, and the options are set only after both sides pass.
        if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
        {
            throw new CommandLineException($"--window: {width}x{height} is out of range; each side is {MinWindowSide} to {MaxWindowSide} pixels");
        }

        options.Width = width;
        options.Height = height;
    }

    private static int ParseFrames(string value)
    {
        // Signs, spaces and numbers beyond an int fail the parse; the test against 1 then catches
        // zero.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
        {
            throw new CommandLineException($"--frames: '{value}' is not a whole number from 1");
        }

        return frames;
    }

    private static string BuildHelp()
    {
        var text = new System.Text.StringBuilder();
        text.Append("""
            Sinkball: a 3D puzzle game.

            Usage: Sinkball [options]
                   Sinkball COMMAND [arguments]

            Options:
              --data-dir DIR      where progress, settings and the log are kept
                                  (default: the per-user data folder, e.g. ~/.local/share/Sinkball)
              --window WxH        window size in pixels (default 540x960)
              --frames N          quit after N frames
              --screenshot FILE   save the last frame as a PNG (needs --frames or a script that quits)
              --script FILE       play timed input from a file; frames then step a fixed 1/60 s
              --dev               developer mode: the settings button opens the developer panel,
                                  and the frame rate is shown
              --verbose           every log line on the console too (by default: the start
                                  line, warnings and errors; the log file keeps every line)
              --help              show this help

            Script lines (FRAME is the 1-based frame; blank lines and lines starting with # are skipped):
              FRAME click X Y         press at window pixel (X, Y), release in the next frame
              FRAME key NAME          press a key: Enter, Space, Escape, Backspace, Delete, Tab, Up,
                                      Down, Left, Right, Home, End, A-Z, D0-D9, F1-F12 (letters,
                                      digits and Space type their character too)
              FRAME screenshot FILE   save that frame as a PNG
              FRAME quit              stop after that frame

            """);
        if (ToolCommands.All.Count > 0)
        {
            text.Append("Commands:\n");
            foreach (var tool in ToolCommands.All)
            {
                // The name is padded to 20 characters so the summaries line up; a longer name
                // pushes its summary to the right.
                text.Append(CultureInfo.InvariantCulture, $"  {tool.Name,-20}{tool.Summary}\n");
            }

            text.Append('\n');
        }

        text.Append("Exit codes: 0 done, 1 failed, 2 bad command line or script.\n");
        return text.ToString();
    }
}
