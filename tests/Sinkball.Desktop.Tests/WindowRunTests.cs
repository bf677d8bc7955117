/*
 * Starts the built game as a separate process and judges it from outside, by its exit code, its
 * two output streams, its screenshots and the files it leaves in its data folder. Each test first
 * asks the shared display fixture for a display, then gives the game a data folder inside its own
 * temporary folder, so no saved level or log passes between tests. Every run has a set end, either
 * a frame count on the command line or a quit line in a script. Exit codes are checked before
 * pictures and logs, so a crash is reported with the game's output and not as a missing file.
 */
using System.Diagnostics;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;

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

    /// <summary>
    /// The null case leaves the window option out altogether, so it pins the default size of 540 by
    /// 960.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, 540, 960)]
    [InlineData("360x640", 360, 640)]
    public void A_counted_run_draws_a_lit_scene_saves_the_last_frame_and_exits_cleanly(string? window, int width, int height)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");
        string shot = temp.File("last.png");
        var args = new List<string> { "--data-dir", data, "--frames", "30", "--screenshot", shot };
        if (window != null)
        {
            args.AddRange(new[] { "--window", window });
        }

        var run = GameProcess.Run(display, args.ToArray());

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        // Quiet: no sound card is one warning line, and native libraries add nothing of their own.
        string[] errorLines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A native library that prints a line of its own fails here unless that line too begins
        // with a bracket, as the log's lines do.
        Assert.All(errorLines, line => Assert.StartsWith("[", line, StringComparison.Ordinal));
        // At most one, not exactly one, so the test passes on machines with a sound card and on
        // those without.
        Assert.True(errorLines.Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase)) <= 1, run.Stderr);

        Assert.Equal((width, height), PngImage.ReadSize(shot));
        // The size alone would also be right for an empty window. A cleared frame has very few
        // colours, while shading and smoothed edges give far more than 50.
        int colours = PngImage.Load(shot).CountDistinctColours();
        Assert.True(colours > 50, $"the picture has only {colours} colours: not a lit scene");

        string log = File.ReadAllText(Path.Combine(data, "sinkball.log"));
        Assert.Contains("Sinkball starting", log, StringComparison.Ordinal);
        Assert.Contains("closed after 30 frames", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the preferences store lives in the data folder");
    }

    [SkippableFact]
    public void The_console_shows_the_start_line_warnings_and_errors_and_verbose_shows_every_line()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string data = temp.File("data");

        // The two runs share one data folder on purpose and go one after the other, which lets the
        // end of the test check that the second adds to the log of the first.
        var quiet = GameProcess.Run(display, "--data-dir", data, "--frames", "5");
        var verbose = GameProcess.Run(display, "--data-dir", data, "--frames", "5", "--verbose");

        Assert.Equal((0, 0), (quiet.ExitCode, verbose.ExitCode));
        // Equality over the whole stream means that one extra line on a quiet console fails. The
        // verbose run is checked only by its beginning and one later line, as more lines come
        // between.
        Assert.Equal($"Sinkball starting, data folder {data}\n", quiet.Stdout);
        Assert.All(quiet.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^\[(warning|error)\] ", line));
        Assert.StartsWith($"Sinkball starting, data folder {data}\n", verbose.Stdout, StringComparison.Ordinal);
        Assert.Contains("Sinkball closed after 5 frames", verbose.Stdout, StringComparison.Ordinal);
        // The verbose switch may add to standard output only; warnings and errors stay the same in
        // both runs.
        Assert.Equal(quiet.Stderr, verbose.Stderr);

        // The file has every line of both runs, whatever the console showed.
        string[] closed = File.ReadAllLines(Path.Combine(data, "sinkball.log")).Where(l => l.EndsWith("Sinkball closed after 5 frames", StringComparison.Ordinal)).ToArray();
        // One closing line comes from each run. The quiet run did not print its own, so the file
        // does not follow the console's filter, and finding both shows that the second start did
        // not empty the file.
        Assert.Equal(2, closed.Length);
    }

    [SkippableFact]
    public void A_script_plays_level_1_in_the_window_saves_the_progress_and_repeats_exactly()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        // The targets are worked out for 540 by 960 and the script run passes no window option, so
        // these numbers must stay equal to the default window size or the clicks land elsewhere.
        var (shooter, next) = LevelOneTargets.Find(540, 960);
        string script = temp.File("play.txt");
        // Each line starts with the frame at which it acts. The shot fired at frame 10 has until
        // frame 300 to bring up the win screen, the click at 310 goes on to the next level, and
        // Enter at 320 is a second press that must not pay the reward again. Quitting at 421
        // leaves frame 420 for the last picture and gives the frame count expected in the log.
        File.WriteAllText(script, $"""
            # fire the only shooter, look at the win screen, go on to level 2
            5 screenshot {temp.File("start.png")}
            10 click {shooter.X} {shooter.Y}
            300 screenshot {temp.File("won.png")}
            310 click {next.X} {next.Y}
            320 key Enter
            420 screenshot {temp.File("next.png")}
            421 quit
            """);

        var first = GameProcess.Run(display, "--data-dir", temp.File("data1"), "--script", script);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Output}");
        var start = PngImage.Load(temp.File("start.png"));
        var won = PngImage.Load(temp.File("won.png"));
        Assert.Equal((540, 960), (won.Width, won.Height));
        Assert.True(won.CountDistinctColours() > 50, "the win screen is blank");
        // A quarter of the picture is 129,600 of its 518,400 pixels, far more than a moving ball
        // or a changed counter could alter.
        Assert.True(start.CountDifferentPixels(won) > 540 * 960 / 4, "the win screen does not cover the board");
        Assert.True(start.CountDifferentPixels(PngImage.Load(temp.File("next.png"))) > 100, "level 2 looks like level 1");
        Assert.Contains("closed after 421 frames", File.ReadAllText(temp.File("data1/sinkball.log")), StringComparison.Ordinal);

        // Level 2 reached and the reward kept: 10 to start with, 10 for the win, the second press ignored.
        using (var saved = PreferencesStore.Open(temp.File("data1")))
        {
            // The fallbacks, 1 here and -1 for the coins, differ from the expected values, so a
            // key that was never saved fails the test.
            Assert.Equal(2, saved.GetInt(Game.Core.Constants.PrefsLevel, 1));
            Assert.Equal(20, saved.GetInt(Game.Core.Constants.COIN_AMOUNT, -1));
        }

        // Fixed steps: a second run draws the same frames.
        var second = GameProcess.Run(display, "--data-dir", temp.File("data2"), "--script", script);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Output}");
        // The second run writes its pictures over those of the first. This still compares two
        // runs, because the first run's picture was loaded into memory before the second began.
        // The fresh data folder matters too: with the first one, the game would start at level 2.
        Assert.Equal(0, won.CountDifferentPixels(PngImage.Load(temp.File("won.png"))));
    }

    [SkippableTheory]
    [InlineData("cut short")]
    [InlineData("not a font")]
    public void A_damaged_font_is_never_handed_to_raylib_and_the_text_falls_back_after_one_warning(string damage)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        // The font is overwritten on disk, so the test damages a copy of the game and leaves the
        // one used by the other tests whole.
        using var copy = new GameCopy();
        string font = copy.Asset("Fonts/Comfortaa-Bold.ttf");
        byte[] bytes = File.ReadAllBytes(font);
        // The first third still begins like a real font, so looking at the opening bytes is not
        // enough to detect it; the other case is not a font from its first byte.
        File.WriteAllBytes(font, damage == "cut short" ? bytes[..(bytes.Length / 3)] : System.Text.Encoding.UTF8.GetBytes("<html>not found</html>"));
        string shot = temp.File("shot.png");

        // Raylib's own loader dies of a segmentation fault on the cut font.
        var run = GameProcess.RunCopy(copy, display, "--data-dir", temp.File("data"), "--frames", "20", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        // Exactly one line over 20 frames: the warning must not come back with each frame or each
        // text drawn.
        var warning = Assert.Single(run.Stderr.Split('\n'), line => line.Contains("font", StringComparison.Ordinal));
        // The start and the end of the warning are fixed, while the reason in the brackets is left
        // open, since it may differ between the two kinds of damage.
        Assert.StartsWith($"[warning] font {font} is damaged (", warning, StringComparison.Ordinal);
        Assert.EndsWith("): text uses the default font", warning, StringComparison.Ordinal);
        Assert.True(PngImage.Load(shot).CountDistinctColours() > 50, "nothing was drawn");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        string taken = temp.File("shot.png");
        // A folder already standing under the picture's name makes the write fail for any user,
        // which taking away write permission would not do for root.
        Directory.CreateDirectory(taken);

        var run = GameProcess.Run(display, "--data-dir", temp.File("data"), "--frames", "3", "--screenshot", taken);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("shot.png", run.Stderr, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_display_check_keeps_the_server_from_being_left_without_a_client_before_the_window_opens()
    {
        // An X server left with no client resets (slowly, for the window that connects during it);
        // one started with -terminate ends instead, so a gap between the check and the window shows
        // as a window that cannot open.
        m_display.Require();
        Process server;
        string display;
        try
        {
            // The test needs a server of its own, because one started with this option ends when
            // its last client leaves and would take the shared display away from other tests.
            server = DisplayFixture.StartXvfb(out display, "-terminate");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // On a developer's machine a server that cannot start skips the test. Under CI the
            // condition is false, so control reaches the rethrow and the test fails instead of
            // quietly not running.
            Skip.If(!DisplayFixture.UnderCi, "no Xvfb for a display of the test's own: " + e.Message);
            throw;
        }

        // Disposing a Process only releases the handle and does not end the program, hence the
        // kill below.
        using (server)
        {
            try
            {
                using var temp = new TempFolder();
                var run = GameProcess.Run(display, "--data-dir", temp.File("data"), "--frames", "3");

                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
                Assert.Contains("closed after 3 frames", File.ReadAllText(temp.File(Path.Combine("data", "sinkball.log"))), StringComparison.Ordinal);
            }
            finally
            {
                // The server may already have ended by itself when the game closed its window; the
                // kill is for the runs where it has not.
                if (!server.HasExited)
                {
                    server.Kill();
                }

                server.WaitForExit(5000);
            }
        }
    }
}
