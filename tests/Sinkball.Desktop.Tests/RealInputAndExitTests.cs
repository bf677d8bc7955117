/*
 * Starts the game as a process with its window shown, acts on it from outside with xdotool, XTest
 * or a signal, then judges it by what it leaves: exit code, log, standard error, events and saved
 * level. Each test waits for the game to exit before it opens the saved preferences or event file,
 * so it reads the final state. Waits on the log mark the moments when the next outside action may
 * happen.
 */
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services;

namespace Sinkball.Desktop.Tests;

/// <summary>The game in real time, driven from outside: real X input, signals, the window system.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RealInputAndExitTests
{
    private static readonly TimeSpan s_exitTimeout = TimeSpan.FromSeconds(30);
    private readonly DisplayFixture m_display;

    public RealInputAndExitTests(DisplayFixture display)
    {
        m_display = display;
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_arrive_together_is_a_tap()
    {
        string display = m_display.RequireXdotool();
        using var temp = new TempFolder();
        var (shooter, _) = LevelOneTargets.Find(540, 960);
        using var game = RunningGame.StartShown(display, temp.File("data"));

        // --sync makes xdotool wait until the pointer has moved; the click that follows carries no
        // position of its own and lands wherever the pointer is.
        game.XDoTool("mousemove", "--sync", "--window", game.Window!, $"{shooter.X}", $"{shooter.Y}");
        XTest.QuickClicks(display, 1);

        // Level 1 has one shooter: the tap fires it, its balls fill every hole, and the game logs the pass ("过关").
        Assert.True(game.WaitForLog("过关", TimeSpan.FromSeconds(20)), "the quick click did not win level 1\n" + game.ReadLog());
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(s_exitTimeout).ExitCode);
        using var saved = PreferencesStore.Open(game.DataFolder!);
        // The fallback is 1, so only a saved level 2 passes.
        Assert.Equal(2, saved.GetInt(Game.Core.Constants.PrefsLevel, 1));
    }

    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_closes_the_game_as_its_close_button_does(string signal)
    {
        string display = m_display.RequireXdotool();
        using var temp = new TempFolder();
        using var game = RunningGame.StartShown(display, temp.File("data"));

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(s_exitTimeout).ExitCode);
        string log = game.ReadLog();
        Assert.Contains($"SIG{signal} received: closing", log, StringComparison.Ordinal);
        // Without the multiline option, $ matches at the end of the whole log, so the closing line
        // must be the last one.
        Assert.Matches(@"Sinkball closed after \d+ frames\s*$", log);
        // A machine without a sound device prints this one warning; it is taken out so that
        // anything else on standard error fails.
        Assert.Equal(string.Empty, game.Stderr.Replace("[warning] no sound device: running silent\n", string.Empty, StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("windowclose", "the window was destroyed by the window system")]
    [InlineData("windowkill", "the connection to the display was lost")]
    public void A_window_the_window_system_takes_away_closes_the_game_cleanly(string how, string warning)
    {
        string display = m_display.RequireXdotool();
        using var temp = new TempFolder();
        var (shooter, _) = LevelOneTargets.Find(540, 960);
        using var game = RunningGame.StartShown(display, temp.File("data"));

        // The tap starts the level, which the services record; the window goes while that is fresh.
        game.XDoTool("mousemove", "--sync", "--window", game.Window!, $"{shooter.X}", $"{shooter.Y}", "click", "1");
        Assert.True(game.WaitForLog("发射", TimeSpan.FromSeconds(20)), "the tap fired no shooter\n" + game.ReadLog());
        // The log line above shows that the tap has been handled; taking the window away sooner
        // could leave no started level to look for.
        game.XDoTool(how, game.Window!);

        Assert.Equal(0, game.WaitForExit(s_exitTimeout).ExitCode);
        // Reading the event from the file after the exit shows that it was stored although the
        // window had gone.
        var events = EventStore.ReadFile(Path.Combine(game.DataFolder!, OutsideServices.EVENTS_FILE), 100);
        Assert.Contains(events, e => e.Name == "Start:Game:level_001");
        string log = game.ReadLog();
        Assert.Contains(warning, log, StringComparison.Ordinal);
        Assert.Matches(@"Sinkball closed after \d+ frames\s*$", log);
        Assert.DoesNotContain("X Error", game.Stderr, StringComparison.Ordinal);
        Assert.Contains(warning, game.Stderr, StringComparison.Ordinal);
        using var saved = PreferencesStore.Open(game.DataFolder!);
        // The level was started but not passed, so the level is still 1, whether it was saved or
        // is the fallback.
        Assert.Equal(1, saved.GetInt(Game.Core.Constants.PrefsLevel, 1));
    }
}
