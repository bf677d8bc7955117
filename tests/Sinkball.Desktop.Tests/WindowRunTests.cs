using Sinkball.Desktop.Tests.Support;

namespace Sinkball.Desktop.Tests;

/// <summary>The real window under a display: start, draw, take screenshots, play a script, quit.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowRunTests
{
    private readonly DisplayFixture m_display;

    public WindowRunTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableTheory]
    [InlineData(null, 540, 960)]
    [InlineData("360x640", 360, 640)]
    public void A_counted_run_draws_a_lit_scene_saves_the_last_frame_and_exits_cleanly(string? window, int width, int height)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");
        string shot = temp.File("shots/last.png");
        var args = new List<string> { "--data-dir", data, "--frames", "30", "--screenshot", shot };
        if (window != null)
        {
            args.AddRange(new[] { "--window", window });
        }

        var run = GameProcess.Run(display, args.ToArray());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        // Quiet: no sound card is one warning line, and native libraries add nothing of their own.
        string[] errorLines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(errorLines, line => Assert.StartsWith("[", line, StringComparison.Ordinal));
        Assert.True(errorLines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, run.Stderr);

        Assert.Equal((width, height), PngImage.ReadSize(shot));
        int colours = PngImage.Load(shot).CountDistinctColours();
        Assert.True(colours > 50, $"the picture has only {colours} colours: not a lit scene");

        string log = File.ReadAllText(Path.Combine(data, "sinkball.log"));
        Assert.Contains("Sinkball starting", log, StringComparison.Ordinal);
        Assert.Contains("closed after 30 frames", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preferences store lives in the data folder");
    }

    [SkippableFact]
    public void A_script_taps_and_presses_keys_through_the_window_and_repeats_exactly()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string script = temp.File("play.txt");
        File.WriteAllText(script, $"""
            # the placeholder scene recolours its balls on a tap or Space
            5 screenshot {temp.File("before.png")}
            10 click 270 480
            12 screenshot {temp.File("tapped.png")}
            14 key Space
            16 screenshot {temp.File("pressed.png")}
            16 screenshot {temp.File("pressed-copy.png")}
            20 quit
            """);

        var first = GameProcess.Run(display, "--data-dir", temp.File("data1"), "--script", script, "--frames", "500");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}");
        var before = PngImage.Load(temp.File("before.png"));
        var tapped = PngImage.Load(temp.File("tapped.png"));
        var pressed = PngImage.Load(temp.File("pressed.png"));
        Assert.True(before.CountDifferentPixels(tapped) > 100, "the tap changed nothing on screen");
        Assert.True(tapped.CountDifferentPixels(pressed) > 100, "the key press changed nothing on screen");
        Assert.Equal(0, pressed.CountDifferentPixels(PngImage.Load(temp.File("pressed-copy.png"))));
        Assert.Contains("closed after 20 frames", File.ReadAllText(temp.File("data1/sinkball.log")), StringComparison.Ordinal);

        // Fixed steps: a second run draws the same frames.
        var second = GameProcess.Run(display, "--data-dir", temp.File("data2"), "--script", script);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}");
        Assert.Equal(0, tapped.CountDifferentPixels(PngImage.Load(temp.File("tapped.png"))));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");

        var run = GameProcess.Run(display, "--data-dir", temp.File("data"), "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("shot.png", run.Stderr, StringComparison.Ordinal);
    }
}
