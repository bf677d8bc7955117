using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Quality;

/// <summary>
/// The built game (next to the runs) started as a child that plays by itself: its autoplay mode,
/// switched on by the environment, reports each save and each new board on standard output,
/// and the lines are collected as they come.
/// </summary>
internal sealed class GameChild : IDisposable
{
    public const string SavedPrefix = "autoplay saved ";
    public const string BoardPrefix = "autoplay board ";

    private readonly Process m_process;
    private readonly object m_lock = new();
    private readonly List<string> m_errors = new();
    private int m_savedLevel;
    private int m_savedCoins;
    private int m_saves;
    private int m_boards;

    private GameChild(Process process)
    {
        m_process = process;
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains("[error]", StringComparison.Ordinal))
            {
                lock (m_lock)
                {
                    m_errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Sinkball.dll");

    /// <summary>Called with each board line as it arrives (on a reader thread).</summary>
    public Action<string>? BoardLine { get; set; }

    public int Pid => m_process.Id;

    public bool HasExited => m_process.HasExited;

    public int ExitCode => m_process.ExitCode;

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (m_lock)
            {
                return m_errors.ToList();
            }
        }
    }

    /// <summary>The level and coins of the last save the game reported as on disk (0, 0 before any).</summary>
    public (int Level, int Coins, int Saves) LastSaved
    {
        get
        {
            lock (m_lock)
            {
                return (m_savedLevel, m_savedCoins, m_saves);
            }
        }
    }

    public int Boards
    {
        get
        {
            lock (m_lock)
            {
                return m_boards;
            }
        }
    }

    /// <summary>Starts the game on a data folder, playing "fast" (hidden, unthrottled) or "1" (the window as it is).</summary>
    public static GameChild Start(string display, string dataFolder, string mode, int levels = 0, string window = "540x960")
    {
        if (!File.Exists(GameAssembly))
        {
            throw new InvalidOperationException($"the game is not built next to the quality runs: {GameAssembly}");
        }

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (string a in new[] { GameAssembly, "--data-dir", dataFolder, "--window", window })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment["SINKBALL_AUTOPLAY"] = mode;
        start.Environment["SINKBALL_AUTOPLAY_LEVELS"] = levels.ToString(CultureInfo.InvariantCulture);
        start.Environment.Remove("SINKBALL_PROBE");
        return new GameChild(Process.Start(start) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>kill -9, then waits until the output is read to its end, so every line printed before the kill is counted.</summary>
    public void Kill()
    {
        try
        {
            m_process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }

        m_process.WaitForExit();
    }

    /// <summary>Waits until the game has reported <paramref name="count"/> boards (or has exited); false on timeout.</summary>
    public bool WaitForBoards(int count, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (m_lock)
        {
            while (m_boards < count && !m_process.HasExited)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(m_lock, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
            }

            return m_boards >= count;
        }
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!m_process.WaitForExit(timeout))
        {
            return false;
        }

        m_process.WaitForExit();
        return true;
    }

    public void Dispose() => m_process.Dispose();

    /// <summary>The value of "key=" in a report line.</summary>
    public static long Field(string line, string key)
    {
        int at = line.IndexOf(" " + key + "=", StringComparison.Ordinal);
        if (at < 0)
        {
            throw new FormatException($"no {key} in '{line}'");
        }

        int from = at + key.Length + 2;
        int to = line.IndexOf(' ', from);
        return long.Parse(line.AsSpan(from, (to < 0 ? line.Length : to) - from), CultureInfo.InvariantCulture);
    }

    // The host that runs this program; the CLI passes its path down.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private void OnLine(string? line)
    {
        if (line == null)
        {
            return;
        }

        if (line.StartsWith(SavedPrefix, StringComparison.Ordinal))
        {
            var fields = " " + line[SavedPrefix.Length..];
            lock (m_lock)
            {
                m_savedLevel = (int)Field(fields, "level");
                m_savedCoins = (int)Field(fields, "coins");
                m_saves++;
            }
        }
        else if (line.StartsWith(BoardPrefix, StringComparison.Ordinal))
        {
            lock (m_lock)
            {
                m_boards++;
                Monitor.PulseAll(m_lock);
            }

            BoardLine?.Invoke(" " + line[BoardPrefix.Length..]);
        }
    }
}
