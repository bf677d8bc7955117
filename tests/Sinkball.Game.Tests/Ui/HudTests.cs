using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Input;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Ui;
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

    private static GameTestHost Game(int level = 1) =>
        new(level, new Dictionary<int, string> { [level] = Crossing, [level + 1] = Crossing });

    private static (bool Main, bool Playing, bool Passed, bool Failed) Screens(UIManager ui) =>
        (ui.mainUI!.ActiveSelf, ui.playingUI!.ActiveSelf, ui.levelPassedUI!.ActiveSelf, ui.levelFailedUI!.ActiveSelf);

    private static void Win(GameTestHost game)
    {
        game.Tap(game.Shooter('B'));
        game.Host.StepSeconds(2.5f);
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));
    }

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
        AssertNear(ScreenPointOf(game, 'A'), HandPoint(ui));

        game.Tap(game.Shooter('A'));
        Assert.Equal((false, true, false, false), Screens(ui));
        Assert.True(ui.guideUI.ActiveSelf);
        AssertNear(ScreenPointOf(game, 'B'), HandPoint(ui));

        game.Tap(game.Shooter('B'));
        Assert.False(ui.guideUI.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelFailed, 20));
        Assert.Equal((false, false, false, true), Screens(ui));

        game.Press(GameTestHost.ButtonIn(ui.levelFailedUI, "RestartButton"));
        game.Host.Step();
        Assert.Equal((true, false, false, false), Screens(ui));
        Assert.True(ui.guideUI.ActiveSelf);
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);

        Win(game);
        Assert.Equal((false, false, true, false), Screens(ui));
        Assert.False(ui.guideUI.ActiveSelf);
        Assert.Equal("LEVEL 1", ui.levelText.Text);
    }

    [Fact]
    public void The_tutorial_hand_is_never_shown_past_level_3()
    {
        using var game = Game(level: 4);
        Assert.False(game.Ui.guideUI!.ActiveSelf);
        game.Ui.UpdateGuideUI(true, game.Shooter('A'));
        Assert.False(game.Ui.guideUI.ActiveSelf);
        game.Tap(game.Shooter('B'));
        Assert.False(game.Ui.guideUI.ActiveSelf);
    }

    [Fact]
    public void The_next_level_button_shows_after_half_a_second_and_only_then_takes_presses()
    {
        using var game = Game();
        Win(game);
        var next = game.Ui.nextLevelBtn!;
        Assert.False(next.SceneObject.ActiveSelf);
        Assert.False(next.Interactable);

        game.Host.PressKey(Key.Enter);
        game.Host.StepSeconds(0.4f);
        Assert.False(next.SceneObject.ActiveSelf);
        Assert.False(game.Ui.IsNextLevelAnimationPlaying);

        game.Host.StepSeconds(0.15f);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.True(next.Interactable);
    }

    [Fact]
    public void Next_level_flies_the_coins_then_counts_them_with_one_bump_then_sets_up_the_next_board_once()
    {
        using var game = Game();
        Win(game);
        game.Host.StepSeconds(0.6f);
        var ui = game.Ui;
        var bump = ui.coinText!.GetComponent<TweenAnimation>()!;
        Assert.Equal(20, DataManager.CoinAmount);
        Assert.Equal("10", ui.coinText.Text);

        // Two quick presses: the second is ignored.
        game.Press(ui.nextLevelBtn!);
        game.Press(ui.nextLevelBtn!);
        Assert.True(ui.IsNextLevelAnimationPlaying);
        var reward = ui.rewardCoin!.Transform;

        // Frame counts from the press (the click lands a frame after it is queued).
        game.Host.StepSeconds(0.12f);
        var flyCoin = Assert.Single(reward.Children);
        var coin = flyCoin.GetChild(0);
        var counter = ui.coinImage!.Transform.Position;
        Assert.True(flyCoin.SceneObject.GetComponent<ClipPlayer>()!.IsPlaying);

        // The burst ends at 0.1 + 0.35 s; the coins then head for the counter.
        game.Host.StepSeconds(0.36f);
        float before = Vector3.Distance(coin.Position, counter);
        game.Host.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(coin.Position, counter) < before - 10f, "the coins fly to the counter");
        Assert.Equal("10", ui.coinText.Text);
        Assert.False(bump.IsPlaying);

        // 0.4 s after they set off: the total with the reward, one bump, the coins gone.
        game.Host.StepSeconds(0.22f);
        Assert.Equal("20", ui.coinText.Text);
        Assert.True(bump.IsPlaying);
        Assert.Empty(reward.Children);
        Assert.Equal("LEVEL 1", ui.levelText!.Text);

        // 0.5 s later the next board is set up and the start screen is back.
        game.Host.StepSeconds(0.52f);
        Assert.Equal(2, GameManager.currentLevel);
        Assert.Equal("LEVEL 2", ui.levelText.Text);
        Assert.Equal((true, false, false, false), Screens(ui));
        Assert.False(ui.IsNextLevelAnimationPlaying);
        Assert.Equal("Level_2", game.Board.SceneObject.Name);
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
        game.Host.StepSeconds(2f);
        Assert.Equal(2, GameManager.currentLevel);
        Assert.Equal(2, DataManager.Level);
    }

    [Fact]
    public void The_settings_toggles_flip_their_icons_and_are_saved_at_once()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-hud-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = new GameTestHost(dataFolder: folder))
            {
                var ui = game.Ui;
                Assert.False(ui.settingsUI!.ActiveSelf);
                Assert.Equal(("Textures/UI/VibrationOn", "Textures/UI/SoundOn"), (ui.vibrationImage!.Picture, ui.soundImage!.Picture));

                game.Press(GameTestHost.ButtonIn(ui.settingsUI.Transform.Parent!.SceneObject, "SettingsButton"));
                game.Host.Step();
                Assert.True(ui.settingsUI.ActiveSelf);

                // The click of the sound button is played at the new volume: silent when it mutes.
                int Clicks() => game.Host.Audio.Played.Count(p => p.ClipName == "ButtonClick" && p.Volume > 0f);
                int clicks = Clicks();
                game.Press(GameTestHost.ButtonIn(ui.settingsUI, "SoundButton"));
                Assert.Equal(clicks, Clicks());
                game.Press(GameTestHost.ButtonIn(ui.settingsUI, "VibrationButton"));
                game.Host.Step();
                Assert.Equal(("Textures/UI/VibrationOff", "Textures/UI/SoundOff"), (ui.vibrationImage.Picture, ui.soundImage.Picture));
                Assert.Equal(0f, game.Host.Prefs.GetFloat("volume", 1f));
                Assert.Equal(0, game.Host.Prefs.GetInt("Taptic", 1));

                game.Host.PressKey(Key.Escape);
                Assert.False(ui.settingsUI.ActiveSelf);
            }

            using (var again = new GameTestHost(dataFolder: folder))
            {
                Assert.Equal(("Textures/UI/VibrationOff", "Textures/UI/SoundOff"), (again.Ui.vibrationImage!.Picture, again.Ui.soundImage!.Picture));
            }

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
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.True(game.Ui.settingsUI.ActiveSelf);
    }

    [Fact]
    public void A_button_press_over_a_shooter_during_play_presses_the_button_only()
    {
        using var game = Game();
        game.Tap(game.Shooter('A'));
        var settings = GameTestHost.ButtonIn(game.Ui.settingsUI!.Transform.Parent!.SceneObject, "SettingsButton");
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
        game.Ui.SkipLevelCallBack(true);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        game.Host.StepSeconds(2f);

        Assert.Equal(2, game.Game.fullInBallCount);
        Assert.Equal((2, 2, 20), (GameManager.currentLevel, DataManager.Level, DataManager.CoinAmount));
        Assert.Single(game.Host.Log.Entries, e => e.Message == "通过关卡");
    }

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
        game.Host.Scene.Screen.Resize(1080, 2340);
        Assert.Equal(GameScene.CAMERA_FIELD_OF_VIEW + 10.23f, camera.FieldOfView, 2);
        Assert.Equal(0f, hud.MatchWidthOrHeight);

        game.Host.Scene.Screen.Resize(1200, 1200);
        Assert.Equal(GameScene.CAMERA_FIELD_OF_VIEW, camera.FieldOfView, 3);
        Assert.Equal(HudBuilder.MATCH_WIDTH_OR_HEIGHT, hud.MatchWidthOrHeight);
    }
}
