/*
 * Drives the game's services from outside and checks the traces they leave in the data folder. The
 * two window tests combine a script, which plays by frame number, with a real click that is sent
 * only once WaitForEvent or WaitForLogLine has seen the game reach the right state. They then let
 * the script end the game and read the events, log, saved level or screenshot. The remaining tests
 * run the `analytics` command without a display and check its output and exit codes.
 */
using System.Numerics;
using Sinkball.Desktop.Tests.Support;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services;

namespace Sinkball.Desktop.Tests;

/// <summary>The services in the real window: SKIP and the hint through the video card, and the analytics command.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ServicesWindowTests
{
    private readonly DisplayFixture m_display;

    public ServicesWindowTests(DisplayFixture display) => m_display = display;

    [SkippableFact]
    public void Level_2_is_skipped_with_a_real_click_on_SKIP_and_the_video_the_saved_level_and_the_events_show_it()
    {
        string display = m_display.Require();
        using var temp = new TempFolder();
        var (shooter, next) = LevelOneTargets.Find(540, 960);
        var skip = LevelOneTargets.SkipButton(540, 960);
        string data = temp.File("data");
        string script = temp.File("play.txt");

        // Level 1 is won by the script; the first tap of level 2 is on open ground at the window's edge.
        File.WriteAllText(script, $"""
            10 click {shooter.X} {shooter.Y}
            310 click {next.X} {next.Y}
            430 click 12 480
            1200 quit
            """);

        using var game = RunningGame.Start(display, "--data-dir", data, "--script", script);
        // The script's tap at frame 430 starts level 2, and its event is the sign that the real
        // click can be sent. The script runs by frames and this test by the clock, so the event is
        // what ties them together.
        WaitForEvent(data, "Start:Game:level_002", game);
        game.Click(display, skip.X, skip.Y);
        // Completion is awaited while the game still runs, so a skip that does not work is
        // reported here as a missing event.
        WaitForEvent(data, "Complete:Game:level_002", game);
        var run = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        using (var saved = PreferencesStore.Open(data))
        {
            Assert.Equal(3, saved.GetInt(Game.Core.Constants.PrefsLevel, 1));
        }

        // Other events are filtered out, since the comparison below demands the exact list in the
        // exact order. TrimEnd removes the space left when an event has no parameters.
        var sent = EventStore.ReadFile(Path.Combine(data, OutsideServices.EVENTS_FILE), 100)
            .Where(e => e.Kind is "progression" || e.Name.Contains("RewardedVideo", StringComparison.Ordinal))
            .Select(e => $"{e.Service} {e.Name} {e.Parameters}".TrimEnd());
        Assert.Equal(
        [
            "analytics Start:Game:level_001",
            "analytics Complete:Game:level_001",
            "analytics Start:Game:level_002",
            "analytics Ads:RewardedVideo:Success",
            "social RewardedVideo Success {\"Placement\":\"SkipLevel\"}",
            "analytics Complete:Game:level_002",
        ], sent);

        // The reward came at the end of the video, not at the click.
        string log = File.ReadAllText(Path.Combine(data, "sinkball.log"));
        Assert.True(log.IndexOf("Rewarded Video Ad Started Event", StringComparison.Ordinal) < log.IndexOf("I got RewardedVideoAdRewardedEvent", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_real_click_on_the_hint_plays_the_video_and_the_hand_then_points_at_the_shooter_that_wins()
    {
        const int Level = 5;
        // Packed as red, green, blue, one byte each: 0x5A, 0xB0, 0xF0, or 90, 176, 240.
        const int Cuff = 0x5AB0F0;
        string display = m_display.Require();
        using var temp = new TempFolder();
        var targets = HintTargets.Find(540, 960, Level);
        string data = temp.File("data");
        Directory.CreateDirectory(data);
        // The level is stored before the game starts, and the store is closed by then, so the game
        // opens at level 5 without playing the earlier ones.
        using (var prefs = PreferencesStore.Open(data))
        {
            prefs.SetInt(Game.Core.Constants.PrefsLevel, Level);
        }

        // The first tap is on open ground; the hint is clicked for real once a video has loaded.
        string shot = temp.File("hint.png");
        string script = temp.File("hint.txt");
        File.WriteAllText(script, $"""
            10 click 12 480
            900 screenshot {shot}
            901 quit
            """);

        using var game = RunningGame.Start(display, "--data-dir", data, "--script", script);
        WaitForEvent(data, "Start:Game:level_005", game);
        // The click has to come after this line, because the hint needs a loaded video; it also
        // has to leave time for the video before the screenshot at frame 900.
        WaitForLogLine(data, "Rewarded Video Availability Changed Event", game);
        game.Click(display, targets.HintButton.X, targets.HintButton.Y);
        var run = game.WaitForExit(TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        // Exactly one event must carry this placement, so a click counted twice fails as well as
        // one that was missed.
        Assert.Single(EventStore.ReadFile(Path.Combine(data, OutsideServices.EVENTS_FILE), 100), e => e.Parameters == "{\"Placement\":\"Hint\"}");
        string log = File.ReadAllText(Path.Combine(data, "sinkball.log"));
        Assert.Contains("hint: " + targets.Winning, log, StringComparison.Ordinal);

        // The hand's blue cuff, under and right of the finger tip, is by the winning shooter and by no other.
        var image = PngImage.Load(shot);
        // Counts cuff-coloured pixels in a box 140 wide and 160 high, reaching further right and
        // down than left and up of the point. For a point at (200, 300) it covers x from 160 to
        // 299 and y from 280 to 439.
        int CuffPixelsBy(Vector2 point)
        {
            int count = 0;
            for (int y = (int)point.Y - 20; y < point.Y + 140; y++)
            {
                for (int x = (int)point.X - 40; x < point.X + 100; x++)
                {
                    int c = image.Rgb(x, y);
                    // Each channel is shifted out and compared by itself with a margin of 10, so
                    // red passes from 80 to 100.
                    if (Math.Abs(((c >> 16) & 0xFF) - (Cuff >> 16)) <= 10 && Math.Abs(((c >> 8) & 0xFF) - ((Cuff >> 8) & 0xFF)) <= 10 && Math.Abs((c & 0xFF) - (Cuff & 0xFF)) <= 10)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        Assert.True(CuffPixelsBy(targets.WinningPoint) > 50, $"the hand is by {targets.Winning}: {CuffPixelsBy(targets.WinningPoint)} cuff pixels");
        Assert.Equal(0, CuffPixelsBy(targets.OtherPoint));
    }

    [Fact]
    public void The_analytics_command_is_listed_and_prints_the_last_events_newest_last()
    {
        using var temp = new TempFolder();
        Assert.Contains("  analytics ", GameProcess.Run(null, "--help").Stdout, StringComparison.Ordinal);

        // This folder was never created: having no data is a normal answer with exit code 0, not
        // an error.
        var empty = GameProcess.Run(null, "analytics", "--data-dir", temp.File("none"));
        Assert.Equal(0, empty.ExitCode);
        Assert.Contains("No events recorded yet", empty.Stdout, StringComparison.Ordinal);

        string data = temp.File("data");
        Directory.CreateDirectory(data);
        using (var store = EventStore.Open(Path.Combine(data, OutsideServices.EVENTS_FILE)))
        {
            for (int i = 1; i <= 4; i++)
            {
                store.Append(new StoredEvent(DateTime.UtcNow, "analytics", "design", "GameCount", i, null));
            }

            // The line break in the name is deliberate: it must be printed as "?" so that one
            // event stays on one line.
            store.Append(new StoredEvent(DateTime.UtcNow, "social", "app event", "Game Played 5\nsecond line", null, "{\"k\":1}"));
        }

        // Five events are stored, so the last three are the counts 3 and 4 and the social event.
        var run = GameProcess.Run(null, "analytics", "--data-dir", data, "--last", "3");
        Assert.True(run.ExitCode == 0, run.Output);
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One heading and three events. An unescaped line break in the last name would make it
        // five lines.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("The last 3 events in ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("GameCount = 3", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("GameCount = 4", lines[2], StringComparison.Ordinal);
        Assert.Contains("social      app event   Game Played 5?second line  {\"k\":1}", lines[3], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--last", "0")]
    [InlineData("--last", "many")]
    [InlineData("--data-dir")]
    [InlineData("--verbose")]
    public void A_bad_analytics_command_line_exits_with_2_and_says_how_to_call_it(params string[] args)
    {
        // Each row is appended to the command as it stands, so "--data-dir" arrives with no value
        // after it.
        var run = GameProcess.Run(null, ["analytics", .. args]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(AnalyticsUsage, run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_event_file_is_reported_and_left_as_it_is()
    {
        using var temp = new TempFolder();
        string file = temp.File(OutsideServices.EVENTS_FILE);
        File.WriteAllText(file, "not a database");
        var run = GameProcess.Run(null, "analytics", "--data-dir", temp.Path);
        // A damaged file gives 1, while a bad command line gives 2.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("is not a readable event database", run.Stderr, StringComparison.Ordinal);
        Assert.Equal("not a database", File.ReadAllText(file));
    }

    private const string AnalyticsUsage = "usage: Sinkball analytics [--data-dir DIR] [--last N]";

    /// <summary>
    /// Looks for the text every 50 ms, for at most 60 seconds, and fails early once the game has
    /// ended. The log must already exist, because FileMode.Open throws on a missing file; the
    /// caller waits for an event first.
    /// </summary>
    private static void WaitForLogLine(string data, string text, RunningGame game)
    {
        string path = Path.Combine(data, "sinkball.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            // The game may still have the log open for writing, so the sharing flags must allow
            // for that or the open can fail on some systems.
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            using (var reader = new StreamReader(stream))
            {
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal))
                {
                    return;
                }
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"no line {text} in {path} (the game {(game.HasExited ? "has ended" : "still runs")})");
    }

    /// <summary>
    /// Polls as WaitForLogLine does, but may be called before the game has created its event file:
    /// a missing file, or one not yet readable, just means another try.
    /// </summary>
    private static void WaitForEvent(string data, string name, RunningGame game)
    {
        string path = Path.Combine(data, OutsideServices.EVENTS_FILE);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !game.HasExited)
        {
            if (File.Exists(path))
            {
                try
                {
                    // The name must match in full, so "Start:Game:level_002" is not satisfied by
                    // another level's start.
                    if (EventStore.ReadFile(path, 100).Any(e => e.Name == name))
                    {
                        return;
                    }
                }
                catch (InvalidDataException)
                {
                    // Caught mid-creation; look again.
                }
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"no event {name} in {path} (the game {(game.HasExited ? "has ended" : "still runs")})");
    }
}
