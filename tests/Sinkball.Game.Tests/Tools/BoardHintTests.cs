/*
 * Checks BoardHint.NextShooter against a running game: the shooter it names must leave the level
 * winnable, and it must return null once no winning shot is left. Each test starts a GameTestHost,
 * asks for a hint, taps shooters and calls Settle, so that the next hint is read from a board at
 * rest. One test also asks while balls are still rolling.
 */
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Tools;

public sealed class BoardHintTests
{
    /// <summary>
    /// Serves as both the start level and the dictionary key; if the two differed, the test board
    /// would not be the one played.
    /// </summary>
    private const int Level = 5;

    [Fact]
    public void The_hint_follows_the_one_winning_order_from_a_fresh_board_and_after_a_right_shot()
    {
        using var game = new GameTestHost(Level, new Dictionary<int, string> { [Level] = TestBoards.Shared });

        Assert.Equal("Shooter_B", BoardHint.NextShooter(game.Board)?.SceneObject.Name);

        game.Tap(game.Shooter('B'));

        // B's balls are still on their way: they are counted where they will land.
        Assert.False(game.Shooter('B').GetBalls().TrueForAll(b => b.IsInHole));
        Assert.Equal("Shooter_A", BoardHint.NextShooter(game.Board)?.SceneObject.Name);

        Settle(game, game.Shooter('B'));
        Assert.Equal("Shooter_A", BoardHint.NextShooter(game.Board)?.SceneObject.Name);

        game.Tap(game.Shooter('A'));
        Settle(game, game.Shooter('A'));
        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
        Assert.Null(BoardHint.NextShooter(game.Board));
    }

    [Fact]
    public void After_a_losing_shot_the_hint_says_no_winning_order_is_left_before_any_ball_is_lost()
    {
        using var game = new GameTestHost(Level, new Dictionary<int, string> { [Level] = TestBoards.Shared });

        game.Tap(game.Shooter('A'));
        Settle(game, game.Shooter('A'));

        // A took the hole B needs; nothing has rolled off yet, but the level can no longer be won.
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.Null(BoardHint.NextShooter(game.Board));
    }

    [Fact]
    public void The_hint_never_points_at_a_shooter_already_fired()
    {
        using var game = new GameTestHost(Level, new Dictionary<int, string> { [Level] = TestBoards.SevenFree });
        var fired = new List<string>();

        for (int shot = 0; shot < 7; shot++)
        {
            // SevenFree is won by any firing order, so shooting against the hint still leaves a
            // winning order and the next hint is not null.
            var next = BoardHint.NextShooter(game.Board);
            Assert.NotNull(next);
            Assert.False(next.IsShooted);

            // Fire the last shooter not yet fired, so the hint's pick and the shot differ.
            var last = game.Board.Shooters.Last(s => !s.IsShooted);
            fired.Add(last.SceneObject.Name);
            game.Tap(last);
            Settle(game, last);
        }

        Assert.Equal(7, fired.Distinct().Count());
        Assert.Null(BoardHint.NextShooter(game.Board));
    }

    [Fact]
    public void Following_the_hint_on_the_last_level_wins_it()
    {
        using var game = new GameTestHost(100);
        Assert.Equal(7, game.Board.Shooters.Count);

        for (int shot = 0; shot < 7; shot++)
        {
            var next = BoardHint.NextShooter(game.Board);
            Assert.NotNull(next);
            game.Tap(next);
            Settle(game, next);
        }

        Assert.Equal(GameStatus.LevelPassed, game.Game.GetStatus());
    }

    /// <summary>
    /// Steps the game until the shooter has no ball left to shoot and its balls are in a hole or
    /// failed; reaching the limit of 30 first fails the test. The count is checked too because
    /// TrueForAll is true for an empty list.
    /// </summary>
    private static void Settle(GameTestHost game, Shooter shooter) =>
        Assert.True(game.Host.StepUntil(() => shooter.NotShootBallCount == 0 && shooter.GetBalls().TrueForAll(b => b.IsInHole || b.IsFailed), 30f));
}
