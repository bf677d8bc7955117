using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// The built game started as its own process and left running in real time, for tests that
/// drive it from outside as a player or the system would: real X input (xdotool), signals, the
/// window system taking the window away.
/// </summary>
public sealed class RunningGame : IDisposable
{
    private static readonly TimeSpan s_startTimeout = TimeSpan.FromSeconds(60);
    private readonly Process m_process;
    private readonly StringBuilder m_stdout = new();
    private readonly StringBuilder m_stderr = new();

    private RunningGame(Process process, string display, string? dataFolder)
    {
        m_process = process;
        Display = display;
        DataFolder = dataFolder;
        process.OutputDataReceived += (_, e) => Append(m_stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(m_stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Display { get; }

    /// <summary>The data folder given with --data-dir, if one was.</summary>
    public string? DataFolder { get; }

    public bool HasExited => m_process.HasExited;

    public int ProcessId => m_process.Id;

    public string LogFile => Path.Combine(DataFolder ?? throw new InvalidOperationException("started without --data-dir"), "sinkball.log");

    /// <summary>The X window id, once <see cref="StartShown"/> has found it.</summary>
    public string? Window { get; private set; }

    public string Stdout => Read(m_stdout);

    public string Stderr => Read(m_stderr);

    public static RunningGame Start(string display, params string[] args)
    {
        Assert.True(File.Exists(GameProcess.GameAssembly), $"the game is not built next to the tests: {GameProcess.GameAssembly}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(GameProcess.GameAssembly);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("SINKBALL_PROBE");
        int data = Array.IndexOf(args, "--data-dir");
        return new RunningGame(Process.Start(start)!, display, data >= 0 && data + 1 < args.Length ? args[data + 1] : null);
    }

    /// <summary>Starts the game with a data folder of its own and waits until its first frame is on screen and its window found.</summary>
    public static RunningGame StartShown(string display, string dataFolder, params string[] args)
    {
        var game = Start(display, ["--data-dir", dataFolder, .. args]);
        if (!game.WaitForLog("first frame shown", s_startTimeout))
        {
            Assert.Fail($"the game showed no frame within {s_startTimeout.TotalSeconds} s\n{game.Stdout}{game.Stderr}\n{game.ReadLog()}");
        }

        string found = game.XDoTool("search", "--sync", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture));
        game.Window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
        return game;
    }

    /// <summary>Waits for the game to end by itself; the run's result.</summary>
    public GameProcess WaitForExit(TimeSpan timeout)
    {
        if (!m_process.WaitForExit(timeout))
        {
            m_process.Kill(entireProcessTree: true);
            m_process.WaitForExit();
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s\n{Stdout}{Stderr}");
        }

        // Without a timeout this also waits for the last of the output.
        m_process.WaitForExit();
        return new GameProcess(m_process.ExitCode, Stdout, Stderr);
    }

    /// <summary>A real click of the X server in the game's window, at a point of the window.</summary>
    public void Click(string display, float x, float y)
    {
        string window = Xdotool(display, "search", "--sync", "--pid", m_process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Xdotool(display, "mousemove", "--window", window, Coordinate(x), Coordinate(y));
        Thread.Sleep(50);

        // Held for a few frames, as a finger or a hand on a mouse would.
        Xdotool(display, "mousedown", "1");
        Thread.Sleep(120);
        Xdotool(display, "mouseup", "1");
    }

    /// <summary>Waits for a line in the log file; false when the game exits or the time runs out first.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (ReadLog().Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (m_process.HasExited)
            {
                return ReadLog().Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(50);
        }

        return false;
    }

    public string ReadLog()
    {
        try
        {
            using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return string.Empty;
        }
    }

    /// <summary>Sends a signal by name ("TERM", "INT", "HUP") to the game.</summary>
    public void Signal(string name)
    {
        int number = name switch
        {
            "HUP" => 1,
            "INT" => 2,
            "TERM" => 15,
            _ => throw new ArgumentException("no such signal here: " + name, nameof(name)),
        };
        Assert.True(Posix.Kill(ProcessId, number) == 0, $"SIG{name} could not be sent to {ProcessId}");
    }

    /// <summary>Runs xdotool on the game's display and returns what it printed.</summary>
    public string XDoTool(params string[] args) => Xdotool(Display, args);

    public void Dispose()
    {
        try
        {
            if (!m_process.HasExited)
            {
                m_process.Kill(entireProcessTree: true);
                m_process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        m_process.Dispose();
    }

    private static string Coordinate(float value) => MathF.Round(value).ToString(CultureInfo.InvariantCulture);

    private static void Append(StringBuilder into, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (into)
        {
            into.Append(line).Append('\n');
        }
    }

    private static string Read(StringBuilder from)
    {
        lock (from)
        {
            return from.ToString();
        }
    }

    private static string Xdotool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(20_000), "xdotool did not finish: " + string.Join(' ', args));
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed with {process.ExitCode}: {error.Result}");
        return output.Result;
    }
}
