using System.Diagnostics;
using System.Globalization;
using Sinkball.Engine.Raylib;
using Sinkball.Engine.Scenes;

namespace Sinkball;

/// <summary>
/// Figures for the start-up benchmark, switched on by the environment so players never see it:
/// time from process start to the first presented frame, managed bytes allocated per frame in
/// steady state, and peak memory; with the moments the window was open, the scene ready and its first step done,
/// to show where the start-up time goes. The launcher may pass its own clock reading at launch
/// (<see cref="LaunchTimestampVariable"/>, Stopwatch ticks), which is finer than the process start
/// time the system keeps.
/// </summary>
internal sealed class RunProbe
{
    public const string EnableVariable = "SINKBALL_PROBE";
    public const string LaunchTimestampVariable = "SINKBALL_LAUNCH_TIMESTAMP";

    /// <summary>When Main began (the runtime started) and when the window was asked for (data folder, log and store under way), for the start-up figures.</summary>
    public static long MainTimestamp { get; set; }

    public static long WindowAskedTimestamp { get; set; }

    /// <summary>Frames before this one are warm-up (first-use compilation, caches filling).</summary>
    public const int SteadyFrom = 120;

    private readonly WindowHost m_host;
    private readonly long m_launchTimestamp;
    private readonly int m_steadyTo;
    private readonly double m_windowMs;
    private readonly double m_readyMs;
    private double m_firstStepMs = double.NaN;
    private double m_firstFrameMs = double.NaN;
    private string m_firstFrameContent = string.Empty;
    private long m_steadyStartBytes = -1;
    private long m_steadyEndBytes = -1;

    private RunProbe(WindowHost host, long launchTimestamp, int steadyTo, long windowOpenTimestamp)
    {
        m_windowMs = Stopwatch.GetElapsedTime(launchTimestamp, windowOpenTimestamp).TotalMilliseconds;
        m_host = host;
        m_launchTimestamp = launchTimestamp;
        m_steadyTo = steadyTo;

        // Attached once the store, the window and the scene are made, just before the first frame.
        m_readyMs = Stopwatch.GetElapsedTime(launchTimestamp).TotalMilliseconds;
        host.BeforeFrame += OnBeforeFrame;
        host.AfterDraw += OnAfterDraw;
        if (Scene.Active is { } scene)
        {
            scene.FrameEnded += OnFirstStepEnded;
        }
    }

    /// <summary>A probe on the host when the environment asks for one; null otherwise.</summary>
    public static RunProbe? Attach(WindowHost host, Options options, long windowOpenTimestamp)
    {
        if (Environment.GetEnvironmentVariable(EnableVariable) != "1")
        {
            return null;
        }

        return new RunProbe(host, LaunchTimestamp(), options.LastFrame ?? 0, windowOpenTimestamp);
    }

    public void Report(TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"probe main-ms={Since(MainTimestamp):F1} window-asked-ms={Since(WindowAskedTimestamp):F1} window-ms={m_windowMs:F1} ready-ms={m_readyMs:F1} first-step-ms={m_firstStepMs:F1} first-frame-ms={m_firstFrameMs:F1} {m_firstFrameContent}"));
        if (m_steadyStartBytes >= 0 && m_steadyEndBytes >= 0)
        {
            double perFrame = (double)(m_steadyEndBytes - m_steadyStartBytes) / (m_steadyTo - SteadyFrom);
            output.WriteLine(string.Create(c, $"probe alloc-bytes-per-frame={perFrame:F1} frames={SteadyFrom}-{m_steadyTo}"));
        }

        output.WriteLine(string.Create(c, $"probe still-shaders-frame={m_host.Renderer.StillShadersFrame} still-picture-frames={m_host.Renderer.StillPictureFrames} sprites-frame={m_host.Renderer.SpritesFrame}"));
        output.WriteLine(string.Create(c, $"probe text-outlines-frame={m_host.Renderer.OutlinesFrame}"));
        output.WriteLine(string.Create(c, $"probe pictures={string.Join(',', m_host.Ui.DescribePictures())} picture-reloads={m_host.Ui.PictureReloads}"));
        using var self = Process.GetCurrentProcess();
        output.WriteLine(string.Create(c, $"probe peak-memory-mb={self.PeakWorkingSet64 / (1024.0 * 1024.0):F1} managed-heap-mb={GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1}{ResidentSplit()}"));
        output.WriteLine("probe " + ResidentGroups());
        var gc = GC.GetGCMemoryInfo();
        output.WriteLine(string.Create(c, $"probe gc-committed-mb={gc.TotalCommittedBytes / (1024.0 * 1024.0):F1} gc-heap-mb={gc.HeapSizeBytes / (1024.0 * 1024.0):F1} gc-count={GC.CollectionCount(0)}"));
    }

    private double Since(long timestamp) => timestamp == 0 ? double.NaN : Stopwatch.GetElapsedTime(m_launchTimestamp, timestamp).TotalMilliseconds;

    /// <summary>The working set now as private memory and mapped files (mostly the GL libraries), where the system tells.</summary>
    private static string ResidentSplit()
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
        {
            return string.Empty;
        }

        var split = new System.Text.StringBuilder();
        foreach (string entry in File.ReadAllLines(Status))
        {
            string[] parts = entry.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[0] is "RssAnon:" or "RssFile:" && double.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out double kb))
            {
                split.Append(CultureInfo.InvariantCulture, $" {parts[0][..^1].ToLowerInvariant()}-mb={kb / 1024.0:F1}");
            }
        }

        return split.ToString();
    }

    /// <summary>
    /// The working set now by what holds it, in MB, from the system's list of mappings: the program's
    /// own file, the GL compiler (libLLVM), the rest of the GL driver, Raylib, SQLite, the C heap,
    /// unnamed private memory (the managed heap, large native blocks such as textures, thread
    /// stacks) and the other files. The C window prints the same groups, so the two can be held
    /// side by side.
    /// </summary>
    private static string ResidentGroups()
    {
        const string Maps = "/proc/self/smaps";
        if (!File.Exists(Maps))
        {
            return "rss-groups=unknown";
        }

        string program = Environment.ProcessPath ?? string.Empty;
        string[] names = { "exe", "llvm", "gl", "raylib", "sqlite", "heap", "anon", "other" };
        var kb = new long[names.Length];
        int group = names.Length - 1;
        foreach (string entry in File.ReadAllLines(Maps))
        {
            string[] parts = entry.Split((char[]?)null, 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-', StringComparison.Ordinal) && !parts[0].EndsWith(':'))
            {
                group = MappingGroup(parts.Length == 6 ? parts[5].Trim() : string.Empty, program);
            }
            else if (parts.Length >= 2 && parts[0] == "Rss:" && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long value))
            {
                kb[group] += value;
            }
        }

        var text = new System.Text.StringBuilder("rss-groups=");
        for (int i = 0; i < names.Length; i++)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? string.Empty : "/")}{names[i]}:{kb[i] / 1024.0:F1}");
        }

        return text.ToString();
    }

    // The same rules as bench/BareWindowC/bare_window.c.
    private static int MappingGroup(string name, string program) =>
        name.Length == 0 || name.StartsWith("[anon", StringComparison.Ordinal) || name.StartsWith("[stack", StringComparison.Ordinal) ? 6
        : name == "[heap]" ? 5
        : name == program ? 0
        : name.Contains("libLLVM", StringComparison.Ordinal) ? 1
        : name.Contains("_dri.so", StringComparison.Ordinal) || name.Contains("libgallium", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) || name.Contains("libglapi", StringComparison.Ordinal) ? 2
        : name.Contains("libraylib", StringComparison.Ordinal) ? 3
        : name.Contains("e_sqlite3", StringComparison.Ordinal) ? 4
        : 7;

    private static long LaunchTimestamp()
    {
        string? given = Environment.GetEnvironmentVariable(LaunchTimestampVariable);
        if (given != null && long.TryParse(given, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks))
        {
            return ticks;
        }

        using var self = Process.GetCurrentProcess();
        TimeSpan since = DateTime.Now - self.StartTime;
        return Stopwatch.GetTimestamp() - (long)(since.TotalSeconds * Stopwatch.Frequency);
    }

    private void OnFirstStepEnded()
    {
        m_firstStepMs = Stopwatch.GetElapsedTime(m_launchTimestamp).TotalMilliseconds;
        if (Scene.Active is { } scene)
        {
            scene.FrameEnded -= OnFirstStepEnded;
        }
    }

    private void OnBeforeFrame(int frame)
    {
        // The window covers whole frames: from the start of SteadyFrom to the start of the last frame.
        if (frame == SteadyFrom)
        {
            m_steadyStartBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frame == m_steadyTo && m_steadyTo > SteadyFrom)
        {
            m_steadyEndBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    private void OnAfterDraw()
    {
        if (double.IsNaN(m_firstFrameMs) && m_host.FramesPresented >= 1)
        {
            m_firstFrameMs = Stopwatch.GetElapsedTime(m_launchTimestamp).TotalMilliseconds;

            // What that frame showed, so a fast start with an empty screen does not pass for a good one.
            var drawn = Scene.Active?.Renderables;
            if (drawn != null)
            {
                m_firstFrameContent = string.Create(
                    CultureInfo.InvariantCulture,
                    $"first-frame-shapes={drawn.Shapes.Count} first-frame-tubes={drawn.Tubes.Count} first-frame-texts={drawn.Texts.Count}");
            }
        }
    }
}
