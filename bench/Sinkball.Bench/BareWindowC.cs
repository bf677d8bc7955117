using System.Diagnostics;

namespace Sinkball.Bench;

/// <summary>
/// The bare raylib window in C (bench/BareWindowC/bare_window.c, copied next to the bench by the
/// build), compiled with the machine's C compiler and run against the native library the
/// Raylib-cs package ships, which is the one the game loads.
/// </summary>
internal sealed class BareWindowC
{
    private static readonly string[] s_compilers = { "cc", "gcc", "clang" };

    private BareWindowC(string executable, string library)
    {
        Executable = executable;
        Library = library;
    }

    public string Executable { get; }

    /// <summary>The raylib library it opens: its only argument.</summary>
    public string Library { get; }

    /// <summary>Builds the window; null, with the reason in <paramref name="problem"/>, where there is no C compiler or it fails.</summary>
    public static BareWindowC? Build(out string problem)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "BareWindowC", "bare_window.c");
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        problem = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            problem = "the C window is written for Linux";
            return null;
        }

        if (!File.Exists(source) || !File.Exists(library))
        {
            problem = $"{(File.Exists(source) ? library : source)} is not next to the bench; build the bench project";
            return null;
        }

        string? compiler = s_compilers.Select(FindOnPath).FirstOrDefault(p => p != null);
        if (compiler == null)
        {
            problem = $"no C compiler ({string.Join(", ", s_compilers)}) on the PATH";
            return null;
        }

        string executable = Path.Combine(AppContext.BaseDirectory, "bare_window_c");
        var start = new ProcessStartInfo(compiler)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-O2", "-std=c99", "-D_POSIX_C_SOURCE=200809L", "-o", executable, source, "-ldl" })
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{compiler} did not start");
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            problem = $"{compiler} failed on {source}:\n{output}";
            return null;
        }

        return new BareWindowC(executable, library);
    }

    private static string? FindOnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
