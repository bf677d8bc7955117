/*
 * Plays boards from tap to result on a headless host that advances in frames of 1/60 s, so the
 * times in the tests can be counted in frames. A test starts a GameTestHost, mostly with one small
 * board written inline, queues pointer input, steps frames, and then reads the shooters, balls,
 * columns and status. Queued input does nothing until a step takes it up. GameManager.Instance and
 * DataManager are reached through static members, so they are shared state, and each test disposes
 * its host at the end.
 */
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Input;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Scenes;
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

    /// <summary>
    /// The board goes in as level 1 and is the only one given, so a test that goes on to level 2
    /// builds its host itself.
    /// </summary>
    private static GameTestHost Game(string board) => new(boards: new Dictionary<int, string> { [1] = board });

    /// <summary>
    /// Compares the straight-line distance, so the tolerance covers the three axes together and not
    /// each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Restarts the game from inside a frame, in the update step, a given number of frames on.</summary>
    private sealed class RestartInFrame : Component
    {
        /// <summary>
        /// Updates left until the restart. Set it to 1 or more right after adding the component:
        /// from 0 the countdown would go to -1 and miss the check for zero.
        /// </summary>
        public int frames;

        protected override void OnUpdate()
        {
            // The count equals zero once on its way down, so there is one restart although the
            // component keeps updating.
            if (--frames == 0)
            {
                GameManager.Instance.Restart();
            }
        }
    }

    /// <summary>
    /// Returns one frame after the press, and the frame counts in the caller start from there. The
    /// release is queued but not stepped, so the caller's next frame handles it.
    /// </summary>
    private static void Fire(GameTestHost game, Shooter shooter)
    {
        // Press only: the shot happens in the frame the pointer goes down.
        var camera = Engine.Rendering.Camera.Main(game.Host.Scene)!;
        // Aims 0.6 above the shooter's origin. The input queue takes screen coordinates, so the
        // camera has to project the point first.
        var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
        game.Host.Input.QueuePointerDown(p.X, p.Y);
        game.Host.Step();
        game.Host.Input.QueuePointerUp(p.X, p.Y);
    }

    /// <summary>
    /// At 1/60 s a frame, 0.4 s is 24 frames. The step inside Fire sends the first ball, so the
    /// second must still be hidden 23 frames later and be out on the 24th; the third follows after
    /// 24 more.
    /// </summary>
    [Fact]
    public void Balls_leave_0_4_s_apart_and_the_count_shows_the_balls_not_yet_fired()
    {
        using var game = Game(ThreeColumns);
        var shooter = game.Shooter('A');
        var balls = shooter.GetBalls();
        var count = shooter.ballCountText!;
        Assert.Equal("3", count.Text);
        // The first ball is in view before the shot and the others are inactive until their turn.
        // The same pattern right after firing therefore means that the second ball has not left
        // yet.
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
        // With the last ball out, the label is hidden instead of showing 0.
        Assert.False(count.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_skin_without_a_model_rolls_as_the_default_one()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-skin-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The store is disposed here so that its use of the folder ends before the game opens
            // the same one.
            using (var store = Engine.Storage.PreferencesStore.Open(folder))
            {
                store.SetString(Sinkball.Game.Economy.SkinConstants.KEY_USE_SKIN, "NoSuchSkin");
            }

            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var game = new GameTestHost(boards: new Dictionary<int, string> { [1] = TwoHoles }, dataFolder: folder);
            var ball = game.Shooter('A').GetBalls()[0];
            game.Host.Step();
            // An unknown name must still give the ball a model, and the log check below rules out
            // a fallback that reports an error.
            Assert.NotNull(ball.SkinModel);
            Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_tap_on_a_fired_shooter_starts_no_second_volley()
    {
        using var game = Game(TwoHoles);
        var shooter = game.Shooter('A');
        var balls = shooter.GetBalls();
        var count = shooter.ballCountText!;
        game.Tap(shooter);
        game.Host.StepSeconds(0.1f);
        // The distance along the path tells the two outcomes apart: it keeps growing on an
        // undisturbed roll and drops back when a volley starts again.
        float travelled = balls[0].GetComponent<PathFollower>()!.Distance;
        game.Tap(shooter);

        // A second volley would send the first ball back to the start and count below zero.
        Assert.True(balls[0].GetComponent<PathFollower>()!.Distance > travelled);
        Assert.Equal("1", count.Text);
        // The 0.1 s before, this 0.3 s and the frames of the taps reach the 0.4 s gap, so the
        // second and last ball is out and the count disappears.
        game.Host.StepSeconds(0.3f);
        Assert.False(count.SceneObject.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => balls.All(b => b.IsInHole), 5));
        Assert.False(count.SceneObject.ActiveSelf);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
    }

    [Fact]
    public void The_button_stands_turned_from_the_start_and_sinks_in_half_a_second_when_fired()
    {
        using var game = Game(TwoHoles);
        var button = game.Shooter('A').buttonTransform!;
        game.Host.Step();

        // Turned by (-90, 0, 90): its x axis points away from the player, y to the left, z up.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, button.Rotation));
        Near(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitY, button.Rotation));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, button.Rotation));
        // Local z runs from 1.0 at rest to 0.84 when sunk. That axis points up in the world, so a
        // smaller value is a lower button.
        Assert.Equal(1.0f, button.LocalPosition.Z, 4);
        float top = button.Position.Y;

        game.Tap(game.Shooter('A'));
        game.Host.StepSeconds(0.2f);
        // After 0.2 s the button must be between its two ends, which rules out a jump. The wide
        // range leaves the shape of the movement free.
        Assert.InRange(button.LocalPosition.Z, 0.845f, 0.99f);
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0.84f, button.LocalPosition.Z, 3);
        Assert.True(button.Position.Y < top - 0.05f, "the button goes down");
        // The up axis is checked again after the move, since sinking must not tilt the button.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, button.Rotation));
    }

    [Fact]
    public void A_click_quicker_than_a_frame_fires_the_shooter_it_went_down_on()
    {
        using var game = Game(TwoHoles);
        var shooter = game.Shooter('A');
        var camera = Engine.Rendering.Camera.Main(game.Host.Scene)!;
        var p = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));

        // Down on the shooter, up off the board, both before the next frame.
        game.Host.Input.QueuePointerDown(p.X, p.Y);
        game.Host.Input.QueuePointerUp(5, 5);
        game.Host.Step();

        // Press and release arrive in the same step, and the release lies off the shooter. The
        // shot has to go by where the press was; asking for the last pointer position, or whether
        // the pointer is still down, would miss it.
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Equal("1", shooter.ballCountText!.Text);
    }

    [Fact]
    public void Each_ball_passes_the_holes_filled_before_it_and_the_level_passes_on_the_last_ball()
    {
        using var game = Game(TwoHoles);
        game.Tap(game.Shooter('A'));
        var balls = game.Shooter('A').GetBalls();
        // GetPart takes (x, z) counted from the near edge. With four rows and A at z = 0, the
        // holes in rows 1 and 0 are at z = 2 and z = 3.
        var near = game.Board.GetPart(new Vector2(0, 2))!;
        var far = game.Board.GetPart(new Vector2(0, 3))!;

        var roll = balls[0].model!.GetComponent<ClipPlayer>()!;
        var follower = balls[0].GetComponent<PathFollower>()!;
        Assert.True(roll.IsPlaying, "a fired ball rolls");
        Assert.True(game.Host.StepUntil(() => balls[0].IsInHole, 5));
        Assert.Equal(new Vector2(0, 2), balls[0].HoleIndex);

        // It stops rolling and leaves its path.
        Assert.False(roll.IsPlaying);
        Assert.False(follower.Enabled);
        Assert.True(follower.IsPaused);
        Assert.True(near.IsFulled);
        Assert.False(far.IsFulled);
        // One of two holes is filled, so the level is still being played.
        Assert.Equal(1, game.Game.fullInBallCount);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());

        Assert.True(game.Host.StepUntil(() => balls[1].IsInHole, 5));
        // The second ball meets the filled hole at z = 2 first and has to roll over it.
        Assert.Equal(new Vector2(0, 3), balls[1].HoleIndex);
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());

        // The pass comes as the last drop starts; the ball lands and the effect shows 0.2 s later,
        // on the hole, level and just above the board.
        Assert.True(balls[1].Transform.Position.Y > -0.27f);
        Assert.Null(far.Transform.Find("BallIntoHole"));
        game.Host.StepSeconds(0.15f);
        Assert.Null(far.Transform.Find("BallIntoHole"));
        game.Host.StepSeconds(0.1f);
        Assert.Equal(-0.28f, balls[1].Transform.Position.Y, 3);
        var effect = far.Transform.Find("BallIntoHole")!;
        Assert.NotNull(effect);
        var hole = far.Transform.Position;
        Near(new Vector3(hole.X, 0.05f, hole.Z), effect.Position);
        // Two axes fix a whole rotation, so these checks show that the effect is not turned at all
        // in the world.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, effect.Rotation));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, effect.Rotation));
        // The name counts from 1, so x = 0 gives BallColumn_1. Both balls lie in that column, in
        // different holes, and share one parent.
        Assert.Equal("BallColumn_1", balls[1].Transform.Parent!.SceneObject.Name);
        Assert.Same(balls[0].Transform.Parent, balls[1].Transform.Parent);
    }

    [Fact]
    public void A_ball_that_finds_no_hole_flies_off_flat_along_the_path_end_and_each_such_ball_fails_the_level()
    {
        // A's two balls fill the first two of its four holes; B's path crosses those two and
        // turns off the far edge, so both of its balls run off.
        const string Taken = """
            {
              "cells": [ "A O O O O", "# B # # #" ],
              "shooters": {
                "A": { "balls": 2, "path": [[5, 0]] },
                "B": { "balls": 2, "path": [[1, 0], [2, 0], [2, -1]] }
              }
            }
            """;
        using var game = Game(Taken);
        game.Tap(game.Shooter('A'));
        var first = game.Shooter('A').GetBalls()[0];
        Assert.True(game.Host.StepUntil(() => first.IsInHole, 5));

        // It joins its column where it is (the shooter stands off the board's origin).
        var offHole = first.Transform.Position - game.Board.GetPart(new Vector2(1, 1))!.Transform.Position;
        // Height is left out of the length because the ball is already dropping. The margin of
        // 0.25 allows it to start its drop a little off the centre.
        Assert.True(new Vector2(offHole.X, offHole.Z).Length() < 0.25f, $"the ball should be over its hole, off by {offHole}");
        Assert.True(game.Host.StepUntil(() => game.Shooter('A').GetBalls().All(b => b.IsInHole), 5));
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());

        var balls = game.Shooter('B').GetBalls();
        game.Tap(game.Shooter('B'));
        Assert.True(game.Host.StepUntil(() => balls[0].IsFailed, 5));
        // The first lost ball already fails the level. The second must still run off in the same
        // way and leave the status as it is.
        Assert.Equal(GameStatus.LevelFailed, game.Game.GetStatus());
        // The follower is off from here, so the movement measured below no longer comes from the
        // path.
        Assert.False(balls[0].GetComponent<PathFollower>()!.Enabled);
        Assert.True(game.Host.StepUntil(() => balls[1].IsFailed, 5));

        // Straight on at the rolling speed, with no fall.
        var before = balls[0].Transform.Position;
        game.Host.StepSeconds(0.5f);
        var moved = balls[0].Transform.Position - before;
        // B's last leg goes towards the far edge, which is +z. Half a second must therefore move
        // the ball by half of BALL_SPEED in z and by nothing in x or y.
        Near(new Vector3(0, 0, BoardPrefabs.BALL_SPEED * 0.5f), moved, 0.01f);
        Assert.Equal(GameStatus.LevelFailed, game.Game.GetStatus());
    }

    [Fact]
    public void Columns_rise_in_a_wave_from_the_lowest_x_0_3_s_apart_and_bob_until_reset()
    {
        using var game = Game(ThreeColumns);
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));

        var columns = game.Board.GetBallColumDict();
        // The balls fill the columns in the order 3, 0, 5, but the wave goes by x, so k = 0, 1, 2
        // below stands for the columns 0, 3, 5.
        Assert.Equal(new[] { 0, 3, 5 }, columns.Keys.Order());
        Assert.Equal("BallColumn_4", columns[3].SceneObject.Name);

        // t = 0 is the pass; column k starts at 0.3 k + 0.3 s and is at 1.0 at 0.3 k + 0.8 s.
        float Y(int key) => columns[key].Transform.LocalPosition.Y;
        // The checks fall at 0.3, 0.8 and 1.4 s. At 0.3 s column 0 is about to start. At 0.8 s it
        // is at the top, column 3 is 0.2 s into a rise that began at 0.6 s, and column 5 waits for
        // 0.9 s. At 1.4 s column 5 is at the top.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(0f, Y(0), 3);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Y(0), 2);
        Assert.InRange(Y(3), 0.5f, 0.99f);
        Assert.Equal(0f, Y(5), 3);
        game.Host.StepSeconds(0.6f);
        Assert.Equal(1f, Y(5), 2);
        // There is one entry for each column that was raised, and entries stay until the restart
        // empties the list.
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
        // Column 0 starts at 0.3 s, so it has just begun to rise; column 3 would follow at 0.6 s.
        // The restart thus falls between two columns.
        game.Host.StepSeconds(0.35f);
        var oldBoard = game.Board;
        // Copied to a list before the restart, because the checks afterwards are about these
        // columns and the dictionary may be emptied by then.
        var columns = oldBoard.GetBallColumDict().Values.ToList();

        Assert.Contains(columns, c => c.Transform.LocalPosition.Y > 0.05f);

        // The pass has moved the saved level on to 2, and this game was given a board for level 1
        // alone.
        DataManager.Level = 1;
        game.Game.Restart();
        game.Host.Step();

        // The old columns left the scene with their board, or stand still and empty on the new one.
        var board = game.Board;
        Assert.Single(game.Host.Scene.Roots, r => r.Name == "Levels");
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
        Assert.All(columns, c => Assert.False(game.Host.Scene.Tweens.IsTweening(c.Transform)));
        // An old column may be inactive, or be in use again on the new board; in the second case
        // it must have no balls left from the last game.
        Assert.All(columns, c => Assert.True(!c.SceneObject.ActiveInHierarchy || (c.Transform.Parent == board.Transform && c.Transform.ChildCount == 0)));
        Assert.All(board.SceneObject.GetComponentsInChildren<BallColumn>(), c => Assert.Equal(Vector3.Zero, c.Transform.LocalPosition));
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.Empty(board.GetBallColumDict());
        Assert.Empty(game.Game.BallSequences);
    }

    /// <summary>
    /// Frame 18 is when the next column is due. The two frames on either side cover small shifts in
    /// the count and both orders in which the wave and the restarter can run within a frame.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    public void A_restart_in_the_frame_the_wave_would_raise_its_next_column_raises_none(int frames)
    {
        using var game = Game(ThreeColumns);
        game.Tap(game.Shooter('A'));
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 20));
        // The first column's entry is there at the pass itself, so the restart has something to
        // clear, and any entry found at the end was added too late.
        Assert.Single(game.Game.BallSequences);

        // The next column is due 0.3 s (18 frames) after the first; a restart comes around then.
        DataManager.Level = 1;
        game.Host.Scene.CreateObject("restarter").AddComponent<RestartInFrame>().frames = frames;
        // This is 30 frames: enough for the longest countdown of 20, with ten more in which a late
        // column would show up.
        game.Host.StepSeconds(0.5f);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.Empty(game.Game.BallSequences);
    }

    [Fact]
    public void Building_a_board_while_balls_drop_kills_their_drops()
    {
        using var game = Game(TwoHoles);
        game.Tap(game.Shooter('A'));
        var ball = game.Shooter('A').GetBalls()[0];
        Assert.True(game.Host.StepUntil(() => ball.IsInHole, 5));
        // Makes sure a drop is running, since otherwise the test would pass with nothing to kill.
        Assert.True(game.Host.Scene.Tweens.IsTweening(ball.Transform));

        // The restart button acts on release, early in a frame; the drop must not move on in it.
        var rect = GameTestHost.ButtonIn(game.Ui.playingUI, "RestartButton").GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        // The pointer needs one point on the screen, so the middle of the button's rectangle is
        // used.
        var centre = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        var rolling = game.Shooter('A').GetBalls()[1].GetComponent<PathFollower>()!;
        // The press gets a frame of its own, in which the balls still move on. The restart comes
        // with the release in the next frame.
        game.Host.Input.QueuePointerDown(centre.X, centre.Y);
        game.Host.Step();
        Assert.True(rolling.Distance > 0f, "the second ball is on its way");
        game.Host.Input.QueuePointerUp(centre.X, centre.Y);
        game.Host.Step();

        // Killed, not completed: no into-hole effect plays for it, and the ball still rolling goes
        // no further; both left with the old board, or wait unfired in a shooter of the new one.
        Assert.False(ball.DropTween.IsComplete);
        Assert.False(game.Host.Scene.Tweens.IsTweening(ball.Transform));
        Assert.DoesNotContain(game.Host.Scene.Renderables.Shapes, s => s.SceneObject.Name == "BallIntoHole");
        Assert.All(new[] { ball, rolling.GetComponent<Ball>()! }, b => Assert.True(!b.SceneObject.ActiveInHierarchy || (!b.IsInHole && b.GetComponent<PathFollower>()!.Path == null)));
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
    }

    [Fact]
    public void A_skin_change_reaches_every_ball_of_the_board_and_no_ball_of_an_old_one()
    {
        using var game = Game(TwoHoles);
        var balls = game.Shooter('A').GetBalls();
        game.Tap(game.Shooter('A'));
        game.Host.StepSeconds(0.2f);
        var follower = balls[0].GetComponent<PathFollower>()!;
        var rolling = balls[0].SkinModel!;
        float travelled = follower.Distance;

        GameEvents.SendSkinChangedEvent("Classic");
        game.Host.Step();
        // The same skin name is sent twice in this test, and the models have to be replaced both
        // times.
        Assert.NotSame(rolling, balls[0].SkinModel);
        Assert.True(rolling.IsDestroyed);
        // The skin hangs under the node that carries the rolling clip, so a new skin turns with
        // the ball without further setup.
        Assert.All(balls, b => Assert.Same(b.model!.Transform, b.SkinModel!.Transform.Parent));
        Assert.True(follower.Distance > travelled, "the ball rolls on");

        // After a restart the balls of the new board follow the next change, and the old ones,
        // waiting in the board pool, are dressed too: none is left in an old skin.
        var old = balls.ToList();
        game.Game.Restart();
        game.Host.Step();
        var now = game.Shooter('A').GetBalls().ToList();
        // The skins are noted before the event because SkinModel gives the new one afterwards. A
        // ball may be in both lists if the new board reuses it, which changes neither check.
        var before = now.Concat(old).Select(b => b.SkinModel).ToList();
        GameEvents.SendSkinChangedEvent("Classic");
        game.Host.Step();
        Assert.All(now.Concat(old), b => Assert.Same(b.model!.Transform, b.SkinModel!.Transform.Parent));
        Assert.All(before, skin => Assert.True(skin!.IsDestroyed));
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void A_tap_that_hits_no_shooter_fires_nothing_and_raises_no_error()
    {
        using var game = Game(TwoHoles);
        game.Tap(game.Shooter('A'));
        // The shooter has already fired, so the status is Playing. One click lands near the left
        // edge at half height and one near the far corner of the screen, and neither may change
        // that status or log an error.
        game.Host.Click(5f, game.Host.Scene.Screen.Height / 2f);
        game.Host.Click(game.Host.Scene.Screen.Width - 5f, game.Host.Scene.Screen.Height - 5f);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.DoesNotContain(game.Host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void Closing_the_game_on_the_win_screen_and_starting_it_again_opens_the_next_level_with_the_reward()
    {
        string folder = Path.Combine(Path.GetTempPath(), "sinkball-win-" + Guid.NewGuid().ToString("N"));
        var boards = new Dictionary<int, string> { [1] = TwoHoles, [2] = TwoHoles };
        try
        {
            // The first game is closed without a press on the next-level button, so what the
            // second one finds must have been saved by the time of the pass.
            using (var game = new GameTestHost(boards: boards, dataFolder: folder))
            {
                game.Tap(game.Shooter('A'));
                Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));
                // The label still reads 10 here, while the next start shows 20: the reward is
                // saved before it is shown.
                Assert.Equal("10", game.Ui.coinText!.Text);
            }

            using var again = new GameTestHost(boards: boards, dataFolder: folder);
            Assert.Equal("Level_2", again.Board.SceneObject.Name);
            Assert.Equal("LEVEL 2", again.Ui.levelText!.Text);
            Assert.Equal("20", again.Ui.coinText!.Text);
            Assert.Equal(GameStatus.Idle, again.Game.GetStatus());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_whole_level_is_played_from_the_first_tap_to_the_next_board()
    {
        using var game = new GameTestHost();
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());

        // Board order wins level 1, as LevelFileTests checks for the first three levels. ToList
        // fixes the list of shooters before the play begins.
        foreach (var shooter in game.Board.Shooters.ToList())
        {
            game.Tap(shooter);
            // Lost balls end the wait too, so a bad shot shows up in the status check below and
            // not as a wait that ran out.
            Assert.True(game.Host.StepUntil(() => shooter.GetBalls().All(b => b.IsInHole || b.IsFailed), 30));
        }

        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.Equal(2, DataManager.Level);
        // The reward is in the total at the pass, before the button is pressed, and the whole
        // total counts as given and none of it as bought.
        Assert.Equal((20, 20, 0), (DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));

        // The next-level button shows after 0.5 s; its coin flight ends in the next board.
        game.Host.StepSeconds(0.6f);
        game.Host.PressKey(Key.Enter);
        // The status turns Idle once the next board is up, so this also waits for the coins to
        // finish their flight.
        Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.Idle, 3));
        Assert.Equal(2, GameManager.Instance.CurrentLevel);
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        // The count of filled holes must start again at 0 with the new board.
        Assert.Equal(0, game.Game.fullInBallCount);
        Assert.Equal("Level_2", game.Board.SceneObject.Name);
        Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
    }
}
