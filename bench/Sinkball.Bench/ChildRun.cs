using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// Starts a program built next to the bench (the game, the bare window, or the bench itself for
/// a window benchmark that needs a process of its own), each the same way, as the built program
/// a player would start; hands it the launch moment and reads the "probe key=value" lines it
/// prints.
/// </summary>
internal sealed class ChildRun
{
    public const string ProbeVariable = "SINKBALL_PROBE";
    public const string LaunchTimestampVariable = "SINKBALL_LAUNCH_TIMESTAMP";

    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);

    private ChildRun(Dictionary<string, string> figures, string output, double wallMs)
    {
        Figures = figures;
        Output = output;
        WallMs = wallMs;
    }

    public Dictionary<string, string> Figures { get; }

    public string Output { get; }

    /// <summary>Process start to exit, as the bench saw it.</summary>
    public double WallMs { get; }

    public double Number(string key) =>
        Figures.TryGetValue(key, out string? text) ? double.Parse(text, CultureInfo.InvariantCulture)
        : throw new InvalidOperationException($"the run printed no {key}:\n{Output}");

    public string Text(string key) =>
        Figures.TryGetValue(key, out string? text) ? text : throw new InvalidOperationException($"the run printed no {key}:\n{Output}");

    /// <summary>Runs the program to its end; a non-zero exit is an error that carries its output.</summary>
    public static ChildRun Start(string program, string? display, params string[] args) =>
        Start(program, display, expectZeroExit: true, args);

    public static ChildRun Start(string program, string? display, bool expectZeroExit, params string[] args)
    {
        var start = StartInfo(program);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        start.Environment[ProbeVariable] = "1";
        long launch = Stopwatch.GetTimestamp();
        start.Environment[LaunchTimestampVariable] = launch.ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish in {s_timeout.TotalMinutes} minutes");
        }

        double wall = Stopwatch.GetElapsedTime(launch).TotalMilliseconds;
        string output = stdout.Result + stderr.Result;
        if (expectZeroExit && process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited with {process.ExitCode}:\n{output}");
        }

        var figures = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["exit-code"] = process.ExitCode.ToString(CultureInfo.InvariantCulture),
        };
        foreach (string line in stdout.Result.Split('\n'))
        {
            if (!line.StartsWith("probe ", StringComparison.Ordinal))
            {
                continue;
            }

            foreach (string pair in line["probe ".Length..].Trim().Split(' '))
            {
                int eq = pair.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0)
                {
                    figures[pair[..eq]] = pair[(eq + 1)..];
                }
            }
        }

        return new ChildRun(figures, output, wall);
    }

    /// <summary>The program's own launcher when the build made one, else `dotnet program.dll`; a full path is started as it is.</summary>
    private static ProcessStartInfo StartInfo(string program)
    {
        string host = Path.IsPathRooted(program) ? program : Path.Combine(AppContext.BaseDirectory, program);
        string dll = host + ".dll";
        ProcessStartInfo start;
        if (File.Exists(host))
        {
            start = new ProcessStartInfo(host);
        }
        else if (File.Exists(dll))
        {
            start = new ProcessStartInfo("dotnet");
            start.ArgumentList.Add(dll);
        }
        else
        {
            throw new FileNotFoundException($"{program} is not built next to the bench", dll);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return start;
    }
}
