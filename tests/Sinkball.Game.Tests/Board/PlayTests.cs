using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Game.Tests.Board;

public sealed class PlayTests
{
    // A straight path up over two holes, then off the far edge.
    private const string TwoHoles = """
        {
          "cells": [
            "O",
            "O",
            "#",
            "A"
          ],
          "shooters": { "A": { "balls": 2, "path": [[0, -1]] } }
        }
        """;

    // Three balls, holes in three columns (x = 3, 0, 5 in the order the path meets them).
    private const string ThreeColumns = """
        {
          "cells": [
            "# . . . . . .",
            "O . . O . O .",
            "# # # # # # #",
            "A . . . . . ."
          ],
          "shooters": { "A": { "balls": 3, "path": [[0, 2], [3, 2], [3, 0], [0, 0], [0, 1], [7, 1]] } }
        }
        """;

    private static GameTestHost Game(string board) => new(boards: new Dictionary<int, string> { [1] = board });

    private static void Fire(GameTestHost game, Shooter shooter)
    {
        // Press only: the shot happens in the frame the pointer goes down.
        var camera = Engine.Rendering.Camera.Main(game.Host.Scene)!;
        var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
        game.Host.Input.QueuePointerDown(p.X, p.Y);
        game.Host.Step();
        game.Host.Input.QueuePointerUp(p.X, p.Y);
    }

    [Fact]
    public void Balls_leave_0_4_s_apart_and_the_count_shows_the_balls_not_yet_fired()
    {
        using var game = Game(ThreeColumns);
        var shooter = game.Shooter('A');
        var balls = shooter.GetBalls();
        var count = shooter.ballCountText!;
        Assert.Equal("3", count.Text);
        Assert.Equal(new[] { true, false, false }, balls.Select(b => b.SceneObject.ActiveSelf));

        Fire(game, shooter);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Equal("2", count.Text);
        Assert.Equal(new[] { true, false, false }, balls.Select(b => b.SceneObject.ActiveSelf));

        game.Host.Step(23);
        Assert.False(balls[1].SceneObject.ActiveSelf);
        game.Host.Step(1);
        Assert.True(balls[1].SceneObject.ActiveSelf);
        Assert.Equal("1", count.Text);

        game.Host.Step(23);
        Assert.True(count.SceneObject.ActiveSelf);
        game.Host.Step(1);
        Assert.True(balls[2].SceneObject.ActiveSelf);
        Assert.False(count.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_skin_without_a_model_rolls_as_the_default_one()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-skin-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = Engine.Storage.PreferencesStore.Open(folder))
            {
                store.SetString(Sinkball.Game.Economy.SkinDataManager.USE_SKIN_KEY, "NoSuchSkin");
            }

            using var game = new GameTestHost(boards: new Dictionary<int, string> { [1] = TwoHoles }, dataFolder: folder);
            var ball = game.Shooter('A').GetBalls()[0];
            game.Host.Step();
            Assert.NotNull(ball.SkinModel);
            Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_tap_on_a_fired_shooter_does_nothing()
    {
        using var game = Game(TwoHoles);
        var shooter = game.Shooter('A');
        game.Tap(shooter);
        game.Tap(shooter);
        Assert.Equal(1, game.Host.Log.Entries.Count(e => e.Message == "发射"));
    }

    [Fact]
    public void Each_ball_passes_the_holes_filled_before_it_and_the_level_passes_on_the_last_ball()
    {
        using var game = Game(TwoHoles);
        game.Tap(game.Shooter('A'));
        var balls = game.Shooter('A').GetBalls();
        var near = game.Board.GetPart(new Vector2(0, 2))!;
        var far = game.Board.GetPart(new Vector2(0, 3))!;

        Assert.True(game.Host.StepUntil(() => balls[0].IsInHole, 5));
        Assert.Equal(new Vector2(0, 2), balls[0].HoleIndex);
        Assert.True(near.IsFulled);
        Assert.False(far.IsFulled);
        Assert.Equal(1, game.Game.fullInBallCount);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());

        Assert.True(game.Host.StepUntil(() => balls[1].IsInHole, 5));
        Assert.Equal(new Vector2(0, 3), balls[1].HoleIndex);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());

        // The pass comes as the last drop starts; the ball lands and the effect shows 0.2 s later.
        Assert.True(balls[1].Transform.Position.Y > -0.27f);
        game.Host.StepSeconds(0.25f);
        Assert.Equal(-0.28f, balls[1].Transform.Position.Y, 3);
        Assert.NotNull(far.Transform.Find("BallIntoHole"));
        Assert.Equal("BallColumn_1", balls[1].Transform.Parent!.SceneObject.Name);
        Assert.Same(balls[0].Transform.Parent, balls[1].Transform.Parent);
    }

    [Fact]
    public void A_ball_that_finds_no_hole_flies_off_flat_along_the_path_end_and_each_such_ball_fails_the_level()
    {
        // Three balls, two holes: the third runs off; with all holes taken by then, so does nothing else.
        const string Short = """
            {
              "cells": [ "O", "O", "A" ],
              "shooters": { "A": { "balls": 2, "path": [[0, -1]] } }
            }
            """;
        using var game = Game(Short);
        var shooter = game.Shooter('A');

        // Fill the two holes by hand so that both balls fly off.
        foreach (var hole in new[] { new Vector2(0, 1), new Vector2(0, 2) })
        {
            var part = game.Board.GetPart(hole)!;
            typeof(Part).GetField("isFulled", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(part, true);
        }

        game.Tap(shooter);
        var balls = shooter.GetBalls();
        Assert.True(game.Host.StepUntil(() => balls.All(b => b.IsFailed), 5));
        Assert.Equal(GameStatus.LevelFailed, game.Game.GetStatus());

        var before = balls[0].Transform.Position;
        game.Host.StepSeconds(0.5f);
        var after = balls[0].Transform.Position;
        Assert.Equal(before.Y, after.Y, 5);
        Assert.True(after.Z - before.Z > 1.5f, $"the ball should fly on along +z, moved {after - before}");
        Assert.Equal(0f, after.X - before.X, 3);
    }

    [Fact]
    public void Columns_rise_in_a_wave_from_the_lowest_x_0_3_s_apart_and_bob_until_reset()
    {
        using var game = Game(ThreeColumns);
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));

        var columns = game.Board.GetBallColumDict();
        Assert.Equal(new[] { 0, 3, 5 }, columns.Keys.Order());
        Assert.Equal("BallColumn_4", columns[3].SceneObject.Name);

        // t = 0 is the pass; column k starts at 0.3 k + 0.3 s and is at 1.0 at 0.3 k + 0.8 s.
        float Y(int key) => columns[key].Transform.LocalPosition.Y;
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0f, Y(0), 3);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Y(0), 2);
        Assert.InRange(Y(3), 0.5f, 0.99f);
        Assert.Equal(0f, Y(5), 3);
        game.Host.StepSeconds(0.6f);
        Assert.Equal(1f, Y(5), 2);
        Assert.Equal(3, game.Game.BallSequences.Count);

        // Column 0 was back at its start at 1.3 s and is on its way up again.
        Assert.InRange(Y(0), 0.2f, 0.5f);

        game.Game.Restart();
        Assert.Empty(game.Game.BallSequences);
    }

    [Fact]
    public void Restart_during_the_wave_stops_it_and_leaves_one_board_with_no_old_tween_running()
    {
        using var game = Game(ThreeColumns);
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));
        game.Host.StepSeconds(0.35f);
        var oldBoard = game.Board;
        var columns = oldBoard.GetBallColumDict().Values.ToList();

        DataManager.Level = 1;
        game.Game.Restart();
        game.Host.Step();

        Assert.True(oldBoard.IsDestroyed);
        Assert.Single(game.Host.Scene.Roots, r => r.Name == "Levels");
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
        Assert.All(columns, c => Assert.False(game.Host.Scene.Tweens.IsTweening(c.Transform)));
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.All(columns, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Building_a_board_while_balls_drop_kills_their_drops()
    {
        using var game = Game(TwoHoles);
        game.Tap(game.Shooter('A'));
        var ball = game.Shooter('A').GetBalls()[0];
        Assert.True(game.Host.StepUntil(() => ball.IsInHole, 5));
        Assert.True(game.Host.Scene.Tweens.IsTweening(ball.Transform));

        game.Game.Restart();
        game.Host.Step();
        Assert.False(game.Host.Scene.Tweens.IsTweening(ball.Transform));
    }

    [Fact]
    public void A_whole_level_is_played_from_the_first_tap_to_the_next_board()
    {
        using var game = new GameTestHost();
        Assert.Equal(1, GameManager.currentLevel);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());

        foreach (var shooter in game.Board.Shooters.ToList())
        {
            game.Tap(shooter);
            Assert.True(game.Host.StepUntil(() => shooter.GetBalls().All(b => b.IsInHole || b.IsFailed), 30));
        }

        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.Equal(2, DataManager.Level);
        Assert.Equal(20, DataManager.CoinAmount);

        // The next-level button shows after 0.5 s; its coin flight ends in the next board.
        game.Host.StepSeconds(0.6f);
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.Idle, 3));
        Assert.Equal(2, GameManager.currentLevel);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.Equal(0, game.Game.fullInBallCount);
        Assert.Equal("Level_2", game.Board.SceneObject.Name);
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
    }
}
