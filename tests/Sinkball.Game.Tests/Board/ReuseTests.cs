/*
 * Checks that the effects and columns a board makes ahead of play can be used more than once. Both
 * tests run the same small two-column board: one starts an effect by hand and follows it through
 * two loans, the other wins the level, restarts and wins again. State is read between timed steps,
 * so the assertions hold only for the amount of game time stepped before them.
 */
using System.Numerics;
using Sinkball.Engine.Rendering;
using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Game.Tests.Board;

/// <summary>What the board makes ahead of play (effects, columns, bobs) behaves each time as if made then.</summary>
public sealed class ReuseTests
{
    // Six balls in a row up one column: their drops come 0.4 s apart, each effect lasts 0.45 s.
    private const string SixHoles = """
        {
          "cells": [
            "O O",
            "O O",
            "O O",
            "# #",
            "A B"
          ],
          "shooters": {
            "A": { "balls": 3, "path": [[0, -1]] },
            "B": { "balls": 3, "path": [[1, -1]] }
          }
        }
        """;

    [Fact]
    public void A_lent_effect_comes_back_hidden_and_plays_again_from_its_first_look_under_its_new_hole()
    {
        using var game = new GameTestHost(boards: new Dictionary<int, string> { [1] = SixHoles });
        var board = game.Board;
        // Rows count from the top, so (0, 2) and (1, 1) are both O cells, in different columns.
        var first = board.GetPart(new Vector2(0, 2))!;
        var second = board.GetPart(new Vector2(1, 1))!;

        first.PlayIntoHoleAnim();
        var effect = first.Transform.Find("BallIntoHole")!.SceneObject.GetComponent<IntoHoleEffect>()!;
        var ring = effect.GetComponent<ShapeRenderer>()!;
        game.Host.StepSeconds(0.3f);
        // At 0.3 s of 0.45 s the effect has visibly faded and grown, which gives the second loan
        // something to reset.
        Assert.True(ring.Material.Color.W < 0.5f);
        Assert.True(effect.Transform.LocalScale.X > 1.2f);

        // This brings the total to 0.5 s, just past the effect's end, when it must be back under
        // the board.
        game.Host.StepSeconds(0.2f);
        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Null(first.Transform.Find("BallIntoHole"));
        Assert.Same(board.Transform, effect.Transform.Parent);

        // The same effect, lent again, starts small and solid on the other hole.
        second.PlayIntoHoleAnim();
        // Being the same instance matters: a newly made effect would pass the checks of the first
        // look without any reset.
        Assert.Same(effect.Transform, second.Transform.Find("BallIntoHole"));
        Assert.True(effect.SceneObject.ActiveInHierarchy);
        Assert.Equal(0.6f, effect.Transform.LocalScale.X, 3);
        Assert.Equal(1f, ring.Material.Color.W, 3);
        var hole = second.Transform.Position;
        Assert.Equal(new Vector3(hole.X, 0.05f, hole.Z), effect.Transform.Position);
        game.Host.StepSeconds(0.3f);
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.InRange(ring.Material.Color.W, 0.01f, 0.5f);
        game.Host.StepSeconds(0.2f);
        Assert.False(effect.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Play_makes_no_effect_or_column_beyond_those_made_with_the_board_and_the_win_bobs_every_filled_column_again_after_a_restart()
    {
        using var game = new GameTestHost(boards: new Dictionary<int, string> { [1] = SixHoles });
        for (int round = 0; round < 2; round++)
        {
            var board = game.Board;
            // Taken before the first tap, so that an effect made during play shows up as a higher
            // count after the win.
            int made = board.IntoHoleEffectCount;
            Assert.Empty(board.GetBallColumDict());
            foreach (var shooter in board.Shooters)
            {
                game.Tap(shooter);
                game.Host.Step();
            }

            Assert.True(game.Host.StepUntil(() => game.Game.GetStatus() == GameStatus.LevelPassed, 10));
            game.Host.StepSeconds(1.5f);
            Assert.Equal(made, board.IntoHoleEffectCount);
            var columns = board.GetBallColumDict();
            Assert.Equal(new[] { 0, 1 }, columns.Keys.Order());
            Assert.All(columns.Values, c => Assert.Equal(3, c.Transform.ChildCount));

            // Both columns bob, the second 0.3 s after the first, up to a cell high.
            Assert.Equal(2, game.Game.BallSequences.Count);
            Assert.All(game.Game.BallSequences, s => Assert.True(s.IsPlaying));
            Assert.All(columns.Values, c => Assert.InRange(c.Transform.LocalPosition.Y, 0.01f, 1f));

            // Level 1 is the only board defined, and Restart builds the saved level.
            DataManager.Level = 1;
            game.Game.Restart();
            game.Host.Step();
            // Sequences left over from the first win would add to the two expected in the second
            // round.
            Assert.Empty(game.Game.BallSequences);
        }
    }
}
