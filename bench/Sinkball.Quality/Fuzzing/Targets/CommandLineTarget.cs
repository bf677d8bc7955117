using System.Text;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>Command lines (the arguments one to a NUL-separated line), read as the executable reads them; tools are looked up, not run.</summary>
internal sealed class CommandLineTarget : IFuzzTarget
{
    public CommandLineTarget(string scriptFile)
    {
        Seeds = new[]
        {
            new[] { "--data-dir", "saves", "--window", "540x960", "--frames", "10", "--screenshot", "end.png" },
            new[] { "--window=480x800", "--frames=3", "--dev", "--verbose" },
            new[] { "--script", scriptFile, "--window", "540x960" },
            new[] { "--script=" + scriptFile, "--frames", "100", "--screenshot=last.png", "--data-dir=" },
            new[] { "levels", "check" },
            new[] { "--help" },
            Array.Empty<string>(),
        }.Select(args => Encoding.UTF8.GetBytes(string.Join('\0', args))).ToArray();
    }

    public string Name => "command lines";

    public string FileName => "command line";

    public bool HasLines => false;

    public IReadOnlyList<byte[]> Seeds { get; }

    public IReadOnlyList<string> Run(byte[] input)
    {
        string joined = Encoding.UTF8.GetString(input);
        string[] args = joined.Length == 0 ? Array.Empty<string>() : joined.Split('\0');
        if (ToolCommands.IsToolCommandLine(args))
        {
            return ToolCommands.Find(args) == null ? new[] { "command line: unknown command" } : Array.Empty<string>();
        }

        try
        {
            CommandLine.Parse(args);
            return Array.Empty<string>();
        }
        catch (CommandLineException e)
        {
            // The executable prints "sinkball: " and the message; a script's own faults name the script.
            return new[] { "command line: " + e.Message };
        }
    }

    /// <summary>A message about a command line must name the argument it is about.</summary>
    public string? Judge(string message, byte[] input)
    {
        string body = message["command line: ".Length..];
        foreach (string arg in Encoding.UTF8.GetString(input).Split('\0'))
        {
            // An option, its value, or (an empty one) the quotes that show it.
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            bool inline = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0;
            foreach (string part in inline ? new[] { arg[..equals], arg[(equals + 1)..] } : new[] { arg })
            {
                if ((part.Length > 0 && body.Contains(part, StringComparison.Ordinal)) || (part.Length == 0 && body.Contains("''", StringComparison.Ordinal)))
                {
                    return null;
                }
            }
        }

        return body.Length > 0 && body.Contains("unknown command", StringComparison.Ordinal) ? null : "names none of the arguments";
    }
}
