using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Sinkball.Engine.Raylib;

namespace Sinkball.Quality.Fuzzing.Targets;

/// <summary>
/// Loads font files with raylib's own font loader (the CPU half: glyphs rasterised and packed into
/// an atlas, no window needed), in a child process of the fuzzing run, so a font that crashes the
/// loader ends the child, not the run. The parent learns which file did it from the child's
/// "load N" lines and starts a new child after it.
/// </summary>
internal static class FontLoadChild
{
    public const string ChildFlag = "--font-child";

    private static readonly TimeSpan s_hangAfter = TimeSpan.FromSeconds(10);

    /// <summary>The files of the last <see cref="LoadAll"/> that crashed or hung the loader.</summary>
    public static List<(int Index, string Kind)> Faults { get; } = new();

    /// <summary>Loads every font in children side by side; returns how many crashed one and how many hung one.</summary>
    public static (int Crashes, int Hangs) LoadAll(string folder, string name, byte[][] fonts, TextWriter report, bool keepQuiet = false)
    {
        if (!keepQuiet)
        {
            Faults.Clear();
        }

        int children = Math.Clamp(Environment.ProcessorCount / 3, 1, 4);
        int crashes = 0, hangs = 0;
        Parallel.For(0, children, new ParallelOptions { MaxDegreeOfParallelism = children }, c =>
        {
            string dir = Path.Combine(folder, name + "-" + c.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var mine = new List<int>();
            for (int i = c; i < fonts.Length; i += children)
            {
                File.WriteAllBytes(Path.Combine(dir, mine.Count.ToString("D6", CultureInfo.InvariantCulture) + ".ttf"), fonts[i]);
                mine.Add(i);
            }

            for (int next = 0; next < mine.Count;)
            {
                var (reached, ended) = RunChild(dir, next);
                if (ended == null)
                {
                    break;
                }

                lock (Faults)
                {
                    if (!keepQuiet)
                    {
                        Faults.Add((mine[reached], ended));
                    }

                    if (ended == "hung")
                    {
                        hangs++;
                    }
                    else
                    {
                        crashes++;
                    }
                }

                next = reached + 1;
            }
        });

        return (crashes, hangs);
    }

    /// <summary>In the child: loads the fonts of a folder from a place on, saying which before each.</summary>
    public static unsafe int LoadFolder(string dir, int from)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var files = Directory.GetFiles(dir, "*.ttf").Order(StringComparer.Ordinal).ToArray();
        var codepoints = FontFile.Codepoints;
        for (int i = from; i < files.Length; i++)
        {
            Console.Out.WriteLine("load " + i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            byte[] data = File.ReadAllBytes(files[i]);
            foreach (int size in new[] { 12, 96 })
            {
                fixed (byte* bytes = data)
                fixed (int* points = codepoints)
                {
                    var glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
                    if (glyphs != null)
                    {
                        Rectangle* recs = null;
                        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 4, 0);
                        Raylib.UnloadImage(atlas);
                        Raylib.MemFree(recs);
                        Raylib.UnloadFontData(glyphs, codepoints.Length);
                    }
                }
            }
        }

        return 0;
    }

    /// <summary>Runs one child; returns the file it was on and how it ended early ("crashed", "hung"), or null when it finished.</summary>
    private static (int Reached, string? Ended) RunChild(string dir, int from)
    {
        string self = typeof(FontLoadChild).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started through its own launcher the run is the process itself; under "dotnet" the
        // library must be named. (The launcher's name has a dot in it, so it is compared whole.)
        string launcher = Path.GetFileName(Environment.ProcessPath!);
        if (!launcher.Equals("Sinkball.Quality", StringComparison.Ordinal) && !launcher.Equals("Sinkball.Quality.exe", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(self);
        }

        foreach (string a in new[] { "fuzz", ChildFlag, dir, from.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start)!;
        child.ErrorDataReceived += static (_, _) => { };
        child.BeginErrorReadLine();
        int reached = from;
        while (true)
        {
            var line = child.StandardOutput.ReadLineAsync();
            if (!line.Wait(s_hangAfter))
            {
                child.Kill();
                child.WaitForExit();
                return (reached, "hung");
            }

            if (line.Result == null)
            {
                break;
            }

            if (line.Result.StartsWith("load ", StringComparison.Ordinal))
            {
                reached = int.Parse(line.Result.AsSpan(5), CultureInfo.InvariantCulture);
            }
        }

        child.WaitForExit();
        return child.ExitCode == 0 ? (reached, null) : (reached, "crashed");
    }
}
