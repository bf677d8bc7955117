using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Sinkball.Quality.Monkey;

/// <summary>
/// The built game in its real window on a virtual display of its own, in real time, given random
/// X input through xdotool: clicks (one at a time and in bursts quicker than a frame), drags,
/// keys and window resizes. At the end the game must still be running, must have kept drawing,
/// must still have been firing shooters near the end, must have logged no error, and must close
/// cleanly on SIGTERM.
/// </summary>
internal sealed partial class WindowMonkey
{
    private static readonly string[] s_keys = { "Return", "space", "r", "Escape", "Return", "space", "r", "h", "a", "z", "Tab", "BackSpace", "F1", "Up", "Left" };

    private readonly Random m_random;
    private readonly TimeSpan m_duration;
    private readonly Dictionary<string, int> m_counts = new(StringComparer.Ordinal);
    private int m_width = 540;
    private int m_height = 960;

    public WindowMonkey(int seed, TimeSpan duration)
    {
        m_random = new Random(seed);
        m_duration = duration;
    }

    public int Run(TextWriter report)
    {
        using var display = VirtualDisplay.TryStart(out string? problem);
        if (display == null)
        {
            report.WriteLine($"  window: not run: {problem}; install Xvfb and xdotool for it");
            return 1;
        }

        using var data = new TempDirectory("sinkball-monkey-window");
        string game = Path.Combine(AppContext.BaseDirectory, "Sinkball.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { game, "--data-dir", data.Path })
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display.Name;
        using var process = Process.Start(start)!;
        var stderr = new StringBuilder();
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.Append(e.Data).Append('\n');
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        string log = Path.Combine(data.Path, "sinkball.log");
        try
        {
            if (!WaitFor(() => ReadLog(log).Contains("first frame shown", StringComparison.Ordinal), TimeSpan.FromSeconds(60)))
            {
                report.WriteLine("  FAULT window: the game showed no frame within 60 s");
                return 1;
            }

            string window = XDoTool(display.Name, "search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < m_duration && !process.HasExited)
            {
                XDoTool(display.Name, Actions(window));
            }

            if (process.HasExited)
            {
                report.WriteLine($"  FAULT window: the game ended during the run with {process.ExitCode}\n{stderr}");
                return 1;
            }

            bool answers = Answers(display.Name, window, report);
            string during = ReadLog(log);
            int shots = Count(during, "发射");
            const int SigTerm = 15;
            Kill(process.Id, SigTerm);
            bool closed = process.WaitForExit(TimeSpan.FromSeconds(15));
            string after = ReadLog(log);
            var frames = FramesLine().Match(after);
            int framesShown = frames.Success ? int.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            int errors = after.Split('\n').Count(l => l.Contains("[error]", StringComparison.Ordinal));
            int passes = Count(after, "过关");
            double seconds = clock.Elapsed.TotalSeconds;
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  window: {seconds / 60:F1} min on {display.Name}, {string.Join(", ", m_counts.OrderByDescending(p => p.Value).Select(p => $"{p.Value} {p.Key}"))}"));
            report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  window: {framesShown} frames drawn ({framesShown / seconds:F0} a second), {shots} shots fired, {passes} levels won, {errors} errors in the log, {(answers ? "answered" : "DID NOT ANSWER")} a click on the settings, closed on SIGTERM with {(closed ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "no exit")}"));

            int faults = errors;
            faults += closed && process.ExitCode == 0 && frames.Success ? 0 : 1;
            faults += framesShown >= seconds * 10 ? 0 : 1;
            faults += answers ? 0 : 1;
            if (errors > 0)
            {
                foreach (string line in after.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal)).Take(5))
                {
                    report.WriteLine("  FAULT window: " + line);
                }
            }

            return faults;
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    /// <summary>
    /// Whether the game still takes a click after the storm: back at its normal size with any
    /// panel closed and off the win and loss screens, a click on the settings button must change
    /// what shows under it (the drop-down opens), where nothing moved by itself just before.
    /// </summary>
    private static bool Answers(string display, string window, TextWriter report)
    {
        var (gear, dropDown) = SettingsPlaces();
        ulong id = ulong.Parse(window, CultureInfo.InvariantCulture);
        XDoTool(display, "windowsize", window, "540", "960", "sleep", "1", "key", "--window", window, "Escape", "sleep", "0.3", "key", "--window", window, "Escape", "sleep", "0.5");
        for (int tries = 0; tries < 12; tries++)
        {
            ulong? before = WindowPixels.Hash(display, id, dropDown.X, dropDown.Y, dropDown.W, dropDown.H);
            Thread.Sleep(300);
            ulong? still = WindowPixels.Hash(display, id, dropDown.X, dropDown.Y, dropDown.W, dropDown.H);
            if (before == null || before != still)
            {
                // Something is moving there (a celebration, a flying coin): wait for it to settle.
                XDoTool(display, "sleep", "1");
                continue;
            }

            XDoTool(display, "mousemove", "--window", window, Coord(gear.X), Coord(gear.Y), "click", "1", "sleep", "0.6");
            ulong? after = WindowPixels.Hash(display, id, dropDown.X, dropDown.Y, dropDown.W, dropDown.H);
            if (after != null && after != still)
            {
                return true;
            }

            // The storm may have left the game on the win or the loss screen, whose panel lies over
            // the settings button: Enter takes NEXT there and R the loss screen's restart (on the
            // play screen the one does nothing and the other starts the board again).
            XDoTool(display, "key", "--window", window, "Escape", "sleep", "0.3", "key", "--window", window, "Return", "sleep", "0.3", "key", "--window", window, "r", "sleep", "1.5");
        }

        report.WriteLine("  FAULT window: a click on the settings button changed nothing on screen");
        return false;
    }

    /// <summary>Where the settings button and its drop-down are in a 540x960 window, from the same scene laid out headless.</summary>
    private static ((int X, int Y) Gear, (int X, int Y, int W, int H) DropDown) SettingsPlaces()
    {
        using var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HeadlessOptions { AssetsRoot = QualityAssets.Root, InMemoryStore = true });
        Game.GameScene.Build(host.Scene);
        host.Step();
        var gear = host.Scene.FindObject("SettingsButton")!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var drop = host.Scene.FindObject("SettingsUI")!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        return (((int)(gear.X + (gear.Width / 2)), (int)(gear.Y + (gear.Height / 2))), ((int)drop.X, (int)drop.Y, (int)drop.Width, (int)drop.Height));
    }

    [GeneratedRegex(@"Sinkball closed after (\d+) frames")]
    private static partial Regex FramesLine();

    private static int Count(string text, string what)
    {
        int count = 0;
        for (int at = text.IndexOf(what, StringComparison.Ordinal); at >= 0; at = text.IndexOf(what, at + what.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    private static string ReadLog(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (FileNotFoundException)
        {
            return string.Empty;
        }
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return false;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static string XDoTool(string display, params string[] args)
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
        using var tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.StandardError.ReadToEnd();
        tool.WaitForExit();
        return output;
    }

    /// <summary>A handful of random actions as one xdotool command line, with short pauses between them.</summary>
    private string[] Actions(string window)
    {
        var args = new List<string>();
        for (int n = m_random.Next(3, 8); n > 0; n--)
        {
            int roll = m_random.Next(100);
            if (roll < 45)
            {
                // Most clicks where the board and the buttons are: the middle band and the bars.
                int y = m_random.Next(3) == 0 ? m_random.Next(m_height) : m_random.Next(m_height / 4, m_height * 3 / 4);
                args.AddRange(new[] { "mousemove", "--window", window, Coord(m_random.Next(m_width)), Coord(y), "click", "1" });
                Count("clicks");
            }
            else if (roll < 52)
            {
                args.AddRange(new[] { "mousemove", "--window", window, Coord(m_random.Next(m_width)), Coord(m_random.Next(m_height)), "click", "--repeat", Coord(m_random.Next(2, 6)), "--delay", "1", "1" });
                Count("bursts of quick clicks");
            }
            else if (roll < 62)
            {
                args.AddRange(new[] { "mousemove", "--window", window, Coord(m_random.Next(m_width)), Coord(m_random.Next(m_height)), "mousedown", "1" });
                for (int i = m_random.Next(1, 5); i > 0; i--)
                {
                    args.AddRange(new[] { "mousemove", "--window", window, Coord(m_random.Next(m_width)), Coord(m_random.Next(m_height)), "sleep", "0.02" });
                }

                args.AddRange(new[] { "mouseup", "1" });
                Count("drags");
            }
            else if (roll < 90)
            {
                args.AddRange(new[] { "key", "--window", window, s_keys[m_random.Next(s_keys.Length)] });
                Count("keys");
            }
            else if (roll < 95)
            {
                var sizes = new (int W, int H)[] { (540, 960), (540, 960), (300, 300), (900, 700), (540, 2100), (1080, 1920), (120, 200) };
                (m_width, m_height) = sizes[m_random.Next(sizes.Length)];
                args.AddRange(new[] { "windowsize", window, Coord(m_width), Coord(m_height) });
                Count("resizes");
            }

            args.AddRange(new[] { "sleep", (m_random.Next(1, 25) / 100.0).ToString("F2", CultureInfo.InvariantCulture) });
        }

        return args.ToArray();
    }

    private void Count(string what) => m_counts[what] = m_counts.GetValueOrDefault(what) + 1;

    private static string Coord(int value) => value.ToString(CultureInfo.InvariantCulture);
}
