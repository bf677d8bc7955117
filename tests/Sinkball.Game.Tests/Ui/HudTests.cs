/*
 * Drives the whole game headless through GameTestHost and checks what the interface shows and
 * does: screens, tutorial hand, coin flight, settings, skips, keys and the fit to the window. A
 * test taps shooters or presses buttons, lets frames or seconds pass, then reads the UI objects,
 * the saved data and the recorded sounds. Simulated time matters throughout, since the next-level
 * button and the coin flight follow a schedule and the checks fall between its steps. Most tests
 * play the Crossing board, where B then A wins and A then B loses; others bring a tiny board of
 * their own.
 */
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Input;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
using Sinkball.Game.Audio;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Ui;

public sealed class HudTests
{
    // Fired first, A takes two of B's holes and B's last ball rolls off; B then A wins.
    private const string Crossing = """
        {
          "cells": [
            "# # O # #",
            "A O O O .",
            "# # O # #",
            "# # . # #",
            "# # B # #"
          ],
          "shooters": {
            "A": { "balls": 2, "path": [[5, 1]] },
            "B": { "balls": 3, "path": [[2, -1]] }
          }
        }
        """;

    /// <summary>
    /// Puts the same board on the next level too, so the tests that move on know what they will
    /// find.
    /// </summary>
    private static GameTestHost Game(int level = 1) =>
        new(level, new Dictionary<int, string> { [level] = Crossing, [level + 1] = Crossing });

    /// <summary>
    /// Reads the four screens together, so a comparison also catches two being open at once.
    /// </summary>
    private static (bool Main, bool Playing, bool Passed, bool Failed) Screens(UIManager ui) =>
        (ui.mainUI!.ActiveSelf, ui.playingUI!.ActiveSelf, ui.levelPassedUI!.ActiveSelf, ui.levelFailedUI!.ActiveSelf);

    /// <summary>
    /// Fires B and lets its balls roll for 2.5 s before A, because A would otherwise take the hole
    /// they share. Works from the start screen as well, where the first tap begins play.
    /// </summary>
    private static void Win(GameTestHost game)
    {
        game.Tap(game.Shooter('B'));
        game.Host.StepSeconds(2.5f);
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));
    }

    /// <summary>
    /// Projects the shooter through the main camera, giving the pixel the hand is expected on.
    /// </summary>
    private static Vector2 ScreenPointOf(GameTestHost game, char shooter)
    {
        var p = Camera.Main(game.Host.Scene)!.WorldToScreenPoint(game.Shooter(shooter).Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 HandPoint(UIManager ui) => new(ui.guideHand!.Transform.Position.X, ui.guideHand.Transform.Position.Y);

    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Each_game_state_has_its_screen_and_the_tutorial_hand_follows_the_next_shooter()
    {
        using var game = Game();
        var ui = game.Ui;
        Assert.Equal((true, false, false, false), Screens(ui));
        Assert.Equal("LEVEL 1", ui.levelText!.Text);
        Assert.True(ui.guideUI!.ActiveSelf);
        // The tutorial hand simply names the next unfired shooter, here A, although A first loses
        // on this board. It is not the solver's hint.
        AssertNear(ScreenPointOf(game, 'A'), HandPoint(ui));

        game.Tap(game.Shooter('A'));
        Assert.Equal((false, true, false, false), Screens(ui));
        Assert.True(ui.guideUI.ActiveSelf);
        AssertNear(ScreenPointOf(game, 'B'), HandPoint(ui));

        game.Tap(game.Shooter('B'));
        // Hidden as soon as both are fired, while the balls are still rolling.
        Assert.False(ui.guideUI.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 20));
        Assert.Equal((false, false, false, true), Screens(ui));

        game.Press(GameTestHost.ButtonIn(ui.levelFailedUI, "RestartButton"));
        game.Host.Step();
        Assert.Equal((true, false, false, false), Screens(ui));
        Assert.True(ui.guideUI.ActiveSelf);
        // The old board has to leave when the new one is built; two boards under Levels would fail
        // here.
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);

        Win(game);
        Assert.Equal((false, false, true, false), Screens(ui));
        Assert.False(ui.guideUI.ActiveSelf);
        // The text keeps naming the level just won; it changes only when the next board is set up.
        Assert.Equal("LEVEL 1", ui.levelText.Text);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void The_tutorial_hand_shows_on_levels_1_to_3_only_whatever_it_is_asked(int level, bool shown)
    {
        using var game = Game(level);
        var guide = game.Ui.guideUI!;
        Assert.Equal(shown, guide.ActiveSelf);
        // Asks for the hand outright, which must not override the level limit. The shot and the
        // restart that follow repeat the check along the game's own paths.
        game.Ui.UpdateGuideUI(true, game.Shooter('A'));
        Assert.Equal(shown, guide.ActiveSelf);
        game.Tap(game.Shooter('B'));
        Assert.Equal(shown, guide.ActiveSelf);
        game.Press(GameTestHost.ButtonIn(game.Ui.playingUI, "RestartButton"));
        Assert.Equal(shown, guide.ActiveSelf);
    }

    /// <summary>
    /// Covers both ways a held shooter reference can go stale: destruction asked for but not yet
    /// carried out, and a board already taken away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hand_is_hidden_for_a_shooter_that_is_being_destroyed_or_is_gone(bool gone)
    {
        using var game = Game();
        var old = game.Shooter('A');
        if (gone)
        {
            // The board is removed: its shooters wait in the board pool, out of the scene.
            LevelManager.Instance.Reset();
            game.Host.Step();
        }
        else
        {
            // No frame follows, so the shooter is still there but marked for destruction when the
            // hand is asked for.
            old.SceneObject.Destroy();
        }

        game.Ui.UpdateGuideUI(true, old);
        Assert.False(game.Ui.guideUI!.ActiveSelf);
        game.Ui.UpdateGuideUI(true, null);
        Assert.False(game.Ui.guideUI.ActiveSelf);

        // Only the removed board needs replacing; in the other case B is still standing on the
        // first one.
        if (gone)
        {
            game.Game.CreateSetup();
        }

        game.Host.Step();
        // The refusals must not stick: a live shooter brings the hand back.
        game.Ui.UpdateGuideUI(true, game.Shooter('B'));
        Assert.True(game.Ui.guideUI.ActiveSelf);
        AssertNear(ScreenPointOf(game, 'B'), HandPoint(game.Ui));
    }

    /// <summary>
    /// A's path runs along a row without holes, so the level is lost after one shot while B stays
    /// unfired. That separates hiding on a loss from hiding because no shooter is left.
    /// </summary>
    [Fact]
    public void A_lost_level_hides_the_hand_even_with_a_shooter_left_to_fire()
    {
        // A's one ball finds no hole; B is never fired.
        using var game = new GameTestHost(boards: new Dictionary<int, string>
        {
            [1] = """{ "cells": [ "A # # #", "O O O B" ], "shooters": { "A": { "balls": 1, "path": [[4, 0]] }, "B": { "balls": 2, "path": [[-1, 1]] } } }""",
        });
        game.Tap(game.Shooter('A'));
        Assert.True(game.Ui.guideUI!.ActiveSelf);
        AssertNear(ScreenPointOf(game, 'B'), HandPoint(game.Ui));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 5));
        Assert.False(game.Ui.guideUI.ActiveSelf);
    }

    [Fact]
    public void After_a_resize_the_hand_goes_back_over_its_shooter()
    {
        using var game = Game();
        // Kept for the last check: without it the test would also pass if the resize had left the
        // shooter's screen point where it was.
        var before = HandPoint(game.Ui);
        game.Host.Scene.Screen.Resize(1080, 2340);
        game.Host.Step();
        AssertNear(ScreenPointOf(game, 'A'), HandPoint(game.Ui));
        Assert.True(Vector2.Distance(before, HandPoint(game.Ui)) > 10f, "the shooter's screen point moved");
    }

    [Fact]
    public void The_next_level_button_shows_after_half_a_second_and_only_then_takes_presses()
    {
        using var game = Game();
        Win(game);
        var next = game.Ui.nextLevelBtn!;
        Assert.False(next.SceneObject.ActiveSelf);
        Assert.False(next.Interactable);

        // Enter is pressed too early and must be dropped, not remembered for when the button
        // appears.
        game.Host.PressKey(Key.Enter);
        game.Host.StepSeconds(0.4f);
        Assert.False(next.SceneObject.ActiveSelf);
        Assert.False(game.Ui.IsNextLevelAnimationPlaying);

        // 0.4 + 0.15 = 0.55 s after the win, just past the half second.
        game.Host.StepSeconds(0.15f);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.True(next.Interactable);
        game.Host.PressKey(Key.Space);
        Assert.True(game.Ui.IsNextLevelAnimationPlaying);
    }

    /// <summary>
    /// Walks along the flight's schedule: coins shown at 0.1 s, burst over at 0.45 s, counted at
    /// 0.85 s and the next board at 1.35 s. Each wait lands a little past one of those times, so
    /// changing a duration in the UI means changing the waits here.
    /// </summary>
    [Fact]
    public void Next_level_flies_the_coins_then_counts_them_with_one_bump_then_sets_up_the_next_board_once()
    {
        using var game = Game();
        Win(game);
        game.Host.StepSeconds(0.6f);
        var ui = game.Ui;
        var bump = ui.coinText!.GetComponent<TweenAnimation>()!;
        // The reward is saved at the win, 10 + 10 = 20, while the counter keeps showing 10 until
        // the coins arrive.
        Assert.Equal(20, DataManager.CoinAmount);
        Assert.Equal("10", ui.coinText.Text);

        // Two quick presses: the second is ignored.
        game.Press(ui.nextLevelBtn!);
        game.Press(ui.nextLevelBtn!);
        Assert.True(ui.IsNextLevelAnimationPlaying);
        var reward = ui.rewardCoin!.Transform;

        // Frame counts from the press (the click lands a frame after it is queued). The coins
        // are made with the screen, hidden, and shown for the flight.
        Assert.Empty(Shown(reward));
        game.Host.StepSeconds(0.03f);
        Assert.Empty(Shown(reward));
        // 0.03 + 0.09 = 0.12 s after the press, just past the 0.1 s at which the coins are shown.
        game.Host.StepSeconds(0.09f);
        var flyCoin = Assert.Single(Shown(reward));
        var coin = flyCoin.GetChild(0);
        var counter = ui.coinImage!.Transform.Position;
        Assert.True(flyCoin.SceneObject.GetComponent<ClipPlayer>()!.IsPlaying);

        // The burst ends at 0.1 + 0.35 s; the coins then head for the counter.
        game.Host.StepSeconds(0.36f);
        // Measured at 0.48 s, when the burst is over and the coins have begun to head for the
        // counter.
        float before = Vector3.Distance(coin.Position, counter);
        game.Host.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(coin.Position, counter) < before - 10f, "the coins fly to the counter");
        // At 0.68 s the coins are under way, and neither the number nor the bump may run ahead of
        // them.
        Assert.Equal("10", ui.coinText.Text);
        Assert.False(bump.IsPlaying);

        // 0.4 s after they set off: the total with the reward, one bump, the coins gone.
        game.Host.StepSeconds(0.22f);
        Assert.Equal("20", ui.coinText.Text);
        Assert.True(bump.IsPlaying);
        Assert.Empty(Shown(reward));
        Assert.Equal("LEVEL 1", ui.levelText!.Text);

        // 0.5 s later the next board is set up and the start screen is back.
        game.Host.StepSeconds(0.52f);
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.Equal("LEVEL 2", ui.levelText.Text);
        Assert.Equal((true, false, false, false), Screens(ui));
        Assert.False(ui.IsNextLevelAnimationPlaying);
        Assert.Equal("Level_2", game.Board.SceneObject.Name);
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
        // Two idle seconds would bring out a second advance caused by the extra press.
        game.Host.StepSeconds(2f);
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.Equal(2, DataManager.Level);
    }

    [Fact]
    public void A_coin_flight_stopped_half_way_leaves_no_coin_and_the_next_button_working()
    {
        using var game = Game();
        Win(game);
        game.Host.StepSeconds(0.6f);
        var ui = game.Ui;
        game.Press(ui.nextLevelBtn!);
        game.Host.StepSeconds(0.3f);
        var reward = ui.rewardCoin!.Transform;
        var flyCoin = Assert.Single(Shown(reward));

        // Cuts the flight off at 0.3 s, in the middle of the burst. The busy flag and the visible
        // coins have to be cleared even though the sequence never reaches its end; a flag left set
        // would block the next press.
        ui.StopAllRoutines();
        game.Host.Step();
        Assert.False(ui.IsNextLevelAnimationPlaying);
        Assert.Empty(Shown(reward));

        // The same coins fly again, from the start of their burst: at the middle, small.
        game.Press(ui.nextLevelBtn!);
        game.Host.StepSeconds(0.12f);
        // The same object has to come back, and the child count below shows that no second set was
        // made.
        Assert.Same(flyCoin, Assert.Single(Shown(reward)));
        Assert.True(flyCoin.SceneObject.GetComponent<ClipPlayer>()!.IsPlaying);
        Assert.Single(reward.Children);
        // Leftovers of the interrupted burst would show as a larger scale or a greater distance
        // from the middle this early in the new one.
        Assert.True(flyCoin.GetChild(0).LocalScale.X < 0.7f);
        Assert.True(flyCoin.GetChild(0).LocalPosition.Length() < 40f);
        Assert.True(game.Host.StepUntil(() => game.Board.SceneObject.Name == "Level_2", 3f));
        Assert.False(ui.IsNextLevelAnimationPlaying);
    }

    /// <summary>
    /// Filters by the child's own active flag, because the coin objects stay under their parent
    /// while hidden.
    /// </summary>
    private static List<Sinkball.Engine.Scenes.Transform> Shown(Sinkball.Engine.Scenes.Transform parent) => parent.Children.Where(c => c.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void The_settings_toggles_flip_their_icons_and_are_saved_at_once()
    {
        // A folder with a fresh name keeps parallel or earlier runs apart. The three games below
        // share it one after the other, which is how the test sees what was saved.
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-hud-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameTestHost(dataFolder: folder))
            {
                var ui = game.Ui;
                Assert.False(ui.settingsUI!.ActiveSelf);
                Assert.Equal(("Textures/UI/VibrationOn", "Textures/UI/SoundOn"), (ui.vibrationImage!.Picture, ui.soundImage!.Picture));

                // The settings button is looked up under the card's parent, as the card itself is
                // still closed.
                game.Press(GameTestHost.ButtonIn(ui.settingsUI.Transform.Parent!.SceneObject, "SettingsButton"));
                game.Host.Step();
                Assert.True(ui.settingsUI.ActiveSelf);

                // The click of the sound button is played at the new volume: silent when it mutes.
                int Clicks() => game.Host.Audio.Played.Count(p => p.ClipName == "ButtonClick" && p.Volume > 0f);
                int clicks = Clicks();
                game.Press(GameTestHost.ButtonIn(ui.settingsUI, "SoundButton"));
                // The new volume applies before the click is played, so muting adds no audible
                // click.
                Assert.Equal(clicks, Clicks());
                game.Press(GameTestHost.ButtonIn(ui.settingsUI, "VibrationButton"));
                game.Host.Step();
                Assert.Equal(("Textures/UI/VibrationOff", "Textures/UI/SoundOff"), (ui.vibrationImage.Picture, ui.soundImage.Picture));
                // The defaults passed in are the opposite values, so a setting that was never
                // written would fail.
                Assert.Equal(0f, game.Host.Prefs.GetFloat("volume", 1f));
                Assert.Equal(0, game.Host.Prefs.GetInt("Taptic", 1));

                game.Host.PressKey(Key.Escape);
                Assert.False(ui.settingsUI.ActiveSelf);
            }

            // Opened only after the first game is disposed; it changes nothing and reads the icons
            // as loaded from the folder.
            using (var again = new GameTestHost(dataFolder: folder))
            {
                Assert.Equal(("Textures/UI/VibrationOff", "Textures/UI/SoundOff"), (again.Ui.vibrationImage!.Picture, again.Ui.soundImage!.Picture));
            }

            // Starts muted, so pressing the sound button turns it on and its click is heard.
            using (var third = new GameTestHost(dataFolder: folder))
            {
                var settings = third.Ui.settingsUI!;
                third.Press(GameTestHost.ButtonIn(settings.Transform.Parent!.SceneObject, "SettingsButton"));
                int before = third.Host.Audio.Played.Count(p => p.ClipName == "ButtonClick" && p.Volume > 0f);
                third.Press(GameTestHost.ButtonIn(settings, "SoundButton"));
                Assert.Equal(before + 1, third.Host.Audio.Played.Count(p => p.ClipName == "ButtonClick" && p.Volume > 0f));
                Assert.Equal("Textures/UI/SoundOn", third.Ui.soundImage!.Picture);
            }
        }
        finally
        {
            // Runs after a failed check as well, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_board_tap_under_a_button_presses_the_button_and_does_not_start_the_level()
    {
        using var game = Game();
        var settings = GameTestHost.ButtonIn(game.Ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton");
        game.Press(settings);
        game.Host.Step();
        // The same press must not also count as the tap that starts play.
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.True(game.Ui.settingsUI.ActiveSelf);
    }

    [Fact]
    public void A_button_press_over_a_shooter_during_play_presses_the_button_only()
    {
        using var game = Game();
        game.Tap(game.Shooter('A'));
        var settings = GameTestHost.ButtonIn(game.Ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton");
        // Takes a point 0.6 above the shooter's position, so that button and shooter lie under the
        // same pointer once the button is moved there.
        var b = Camera.Main(game.Host.Scene)!.WorldToScreenPoint(game.Shooter('B').Transform.Position + new Vector3(0, 0.6f, 0));
        settings.Transform.Position = new Vector3(b.X, b.Y, 0f);

        game.Press(settings);
        Assert.True(game.Ui.settingsUI.ActiveSelf);
        Assert.False(game.Shooter('B').IsShooted);
    }

    [Fact]
    public void A_skipped_level_whose_balls_then_fill_every_hole_is_passed_once()
    {
        using var game = new GameTestHost(boards: new Dictionary<int, string>
        {
            [1] = """{ "cells": [ "O", "O", "#", "A" ], "shooters": { "A": { "balls": 2, "path": [[0, -1]] } } }""",
        });
        game.Tap(game.Shooter('A'));
        // Reports a successful skip while A's balls are still on their way; they go on to fill
        // both holes of a level already passed.
        game.Ui.SkipLevelCallBack(true);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        game.Host.StepSeconds(2f);

        Assert.Equal(2, game.Game.fullInBallCount);
        // One pass takes level 1 to 2 and 10 coins to 20. Had the last ball passed it again, both
        // would have risen further.
        Assert.Equal((2, 20), (DataManager.Level, DataManager.CoinAmount));
        Assert.Single(game.Host.Audio.Played, p => p.ClipName == "Win");
    }

    [Theory]
    [InlineData(GameStatus.Idle)]
    [InlineData(GameStatus.LevelFailed)]
    public void A_skip_that_succeeds_while_idle_or_lost_passes_the_level_as_the_last_ball_would(GameStatus from)
    {
        using var game = new GameTestHost(boards: new Dictionary<int, string>
        {
            [1] = """{ "cells": [ "A # # #", "O O O B" ], "shooters": { "A": { "balls": 1, "path": [[4, 0]] }, "B": { "balls": 2, "path": [[-1, 1]] } } }""",
        });
        // Only the lost case needs a shot: A's one ball finds no hole.
        if (from == GameStatus.LevelFailed)
        {
            game.Tap(game.Shooter('A'));
            Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 5));
        }

        // For the idle case this makes sure the hand was showing, so its absence after the skip
        // means something.
        Assert.True(from == GameStatus.LevelFailed || game.Ui.guideUI!.ActiveSelf);
        game.Ui.SkipLevelCallBack(true);

        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.Equal((false, false, true, false), Screens(game.Ui));
        Assert.False(game.Ui.guideUI!.ActiveSelf);
        Assert.False(game.Ui.nextLevelBtn!.SceneObject.ActiveSelf);
        Assert.Equal((2, 20), (DataManager.Level, DataManager.CoinAmount));
        // The counter still holds the old total although 20 is saved, just as after a normal win,
        // and the next button keeps its half-second delay too.
        Assert.Equal("10", game.Ui.coinText!.Text);
        Assert.Single(game.Host.Audio.Played, p => p.ClipName == "Win");
        // No ball sequence may be left over from the abandoned level.
        Assert.Empty(game.Game.BallSequences);
        game.Host.StepSeconds(0.55f);
        Assert.True(game.Ui.nextLevelBtn.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_skip_without_a_video_changes_nothing_but_the_click()
    {
        using var game = Game();
        game.Tap(game.Shooter('A'));
        var board = game.Board;
        int clicks = game.Host.Audio.CountOf("ButtonClick");

        // No video has been waited for, so this press has nothing to show. The failed answer is
        // then delivered by hand as well.
        game.Press(GameTestHost.ButtonIn(game.Ui.playingUI, "SkipButton"));
        game.Ui.SkipLevelCallBack(false);
        game.Host.Step();

        // The one click belongs to the press; the failed answer makes no sound.
        Assert.Equal(clicks + 1, game.Host.Audio.CountOf("ButtonClick"));
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Equal((false, true, false, false), Screens(game.Ui));
        Assert.Same(board, game.Board);
        Assert.Equal((1, 10), (DataManager.Level, DataManager.CoinAmount));
        Assert.Equal("LEVEL 1", game.Ui.levelText!.Text);
        Assert.DoesNotContain(game.Host.Audio.Played, p => p.ClipName == "Win");
    }

    /// <summary>
    /// Each row expects feedback on one device and none on the other, so a platform that used both
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 1, 0)]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, 1)]
    public void Turning_vibration_on_gives_one_medium_pulse_and_turning_it_off_none(RuntimePlatform platform, int pulses, int impacts)
    {
        using var game = Game();
        var vibrator = new RecordingVibrator();
        var feedback = new RecordingHapticFeedback();
        var info = game.Host.Scene.Platform;
        // The platform and both recorders are swapped in before the first vibration press, so no
        // earlier pulse is missed.
        info.Platform = platform;
        info.Vibrator = vibrator;
        info.Haptics = feedback;
        game.Press(GameTestHost.ButtonIn(game.Ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton"));
        var vibration = GameTestHost.ButtonIn(game.Ui.settingsUI, "VibrationButton");

        // Vibration starts switched on, so the first press turns it off and the second turns it on
        // again.
        game.Press(vibration);
        Assert.Empty(vibrator.Pulses);
        Assert.Empty(feedback.Impacts);

        game.Press(vibration);
        // Repeating zero times gives an empty list, which checks the device that must stay still.
        Assert.Equal(Enumerable.Repeat(Vibration.VibrateTime, pulses), vibrator.Pulses);
        Assert.Equal(Enumerable.Repeat(HapticImpact.Medium, impacts), feedback.Impacts);
    }

    [Fact]
    public void Every_button_clicks_once_as_it_acts_and_escape_with_nothing_open_is_silent()
    {
        using var game = Game();
        var ui = game.Ui;
        int Clicks() => game.Host.Audio.CountOf("ButtonClick");
        // Takes the running total since the game started, not the step of the last action, so a
        // stray click also upsets the later checks.
        void Expect(int clicks, string what) => Assert.True(Clicks() == clicks, $"{what}: {Clicks()} clicks, expected {clicks}");

        game.Host.PressKey(Key.Escape);
        Expect(0, "Esc with nothing open");
        game.Press(GameTestHost.ButtonIn(ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton"));
        Expect(1, "settings");
        game.Press(GameTestHost.ButtonIn(ui.settingsUI, "VibrationButton"));
        Expect(2, "vibration");
        game.Press(GameTestHost.ButtonIn(ui.settingsUI, "SoundButton"));
        Expect(2, "sound off (its click is played at the new volume: silent)");
        game.Press(GameTestHost.ButtonIn(ui.settingsUI, "SoundButton"));
        Expect(3, "sound on");
        // Escape counts as a button when it has something to close: it clicks here and stays
        // silent on the next press.
        game.Host.PressKey(Key.Escape);
        Expect(4, "Esc closing the settings");
        game.Host.PressKey(Key.Escape);
        Expect(4, "Esc with nothing open again");

        game.Tap(game.Shooter('A'));
        game.Press(GameTestHost.ButtonIn(ui.playingUI, "RestartButton"));
        Expect(5, "restart");
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());

        Win(game);
        game.Host.StepSeconds(0.6f);
        game.Press(ui.nextLevelBtn!);
        Expect(6, "next level");
        // The coins are still flying, so the button refuses the press and makes no sound either.
        game.Press(ui.nextLevelBtn!);
        Expect(6, "next level while its coins fly");
    }

    [Fact]
    public void Coin_changes_from_elsewhere_show_the_new_total_without_the_bump()
    {
        using var game = Game();
        var bump = game.Ui.coinText!.GetComponent<TweenAnimation>()!;
        // Spending 3 of the starting 10 leaves 7, and adding 100 makes 107. The text has to follow
        // at once, before a frame has run.
        Sinkball.Game.Economy.CoinManager.Instance.SpendCoin(3);
        Assert.Equal("7", game.Ui.coinText.Text);
        Sinkball.Game.Economy.CoinManager.Instance.AddCoin(100, false, true);
        Assert.Equal("107", game.Ui.coinText.Text);
        game.Host.Step();
        Assert.False(bump.IsPlaying);
        // The scale would be the visible trace of a bump that had started.
        Assert.Equal(Vector3.One, game.Ui.coinText.Transform.LocalScale);
    }

    [Fact]
    public void The_press_effect_plays_only_on_an_interactable_button_and_undoes_on_release_or_leave()
    {
        using var game = Game();
        var settings = GameTestHost.ButtonIn(game.Ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton");
        var rect = settings.GetComponent<RectTransform>()!.ScreenRect;
        // Pressing at the centre keeps the pointer within the button while it shrinks.
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var input = game.Host.Input;
        float Scale() => settings.Transform.LocalScale.X;

        input.QueuePointerDown(centre.X, centre.Y);
        // The shrinking takes time; three frames are enough to bring the scale below 0.97.
        game.Host.Step(3);
        Assert.True(Scale() < 0.97f, $"held down, the button shrinks (scale {Scale()})");
        input.QueuePointerUp(centre.X, centre.Y);
        game.Host.Step();
        Assert.Equal(1f, Scale());

        input.QueuePointerDown(centre.X, centre.Y);
        game.Host.Step(3);
        Assert.True(Scale() < 0.97f);
        // Drags off with the pointer still down. Leaving alone has to restore the size, and the
        // release out there only ends the press before the next part.
        input.QueuePointerMove(5f, game.Host.Scene.Screen.Height / 2f);
        game.Host.Step();
        Assert.Equal(1f, Scale());
        input.QueuePointerUp(5f, game.Host.Scene.Screen.Height / 2f);
        game.Host.Step();

        // A disabled button must keep its full size both while held and after the release.
        settings.Interactable = false;
        input.QueuePointerDown(centre.X, centre.Y);
        game.Host.Step(3);
        Assert.Equal(1f, Scale());
        input.QueuePointerUp(centre.X, centre.Y);
        game.Host.Step();
        Assert.Equal(1f, Scale());
    }

    [Fact]
    public void A_press_on_the_interface_where_no_button_is_still_starts_the_level()
    {
        using var game = Game();
        var ui = game.Ui;
        game.Press(GameTestHost.ButtonIn(ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton"));
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());

        // Between the two toggles on the open settings card.
        var card = ui.settingsUI.GetComponent<RectTransform>()!.ScreenRect;
        var upper = GameTestHost.ButtonIn(ui.settingsUI, "VibrationButton").GetComponent<RectTransform>()!.ScreenRect;
        var lower = GameTestHost.ButtonIn(ui.settingsUI, "SoundButton").GetComponent<RectTransform>()!.ScreenRect;
        // Halfway between the bottom of the upper button and the top of the lower: edges at 200
        // and 240 would give 220.
        var gap = new Vector2(card.X + (card.Width / 2f), (upper.Y + upper.Height + lower.Y) / 2f);
        // Guards the layout: if the toggles ever touched, the click would hit a button and the
        // test would prove nothing.
        Assert.True(gap.Y > upper.Y + upper.Height && gap.Y < lower.Y);
        game.Host.Click(gap);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
    }

    [Fact]
    public void R_restarts_from_the_play_and_loss_screens_only()
    {
        using var game = Game();
        var board = game.Board;
        // On the start screen R is ignored; keeping the same board object shows that nothing was
        // rebuilt.
        game.Host.PressKey(Key.R);
        game.Host.Step();
        Assert.Same(board, game.Board);

        game.Tap(game.Shooter('A'));
        game.Host.PressKey(Key.R);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.False(game.Shooter('A').IsShooted);

        game.Tap(game.Shooter('A'));
        // B is fired straight after A, which loses the level and brings up the loss screen for the
        // second R.
        game.Tap(game.Shooter('B'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 20));
        game.Host.PressKey(Key.R);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.All(game.Board.Shooters, s => Assert.False(s.IsShooted));

        Win(game);
        board = game.Board;
        // Waits until the next-level button is up, so R is tried on the complete win screen.
        game.Host.StepSeconds(0.6f);
        game.Host.PressKey(Key.R);
        game.Host.Step();
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.Same(board, game.Board);

        // Not built again: the board is the one won, every shooter fired.
        Assert.All(game.Board.Shooters, s => Assert.True(s.IsShooted));
    }

    /// <summary>
    /// The first size is taller than 9:16: it widens the view and matches the canvas to the width.
    /// The 9:16 and 3:4 sizes keep the camera as built and match the height.
    /// </summary>
    [Theory]
    // screen width, height, field of view added, match
    [InlineData(1080, 2340, 10.23f, 0f)]
    [InlineData(1440, 2560, 0f, 1f)]
    [InlineData(1536, 2048, 0f, 1f)]
    [InlineData(540, 960, 0f, 1f)]
    public void Taller_screens_fit_the_width_and_widen_the_view(int width, int height, float widening, float match)
    {
        using var game = new GameTestHost(width: width, height: height);
        var camera = Camera.Main(game.Host.Scene)!;
        Assert.Equal(GameScene.CAMERA_FIELD_OF_VIEW + widening, camera.FieldOfView, 2);
        // Looks at the root objects only; OfType drops the nulls from roots that carry no scaler.
        foreach (var scaler in game.Host.Scene.Roots.Select(r => r.GetComponent<CanvasScaler>()).OfType<CanvasScaler>())
        {
            Assert.Equal(match, scaler.MatchWidthOrHeight);
        }
    }

    [Fact]
    public void A_resize_fits_again_from_the_scene_values()
    {
        using var game = new GameTestHost();
        var camera = Camera.Main(game.Host.Scene)!;
        var hud = game.Host.Scene.FindObject("HUD Canvas")!.GetComponent<CanvasScaler>()!;

        game.Host.Scene.Screen.Resize(1080, 2340);
        // The same size twice on purpose: if the widening were added to the current view and not
        // to the scene's value, it would now be 20.46 and not 10.23.
        game.Host.Scene.Screen.Resize(1080, 2340);
        Assert.Equal(GameScene.CAMERA_FIELD_OF_VIEW + 10.23f, camera.FieldOfView, 2);
        Assert.Equal(0f, hud.MatchWidthOrHeight);

        // A square window needs no widening. Camera and canvas have to return to the values they
        // were built with, even after the tall size changed both.
        game.Host.Scene.Screen.Resize(1200, 1200);
        Assert.Equal(GameScene.CAMERA_FIELD_OF_VIEW, camera.FieldOfView, 3);
        Assert.Equal(HudBuilder.MATCH_WIDTH_OR_HEIGHT, hud.MatchWidthOrHeight);
    }
}
