/*
 * Runs the real game in developer mode and judges it from outside. The first test plays a script
 * with and without --dev and reads pixels from the saved picture; the second drives a running
 * window with xdotool, then reads the log and the saved preferences. DebugTargets supplies the
 * click points for a 540 by 960 window, the default size, so a change of layout or default size
 * affects both tests.
 */
using System.Globalization;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;

namespace Sinkball.Desktop.Tests;

/// <summary>Developer mode through the real command line: the settings button and the frame-rate overlay, read from the window's picture; the panel typed into with real keys.</summary>
[Collection(DisplayCollection.Name)]
public sealed class DebugWindowTests
{
    /// <summary>
    /// Limits each wait on its own: once for the log line, once more for the exit.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    private readonly DisplayFixture m_display;

    public DebugWindowTests(DisplayFixture display)
    {
        m_display = display;
    }

    /// <summary>
    /// Expects 0xRRGGBB with nothing above the red byte, which is not masked. 0xFF8000 passes with
    /// 255, 128 and 0; white fails on green and blue.
    /// </summary>
    private static bool IsOrange(int rgb) => (rgb >> 16) > 200 && ((rgb >> 8) & 0xFF) is > 90 and < 170 && (rgb & 0xFF) < 70;

    private static int Brightness(int rgb) => ((rgb >> 16) + ((rgb >> 8) & 0xFF) + (rgb & 0xFF)) / 3;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_dev_the_settings_button_opens_the_developer_panel_and_the_frame_rate_shows_and_without_it_neither(bool developer)
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        var (settings, card, dropDown, _, _) = DebugTargets.Find(540, 960);
        string script = temp.File("dev.txt");
        // The invariant culture keeps a decimal comma out of the coordinates. The click at frame
        // 10 leaves 190 frames for the panel to open before the picture.
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"""
            10 click {settings.X} {settings.Y}
            200 screenshot {temp.File("shot.png")}
            201 quit
            """));

        string[] args = developer
            ? ["--data-dir", temp.File("data"), "--dev", "--script", script]
            : ["--data-dir", temp.File("data"), "--script", script];
        var run = GameProcess.Run(display, args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var shot = PngImage.Load(temp.File("shot.png"));

        // The developer panel's white card, or the board under the settings drop-down.
        int cardEdge = shot.Rgb((int)card.X + 8, (int)card.Center.Y);
        // Red must be within 3 of 0xF6 and blue within 3 of 0xFE. Without --dev the same pixel
        // must not match.
        Assert.Equal(developer, Math.Abs((cardEdge >> 16) - 0xF6) <= 3 && Math.Abs((cardEdge & 0xFF) - 0xFE) <= 3);
        int chip = shot.Rgb((int)dropDown.X + 6, (int)dropDown.Center.Y);
        // A brightness from 200 to 230 fails in both modes, so an unclear picture cannot pass as
        // either.
        Assert.True(developer ? Brightness(chip) < 200 : Brightness(chip) > 230, $"the drop-down's edge is {chip:X6}");

        // The orange "FPS: " label at the top middle, from half the width less 40.
        int orange = 0;
        for (int y = 0; y < 50; y++)
        {
            for (int x = 230; x < 500; x++)
            {
                orange += IsOrange(shot.Rgb(x, y)) ? 1 : 0;
            }
        }

        Assert.True(developer ? orange > 300 : orange == 0, $"{orange} orange pixels at the top");
        Assert.DoesNotContain("[error]", File.ReadAllText(temp.File("data/sinkball.log")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_level_field_takes_real_typing_with_the_key_repeat_and_Enter_builds_the_level()
    {
        string display = m_display.RequireXdotool();
        using var temp = new TempFolder();
        var (settings, _, _, field, _) = DebugTargets.Find(540, 960);
        using var game = RunningGame.StartShown(display, temp.File("data"), "--dev");

        // The field is clicked only after the settings button has opened the panel; the pauses
        // give the window time to react.
        game.XDoTool("mousemove", "--sync", "--window", game.Window!, $"{settings.X}", $"{settings.Y}", "click", "1");
        Thread.Sleep(300);
        game.XDoTool("mousemove", "--sync", "--window", game.Window!, $"{field.X}", $"{field.Y}", "click", "1");
        Thread.Sleep(200);

        // Letters are not taken by a number field; held, Backspace repeats until the field is empty.
        game.XDoTool("type", "--delay", "40", "x12345");
        // End puts the caret behind the last digit, so that Backspace can reach them all. A digit
        // left over would join the 8 and build another level.
        game.XDoTool("key", "End");
        game.XDoTool("keydown", "BackSpace");
        Thread.Sleep(2000);
        game.XDoTool("keyup", "BackSpace");
        game.XDoTool("type", "--delay", "40", "8");
        game.XDoTool("key", "Return");
        Assert.True(game.WaitForLog("debug panel: Level 8", s_wait), "Enter did not build level 8\n" + game.ReadLog());

        game.Signal("TERM");
        // Waiting for the exit comes before opening the store, so the test reads what the finished
        // game left on disk.
        Assert.Equal(0, game.WaitForExit(s_wait).ExitCode);
        string log = game.ReadLog();
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Level 1234", log, StringComparison.Ordinal);
        using var saved = PreferencesStore.Open(game.DataFolder!);
        Assert.Equal(8, saved.GetInt(Constants.PrefsLevel, 1));
    }
}
