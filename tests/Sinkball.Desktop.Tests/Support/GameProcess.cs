using System.Diagnostics;

namespace Sinkball.Desktop.Tests.Support;

/// <summary>
/// Runs the built game as a player's machine would (`dotnet Sinkball.dll ...`, from the folder the
/// build put next to the tests), or the published native one, and collects its exit code and output.
/// </summary>
public sealed record GameProcess(int ExitCode, string Stdout, string Stderr)
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(90);

    public string Output => Stdout + Stderr;

    public static string GameAssembly => Path.Combine(AppContext.BaseDirectory, "Sinkball.dll");

    /// <param name="display">The X display; null runs with none, so anything that opens a window fails.</param>
    public static GameProcess Run(string? display, params string[] args) => Run(GameAssembly, display, args);

    /// <summary>Runs the built game with its start-up probe on, which prints its figures as `probe key=value` lines.</summary>
    public static GameProcess RunProbed(string? display, params string[] args)
    {
        Assert.True(File.Exists(GameAssembly), $"the game is not built next to the tests: {GameAssembly}");
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(GameAssembly);
        return Run(start, display, args, probed: true);
    }

    /// <summary>Runs a copy of the game (with assets of its own) instead of the one next to the tests.</summary>
    public static GameProcess RunCopy(GameCopy copy, string? display, params string[] args) => Run(copy.Assembly, display, args);

    /// <summary>Runs the Native AOT executable of a publish, started as itself.</summary>
    public static GameProcess RunPublished(PublishedGame game, string? display, params string[] args) =>
        Run(new ProcessStartInfo(game.Executable), display, args);

    private static GameProcess Run(string assembly, string? display, string[] args)
    {
        Assert.True(File.Exists(assembly), $"the game is not built next to the tests: {assembly}");
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(assembly);
        return Run(start, display, args);
    }

    private static GameProcess Run(ProcessStartInfo start, string? display, string[] args, bool probed = false)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = Path.GetTempPath();
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display ?? string.Empty;
        start.Environment.Remove("SINKBALL_PROBE");
        if (probed)
        {
            start.Environment["SINKBALL_PROBE"] = "1";
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not exit within {s_timeout.TotalSeconds} s: {string.Join(' ', args)}\n{stdout.Result}{stderr.Result}");
        }

        process.WaitForExit();
        return new GameProcess(process.ExitCode, stdout.Result, stderr.Result);
    }
}
