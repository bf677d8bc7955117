/*
 * Plays the hint through the real play screen: a test starts a level, presses the hint button,
 * lets the rewarded video run on the house-ad card and then compares the hand's screen point with
 * the shooters and the restart button. The small helpers at the top do that reading and clicking,
 * and WatchHint has to run on the play screen because its button lives there. Most boards are the
 * shared one, where only B then A wins, so the expected target is known after any shot. The rest
 * covers restarts, skips, double presses, missing or closed videos, the H key, the reported
 * placement names and the layout at several window sizes.
 */
using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Services;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Tests.Services;
using Sinkball.Game.Tests.Tools;
using Sinkball.Game.Tools;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Ui;

/// <summary>The hint on the play screen, as a player uses it: the button, the video card, and where the hand points.</summary>
public sealed class HintTests
{
    // Past the tutorial levels, so a hand on screen is the hint's.
    private const int Level = 5;

    /// <summary>
    /// Compared as a whole line with the events sent, so a changed placement name or spacing fails
    /// the tests. Counting its occurrences shows how many hints were paid for.
    /// </summary>
    private const string HintShown = "social app event RewardedVideo Success {\"Placement\":\"Hint\"}";

    /// <summary>
    /// The next level gets the same board, so a test can pass the level and know what to expect on
    /// the following one.
    /// </summary>
    private static GameTestHost Game(string board = TestBoards.Shared) =>
        new(Level, new Dictionary<int, string> { [Level] = board, [Level + 1] = board });

    private static Button HintButton(GameTestHost game) => GameTestHost.ButtonIn(game.Ui.playingUI, "HintButton");

    private static Button Restart(GameTestHost game) => GameTestHost.ButtonIn(game.Ui.playingUI, "RestartButton");

    /// <summary>
    /// IsType demands exactly this class, so a test stops here if another mediation has been set
    /// up.
    /// </summary>
    private static HouseAdMediation Ads(GameTestHost game) => Assert.IsType<HouseAdMediation>(OutsideServices.For(game.Host.Scene).AdMediation);

    /// <summary>
    /// Counts videos started, including one that is closed before its end.
    /// </summary>
    private static int VideosShown(GameTestHost game) => Ads(game).ShowsOf(HouseAdMediation.DEFAULT_PLACEMENT);

    /// <summary>
    /// Looks at the whole chain of parents: a hand that is active under a hidden screen counts as
    /// not shown.
    /// </summary>
    private static bool HandShown(GameTestHost game) => game.Ui.guideUI!.ActiveInHierarchy;

    /// <summary>
    /// The position of an interface element is already in screen pixels, so it can be compared with
    /// projected board points directly.
    /// </summary>
    private static Vector2 HandPoint(GameTestHost game) => new(game.Ui.guideHand!.Transform.Position.X, game.Ui.guideHand.Transform.Position.Y);

    private static Vector2 ScreenPointOf(GameTestHost game, Shooter shooter)
    {
        var p = Camera.Main(game.Host.Scene)!.WorldToScreenPoint(shooter.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The shooter the hand is on, or null when it is on none of the board's (or hidden).</summary>
    private static Shooter? PointedShooter(GameTestHost game) =>
        HandShown(game) ? game.Board.Shooters.SingleOrDefault(s => Vector2.Distance(ScreenPointOf(game, s), HandPoint(game)) < 0.5f) : null;

    /// <summary>
    /// Any point within the button's rectangle will do here, while a shooter must be met within
    /// half a pixel.
    /// </summary>
    private static bool PointsAtRestart(GameTestHost game) =>
        HandShown(game) && Restart(game).GetComponent<RectTransform>()!.ScreenRect.Contains(HandPoint(game));

    /// <summary>The first tap, on open ground: the play screen shows and nothing is fired.</summary>
    private static void StartPlaying(GameTestHost game)
    {
        // Five pixels from the left edge at half height lies clear of the shooters and buttons. A
        // tap on a shooter would start play too, but would also fire it.
        game.Host.Click(5f, game.Host.Scene.Screen.Height * 0.5f);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
    }

    /// <summary>Presses the hint and watches its video to the end on the house-ad card.</summary>
    private static void WatchHint(GameTestHost game)
    {
        // A video is not ready when the game starts, and pressing too early would only bring up
        // the no-video message.
        Assert.True(game.Host.StepUntil(() => AdsManager.instance!.IsRewardedVideoAvailable(), 5));
        game.Press(HintButton(game));
        var card = Ads(game).Card!;
        Assert.True(card.IsShowing);
        Assert.True(game.Host.StepUntil(() => !card.IsShowing, 10));
        // Two more frames let the end of the video reach the hint and lift the pause, so callers
        // can look for the hand straight away.
        game.Host.Step(2);
        Assert.False(game.Host.Scene.IsPaused);
    }

    /// <summary>
    /// Checks that the tap really fired, so a missed tap fails here and not later as a puzzling
    /// hand position.
    /// </summary>
    private static void Fire(GameTestHost game, Shooter shooter)
    {
        game.Tap(shooter);
        Assert.True(shooter.IsShooted, "the tap fired " + shooter.SceneObject.Name);
    }

    /// <summary>
    /// A shot is over once no ball is waiting to leave and each ball has ended in a hole or failed.
    /// Firing the other shooter earlier could change who gets the shared hole.
    /// </summary>
    private static void Settle(GameTestHost game, Shooter shooter) =>
        Assert.True(game.Host.StepUntil(() => shooter.NotShootBallCount == 0 && shooter.GetBalls().TrueForAll(b => b.IsInHole || b.IsFailed), 30f));

    /// <summary>
    /// The three cases cover the start of the winning order, its middle and a board already lost. B
    /// first leaves A to fire; A first takes the shared hole, so no order is left.
    /// </summary>
    [Theory]
    // shooters fired before the hint, where it points (only B then A wins)
    [InlineData("", "B")]
    [InlineData("B", "A")]
    [InlineData("A", "restart")]
    public void The_hint_points_at_the_next_shooter_of_a_winning_order_or_at_restart_when_none_is_left(string fired, string expected)
    {
        using var game = Game();
        // With nothing fired the game is still on its start screen, which has no hint button. In
        // the other cases the first shot opens the play screen.
        if (fired.Length == 0)
        {
            StartPlaying(game);
        }

        foreach (char id in fired)
        {
            Fire(game, game.Shooter(id));
            Settle(game, game.Shooter(id));
        }

        // Proves that the hand seen afterwards comes from the hint.
        Assert.False(HandShown(game));
        WatchHint(game);

        Assert.True(HandShown(game));
        var tip = game.Ui.hintGuide!.noWinTip!;
        if (expected == "restart")
        {
            Assert.True(PointsAtRestart(game), $"the hand is on restart, not at {HandPoint(game)}");
            Assert.True(tip.IsPlaying);
            Assert.Equal(HintGuide.NO_WIN_TEXT, tip.GetComponentInChildrenText());
        }
        else
        {
            // The hand must be on the very shooter object of this board, and the no-win message
            // must stay quiet while a way exists.
            Assert.Same(game.Shooter(expected[0]), PointedShooter(game));
            Assert.False(tip.IsPlaying);
        }

        // The button is greyed as long as a hint is showing, also when the hint's answer is
        // restart. Asking must not have changed the game state either.
        Assert.False(HintButton(game).Interactable);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Contains(HintShown, EventLines.Sent(game.Host.Scene));
    }

    /// <summary>
    /// Follows one paid hint from the first shot to the win, then checks that it has expired on the
    /// next level.
    /// </summary>
    [Fact]
    public void The_hand_follows_the_winning_order_shot_by_shot_while_the_balls_roll_and_hides_after_the_last()
    {
        using var game = Game();
        StartPlaying(game);
        WatchHint(game);
        Assert.Same(game.Shooter('B'), PointedShooter(game));

        // Out of sight while B's balls roll (A fired now would take the hole B's last ball needs), then on A.
        Fire(game, game.Shooter('B'));
        Assert.False(HandShown(game));
        Assert.True(game.Host.StepUntil(() => HandShown(game), 10));
        // Checked on the first frame the hand is back: had it returned before B's last ball was
        // in, a player following it could lose.
        Assert.True(game.Shooter('B').GetBalls().TrueForAll(b => b.IsInHole));
        Assert.Same(game.Shooter('A'), PointedShooter(game));

        Fire(game, game.Shooter('A'));
        Assert.False(HandShown(game));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));

        // The next level needs a hint of its own.
        game.Host.StepSeconds(0.6f);
        // The next-level button only appears half a second after the win, hence the 0.6 s wait
        // before this press.
        game.Press(game.Ui.nextLevelBtn!);
        Assert.True(game.Host.StepUntil(() => GameManager.Instance.CurrentLevel == Level + 1 && game.Game.GetStatus() == GameStatus.Idle, 5));
        StartPlaying(game);
        // The hint paid for on the first board is over: no hand, a pressable button and still only
        // one video.
        Assert.False(HandShown(game));
        Assert.True(HintButton(game).Interactable);
        Assert.Equal(1, VideosShown(game));
    }

    /// <summary>
    /// One hint covers the lost board and the retry: restart is pointed at first, then the winning
    /// order on the rebuilt board, with no further video.
    /// </summary>
    [Fact]
    public void After_a_losing_shot_the_restart_it_points_at_brings_the_way_on_the_fresh_board_without_a_second_video()
    {
        using var game = Game();
        // No Settle here: the hint is asked for right after the shot.
        Fire(game, game.Shooter('A'));
        WatchHint(game);

        // A's balls have taken B's hole.
        Assert.True(PointsAtRestart(game));
        Assert.True(game.Ui.hintGuide!.noWinTip!.IsPlaying);

        // The hand goes with the restart button when the window changes.
        game.Host.Scene.Screen.Resize(1080, 1920);
        // One frame lets the layout and the hand take up the new window size.
        game.Host.Step();
        Assert.True(PointsAtRestart(game));

        // Firing on regardless: still no way, the hand stays on restart and the message is not said again.
        var tip = game.Ui.hintGuide!.noWinTip!;
        // Waits out the message, so that if it were playing again later it would have been started
        // anew.
        game.Host.StepSeconds(tip.duration + 0.1f);
        Assert.False(tip.IsPlaying);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Fire(game, game.Shooter('B'));
        // The hand goes as soon as the last shooter is fired, before the level counts as lost.
        Assert.False(HandShown(game), "every shooter has fired: nothing left to point at");

        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 10));
        Assert.False(HandShown(game));
        game.Press(GameTestHost.ButtonIn(game.Ui.levelFailedUI, "RestartButton"));

        // The start screen of the same level: the hand is on the first shooter of the way.
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        // No frame runs between the restart press and this check, so the restart itself has to
        // place the hand.
        Assert.Same(game.Shooter('B'), PointedShooter(game));
        Fire(game, game.Shooter('B'));
        Assert.True(game.Host.StepUntil(() => HandShown(game), 10));
        Assert.Same(game.Shooter('A'), PointedShooter(game));
        Assert.False(HintButton(game).Interactable);
        Assert.Equal(1, VideosShown(game));
        // Restarting must not report the hint again; Assert.Single fails on zero lines as well as
        // on two.
        Assert.Single(EventLines.Sent(game.Host.Scene), l => l == HintShown);
    }

    /// <summary>
    /// Every order wins on this board, so the hint can always name a shooter, however far the shots
    /// stray from it.
    /// </summary>
    [Fact]
    public void On_seven_shooters_the_hand_is_never_on_a_fired_or_destroyed_shooter_whatever_is_fired()
    {
        using var game = Game(TestBoards.SevenFree);
        StartPlaying(game);
        WatchHint(game);

        // Fire the last shooter not yet fired, so the hint's pick and the shot differ.
        void FireAgainstTheHint()
        {
            // Read before firing: the hand must be on a live, unfired shooter and agree with what
            // BoardHint computes from the board itself.
            var pointed = PointedShooter(game);
            Assert.NotNull(pointed);
            Assert.False(pointed.IsShooted);
            Assert.False(pointed.IsDestroyed);
            Assert.Same(BoardHint.NextShooter(game.Board), pointed);
            // Taking the last unfired shooter leaves the hinted one standing for as long as two or
            // more remain. On the seventh shot only one is left and the two coincide.
            Fire(game, game.Board.Shooters.Last(s => !s.IsShooted));
            // Ends when the hand is back, or when no shooter is left and it has no reason to
            // return.
            Assert.True(game.Host.StepUntil(() => HandShown(game) || game.Board.GetNotShootShooter(0) == null, 10));
        }

        // Three of the seven shots, so the restart meets fired and unfired shooters alike.
        for (int shot = 0; shot < 3; shot++)
        {
            FireAgainstTheHint();
        }

        // A restart half way: the old shooters go, the hand starts over on the new board.
        game.Press(Restart(game));
        // Gives the swap of boards a frame to finish before the new shooters are examined.
        game.Host.Step();
        Assert.All(game.Board.Shooters, s => Assert.False(s.IsShooted));
        // Nothing has been fired on the new board and any order wins, so the first shooter in the
        // list is the answer.
        Assert.Same(game.Board.Shooters[0], PointedShooter(game));

        for (int shot = 0; shot < 7; shot++)
        {
            FireAgainstTheHint();
        }

        Assert.False(HandShown(game));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));
        Assert.False(HandShown(game));
    }

    /// <summary>
    /// Only 2 of this level's 5040 orders win, so seven shots that pass it mean the hand was right
    /// each time.
    /// </summary>
    [Fact]
    public void Following_the_hand_on_level_100_wins_it()
    {
        using var game = new GameTestHost(100);
        Assert.Equal(7, game.Board.Shooters.Count);
        StartPlaying(game);
        WatchHint(game);

        for (int shot = 0; shot < 7; shot++)
        {
            var pointed = PointedShooter(game);
            Assert.NotNull(pointed);
            Assert.False(pointed.IsShooted);
            // Fires what the hand shows and nothing else; the order is not written down in the
            // test.
            Fire(game, pointed);
            Assert.True(game.Host.StepUntil(() => HandShown(game) || game.Board.GetNotShootShooter(0) == null, 10));
        }

        Assert.False(HandShown(game));
        // The longer limit leaves room for the last shooter's balls to roll to their holes.
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 30));
    }

    [Fact]
    public void A_skip_while_the_hand_shows_ends_the_hint()
    {
        using var game = Game();
        StartPlaying(game);
        WatchHint(game);
        Assert.True(HandShown(game));

        // The hint has used up the loaded video, and the skip needs one of its own, so time passes
        // first for the next to load.
        game.Host.Step(130);
        game.Press(GameTestHost.ButtonIn(game.Ui.playingUI, "SkipButton"));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));
        Assert.False(HandShown(game));
        // A passed level closes the hint: the button is freed and IsShowing is cleared, not just
        // the hand hidden.
        Assert.True(HintButton(game).Interactable);
        Assert.False(game.Ui.hintGuide!.IsShowing);
    }

    /// <summary>
    /// Tries to get a second video or a second reward in three phases: within one frame, during the
    /// video and while the hint shows.
    /// </summary>
    [Fact]
    public void A_hint_pressed_twice_pays_once()
    {
        using var game = Game();
        StartPlaying(game);
        Assert.True(game.Host.StepUntil(() => AdsManager.instance!.IsRewardedVideoAvailable(), 5));
        // Taken before the presses, so later counts measure only what the hint button adds.
        int clicks = game.Host.Audio.CountOf("ButtonClick");

        // Two presses in one frame: one video.
        game.Ui.OnBtnHint();
        // Called on the handler directly with no frame between, so greying the button or showing
        // the card on a later frame would come too late to stop it.
        game.Ui.OnBtnHint();
        var card = Ads(game).Card!;
        Assert.True(card.IsShowing);
        Assert.Equal(1, VideosShown(game));
        Assert.Equal(clicks + 1, game.Host.Audio.CountOf("ButtonClick"));

        // While the video plays: the button under the card and H reach nothing.
        game.Press(HintButton(game));
        game.Host.PressKey(Key.H);
        Assert.True(game.Host.StepUntil(() => !card.IsShowing, 10));
        game.Host.Step(2);

        // While the hint shows: greyed, and a press, H or a late second answer change nothing.
        var pointed = PointedShooter(game);
        Assert.NotNull(pointed);
        // Lets another video load and checks that it did. Otherwise the refusals below could come
        // from having no video instead of from the hint already showing.
        game.Host.Step(130);
        Assert.True(AdsManager.instance!.IsRewardedVideoAvailable());
        game.Press(HintButton(game));
        game.Host.PressKey(Key.H);
        game.Ui.OnBtnHint();
        // Imitates a success reported again after the hint was granted; it must not move the hand
        // or send another event.
        game.Ui.hintGuide!.HintCallBack(true);
        Assert.False(card.IsShowing);
        Assert.Same(pointed, PointedShooter(game));

        Assert.Equal(1, VideosShown(game));
        Assert.Equal(clicks + 1, game.Host.Audio.CountOf("ButtonClick"));
        Assert.Single(EventLines.Sent(game.Host.Scene), l => l == HintShown);
    }

    /// <summary>
    /// Runs without waiting for a video to load, which the check after the start confirms.
    /// </summary>
    [Fact]
    public void With_no_video_the_hint_says_so_over_its_button_and_shows_nothing()
    {
        using var game = Game();
        StartPlaying(game);
        Assert.False(AdsManager.instance!.IsRewardedVideoAvailable());

        game.Press(HintButton(game));
        // The second press shows that a refusal leaves the button usable and still starts no
        // video.
        game.Press(HintButton(game));

        var tip = game.Ui.hintGuide!.noVideoTip!;
        Assert.True(tip.IsPlaying);
        Assert.Equal(UIManager.NO_VIDEO_TEXT, tip.GetComponentInChildrenText());
        var button = HintButton(game).GetComponent<RectTransform>()!.ScreenRect;
        var rect = tip.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y grows downwards, so a bottom edge at or before the button's top means the
        // message sits above it. Its width must also span the button's centre.
        Assert.True(rect.Bottom <= button.Y && rect.X < button.Center.X && rect.Right > button.Center.X, "the message is over the button");

        Assert.False(HandShown(game));
        Assert.True(HintButton(game).Interactable);
        Assert.Equal(0, VideosShown(game));
        Assert.DoesNotContain(HintShown, EventLines.Sent(game.Host.Scene));
    }

    [Fact]
    public void A_video_closed_before_its_end_gives_no_hint_and_the_hint_can_be_asked_again()
    {
        using var game = Game();
        StartPlaying(game);
        Assert.True(game.Host.StepUntil(() => AdsManager.instance!.IsRewardedVideoAvailable(), 5));
        game.Press(HintButton(game));
        // Thirty frames put the video well short of its end, so Escape cuts it off before a reward
        // is due.
        game.Host.Step(30);
        game.Host.PressKey(Key.Escape);
        game.Host.Step(2);

        Assert.False(Ads(game).Card!.IsShowing);
        Assert.False(HandShown(game));
        Assert.True(HintButton(game).Interactable);
        // A request left open here would block the next press, which WatchHint then tries.
        Assert.False(game.Ui.hintGuide!.IsAsked);

        WatchHint(game);
        Assert.Same(game.Shooter('B'), PointedShooter(game));
        // The broken-off video and the complete one both count as shown.
        Assert.Equal(2, VideosShown(game));
    }

    [Fact]
    public void H_presses_the_hint_only_on_the_play_screen_while_it_can_be_pressed()
    {
        using var game = Game();
        // With a video loaded, H doing nothing on the start screen is due to the screen and not to
        // a missing video.
        game.Host.Step(130);

        game.Host.PressKey(Key.H);
        Assert.Equal(0, VideosShown(game));
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());

        StartPlaying(game);
        game.Host.PressKey(Key.H);
        Assert.Equal(1, VideosShown(game));
        Assert.True(game.Host.StepUntil(() => !Ads(game).Card!.IsShowing, 10));
        game.Host.Step(2);
        Assert.Same(game.Shooter('B'), PointedShooter(game));

        // Goes against the hint: A first takes B's hole, so the level is lost and the loss screen
        // comes up.
        Fire(game, game.Shooter('A'));
        Fire(game, game.Shooter('B'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 10));
        // Time for the next video to load, so that H on the loss screen is tested with one at
        // hand.
        game.Host.Step(130);
        game.Host.PressKey(Key.H);
        Assert.Equal(1, VideosShown(game));
    }

    /// <summary>
    /// Both number and name are pinned, so inserting or reordering a placement fails here instead
    /// of silently changing what a stored number means.
    /// </summary>
    [Theory]
    [InlineData(RewardVideoPlacement.None, 0, "None")]
    [InlineData(RewardVideoPlacement.FreeGetCoin, 1, "FreeGetCoin")]
    [InlineData(RewardVideoPlacement.SkipLevel, 2, "SkipLevel")]
    [InlineData(RewardVideoPlacement.Hint, 3, "Hint")]
    public void Placements_keep_their_stored_values_and_report_their_names(RewardVideoPlacement placement, int value, string name)
    {
        using var services = new ServicesHost();
        services.Start();
        services.Host.Step();

        Sinkball.Game.Services.Internal.CorvaneAnalytics.OnRvShown(placement);

        Assert.Equal(value, (int)placement);
        // Compares the whole list, so the order of the two reports matters and an extra event
        // fails too.
        Assert.Equal(
            ["analytics design Ads:RewardedVideo:Success", "social app event RewardedVideo Success {\"Placement\":\"" + name + "\"}"],
            EventLines.Sent(services.Scene));
    }

    /// <summary>
    /// The sizes cover two 9:16 windows, one wider than it is high and one taller than 9:16.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(900, 700)]
    [InlineData(540, 1170)]
    public void The_play_screen_buttons_and_the_hint_messages_fit_the_window_apart(int width, int height)
    {
        using var game = new GameTestHost(Level, new Dictionary<int, string> { [Level] = TestBoards.Shared }, width: width, height: height);
        StartPlaying(game);
        var hint = game.Ui.hintGuide!;
        var rects = new (string Name, UiRect Rect)[]
        {
            ("restart", Restart(game).GetComponent<RectTransform>()!.ScreenRect),
            ("hint", HintButton(game).GetComponent<RectTransform>()!.ScreenRect),
            ("skip", GameTestHost.ButtonIn(game.Ui.playingUI, "SkipButton").GetComponent<RectTransform>()!.ScreenRect),
        };
        var screen = new UiRect(0f, 0f, width, height);
        foreach (var (name, rect) in rects)
        {
            Assert.True(Inside(screen, rect), $"{name} {rect} is inside the {width}x{height} window");
        }

        for (int i = 0; i < rects.Length; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a button with itself.
            for (int j = i + 1; j < rects.Length; j++)
            {
                Assert.False(Overlap(rects[i].Rect, rects[j].Rect, 8f), $"{rects[i].Name} and {rects[j].Name} keep apart");
            }
        }

        // Each message starts in the window, clear of the buttons; the hint's can show beside SKIP's.
        var tips = new[] { hint.noVideoTip!, hint.noWinTip!, game.Ui.noVideoTip! };
        foreach (var tip in tips)
        {
            tip.Play();
            // Read before a frame runs, so this is the place where the message starts, not where
            // its animation takes it.
            var start = tip.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(screen, start), $"{tip.SceneObject.Name} {start} is inside the window");
            Assert.All(rects, r => Assert.False(Overlap(start, r.Rect, 0f), $"{tip.SceneObject.Name} starts clear of {r.Name}"));
        }

        // Covers the messages against each other; the loop above only compared them with the
        // buttons.
        var skipTip = tips[2].GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(Overlap(tips[0].GetComponent<RectTransform>()!.ScreenRect, skipTip, 0f), "the hint's no-video message and SKIP's");
        Assert.False(Overlap(tips[1].GetComponent<RectTransform>()!.ScreenRect, skipTip, 0f), "the no-win message and SKIP's no-video message");
    }

    /// <summary>
    /// Touching the border still counts as inside.
    /// </summary>
    private static bool Inside(UiRect outer, UiRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    /// <summary>
    /// True when the rectangles come closer than the gap on both axes. With a right edge at 100 and
    /// a left edge at 105, a gap of 8 makes them meet on that axis (105 &lt; 108) while 0 does not.
    /// Edges that merely touch do not overlap at gap 0.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b, float gap) =>
        a.X < b.Right + gap && b.X < a.Right + gap && a.Y < b.Bottom + gap && b.Y < a.Bottom + gap;
}
