using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// Starts a program built next to the bench as `dotnet NAME.dll ...`, the same way for the game and
/// the bare window, handing it the launch moment, and reads the "probe key=value" lines it prints.
/// </summary>
internal sealed class ChildRun
{
    private ChildRun(Dictionary<string, string> figures, string output)
    {
        Figures = figures;
        Output = output;
    }

    public Dictionary<string, string> Figures { get; }

    public string Output { get; }

    public double Number(string key) =>
        Figures.TryGetValue(key, out string? text) ? double.Parse(text, CultureInfo.InvariantCulture)
        : throw new InvalidOperationException($"the run printed no {key}:\n{Output}");

    public static ChildRun Start(string assembly, string display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["SINKBALL_PROBE"] = "1";
        start.Environment["SINKBALL_LAUNCH_TIMESTAMP"] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{dll} did not start");
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{assembly} did not finish in two minutes");
        }

        string output = stdout + stderr.Result;
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{assembly} exited with {process.ExitCode}:\n{output}");
        }

        var figures = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in stdout.Split('\n'))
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

        return new ChildRun(figures, output);
    }
}
