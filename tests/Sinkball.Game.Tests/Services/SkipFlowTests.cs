/*
 * Plays the SKIP button through the whole game: with a video, without one, with the video closed
 * early, and with balls still rolling. Presses go through the real screen and the house ad
 * mediation shows its card, so input blocking, pausing, level progress, coins and sent events are
 * checked together. A video needs time to load, so tests that want one step the host before
 * pressing SKIP, and tests that want none press at once. The last tests check where the events are
 * kept.
 */
using Sinkball.Engine.Input;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Services;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Services;

/// <summary>SKIP on the play screen, through the video card, in the whole game as a player drives it.</summary>
public sealed class SkipFlowTests
{
    /// <summary>
    /// The full event list of a skipped first level, oldest first. The ad lines stand before
    /// Complete because the show is reported when it begins and the level passes only after the
    /// reward.
    /// </summary>
    private static readonly string[] s_levelOneSkipped =
    [
        "analytics progression Start:Game:level_001",
        "analytics design Ads:RewardedVideo:Success",
        "social app event RewardedVideo Success {\"Placement\":\"SkipLevel\"}",
        "analytics progression Complete:Game:level_001",
        "analytics design GameCount = 1",
    ];

    private static Button Skip(GameTestHost game) => GameTestHost.ButtonIn(game.Ui.playingUI, "SkipButton");

    /// <summary>
    /// The type check fails the test at once if the game runs on some other mediation, which would
    /// have no card to look at.
    /// </summary>
    private static HouseAdMediation Ads(GameTestHost game) => Assert.IsType<HouseAdMediation>(OutsideServices.For(game.Host.Scene).AdMediation);

    /// <summary>The first tap, on open ground: the game starts and nothing is fired.</summary>
    private static void StartPlaying(GameTestHost game)
    {
        game.Host.Click(60f, 700f);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
    }

    [Fact]
    public void A_skip_with_a_video_passes_the_level_once_it_is_watched_and_nothing_under_the_card_can_be_pressed()
    {
        using var game = new GameTestHost();
        StartPlaying(game);
        // These steps cover the 2-second load delay of the shipped ad settings. Without them SKIP
        // would find no video.
        game.Host.Step(120);
        Assert.True(AdsManager.instance!.IsRewardedVideoAvailable());

        game.Press(Skip(game));
        var card = Ads(game).Card!;
        Assert.True(card.IsShowing);

        // The shooter under the card, R and Enter: none of them reaches the game.
        var shooter = game.Board.GetNotShootShooter(0)!;
        game.Tap(shooter);
        game.Host.PressKey(Key.R);
        game.Host.PressKey(Key.Enter);
        Assert.False(shooter.IsShooted);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());

        // Long enough for the 5-second video to run out and give its reward.
        game.Host.Step(300);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.False(card.IsShowing);
        Assert.Equal(2, DataManager.Level);
        // The starting coins plus one level reward: a skipped level pays like a played one, and
        // only once.
        Assert.Equal(Constants.INIT_COIN + Constants.LEVEL_PASSED_COIN, CoinManager.Instance.GetCoin());
        Assert.True(game.Ui.levelPassedUI!.ActiveSelf);

        Assert.Equal(s_levelOneSkipped, EventLines.Sent(game.Host.Scene));
    }

    [Fact]
    public void A_paused_game_takes_no_taps_and_no_shortcut_keys()
    {
        // As under the video card, whose backdrop also covers the board.
        using var game = new GameTestHost();
        StartPlaying(game);
        game.Host.Scene.SetPaused(true);
        var shooter = game.Board.GetNotShootShooter(0)!;

        game.Tap(shooter);
        game.Host.PressKey(Key.R);

        Assert.False(shooter.IsShooted);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        game.Host.Scene.SetPaused(false);
        // The same tap now fires, which proves that the earlier one was aimed well and was stopped
        // by the pause alone.
        game.Tap(shooter);
        Assert.True(shooter.IsShooted);
    }

    [Fact]
    public void A_skip_with_no_video_says_so_over_the_button_and_changes_nothing()
    {
        using var game = new GameTestHost();
        StartPlaying(game);

        // Pressed without waiting for the load delay, so no video is ready yet.
        game.Press(Skip(game));

        var tip = game.Ui.noVideoTip!;
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        Assert.Equal(UIManager.NO_VIDEO_TEXT, tip.GetComponentInChildrenText());
        var skipRect = Skip(game).GetComponent<RectTransform>()!.ScreenRect;
        var rect = tip.GetComponent<RectTransform>()!;
        float startY = rect.ScreenRect.Y;
        // Y grows downwards, so the message's lower edge, Y plus height, must not pass the
        // button's upper edge.
        Assert.True(startY + rect.ScreenRect.Height <= skipRect.Y, "the message starts above the button");

        game.Host.StepSeconds(0.7f);
        Assert.True(rect.ScreenRect.Y < startY - 10f, "the message rises");
        // By 1.5 seconds in all, 0.7 and then 0.8, the message has gone.
        game.Host.StepSeconds(0.8f);
        Assert.False(tip.SceneObject.ActiveInHierarchy);

        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Equal(1, DataManager.Level);
        // No ad event is sent, since nothing was shown.
        Assert.Equal(["analytics progression Start:Game:level_001"], EventLines.Sent(game.Host.Scene));
    }

    [Fact]
    public void Esc_closes_the_video_without_a_reward_and_leaves_the_settings_under_it_alone()
    {
        using var game = new GameTestHost();
        StartPlaying(game);
        game.Host.Step(120);
        game.Ui.OnBtnSettings();
        Assert.True(game.Ui.settingsUI!.ActiveSelf);

        game.Press(Skip(game));
        // The card takes this key press. If it also reached the game, the settings panel
        // underneath would close.
        game.Host.PressKey(Key.Escape);

        Assert.False(Ads(game).Card!.IsShowing);
        Assert.True(game.Ui.settingsUI.ActiveSelf);
        // Longer than a whole video takes, so a reward that still arrived after the close would be
        // noticed here.
        game.Host.Step(400);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Equal(1, DataManager.Level);

        // Back in the game, Esc is the game's again.
        game.Host.PressKey(Key.Escape);
        Assert.False(game.Ui.settingsUI.ActiveSelf);
    }

    [Fact]
    public void Balls_rolling_when_SKIP_is_pressed_wait_under_the_card_and_the_level_is_passed_and_paid_once()
    {
        using var game = new GameTestHost();
        // The video is loaded before the first tap, so that SKIP can be pressed while the balls
        // are still on their way.
        game.Host.Step(120);
        var shooter = game.Board.GetNotShootShooter(0)!;
        game.Tap(shooter);
        game.Host.Step(10);
        var ball = shooter.GetBalls()[0];

        game.Press(Skip(game));
        Assert.True(Ads(game).Card!.IsShowing);
        var rolling = ball.Transform.Position;
        game.Host.Step(120);
        // The ball has not moved in 120 frames, so the board stands still under the card.
        Assert.Equal(rolling, ball.Transform.Position);

        game.Host.Step(200);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        // Once the card is gone the balls roll on to their end in a level already passed. The
        // extra frames after this give a second pass, with a second payment, the chance to show
        // itself.
        Assert.True(game.Host.StepUntil(() => shooter.GetBalls().All(b => b.IsInHole || b.IsFailed), 10));
        game.Host.Step(30);

        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.Equal(2, DataManager.Level);
        Assert.Equal(Constants.INIT_COIN + Constants.LEVEL_PASSED_COIN, CoinManager.Instance.GetCoin());
        Assert.Single(EventLines.Sent(game.Host.Scene), l => l.StartsWith("analytics progression Complete", StringComparison.Ordinal));
    }

    [Fact]
    public void The_whole_skip_is_read_back_from_analytics_db_in_the_data_folder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-skip-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends before the file is read, so the game has closed its event store by
            // then.
            using (var game = new GameTestHost(dataFolder: folder))
            {
                StartPlaying(game);
                game.Host.Step(120);
                game.Press(Skip(game));
                game.Host.Step(310);
                Assert.Equal(2, DataManager.Level);
            }

            var events = EventStore.ReadFile(Path.Combine(folder, OutsideServices.EVENTS_FILE), EventStore.MaxEvents);
            // The same five lines as in the running game, this time from the file, so order and
            // content survive storage.
            Assert.Equal(s_levelOneSkipped, EventLines.Sent(events));
            Assert.All(events, e => Assert.InRange(e.TimeUtc, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddSeconds(1)));
            // The attribution event is in the file as well, though the compared lines leave it
            // out.
            Assert.Contains(events, e => e is { Service: "attribution", Name: "initialize" });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_game_with_its_preferences_in_memory_writes_no_event_file()
    {
        // The level checker's scenes are such games.
        using var game = new GameTestHost();
        StartPlaying(game);
        var events = OutsideServices.For(game.Host.Scene).Events;
        Assert.True(events.IsInMemory);
        Assert.Null(events.DatabasePath);
        // Events are still collected, here the single level start, and only the file is missing.
        Assert.Single(EventLines.Sent(game.Host.Scene));
        // The pattern also catches companion files whose names begin the same way.
        Assert.Empty(Directory.GetFiles(game.Host.DataFolder, "analytics*"));
    }
}

internal static class TipText
{
    /// <summary>
    /// Inactive children are searched too, so the text can be read while the tip is hidden. A tip
    /// without a text fails with a null reference.
    /// </summary>
    public static string GetComponentInChildrenText(this FloatingTip tip) => tip.SceneObject.GetComponentInChildren<UiText>(includeInactive: true)!.Text;
}
