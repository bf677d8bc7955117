/*
 * Checks how a level's text becomes a board and how level numbers map onto catalogue rows. Some
 * tests give GameTestHost a small written-out board as level 1 and read back its size, floor
 * tiles, planes, camera and shooters. Others ask LevelManager which row a level number gives, over
 * the loaded catalogue or over rows put into levelDict by the test. Each test builds its own host
 * before it touches an Instance singleton, and the using declaration disposes that host even when
 * an assertion fails.
 */
using System.Numerics;
using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Game.Tests.Board;

public sealed class BoardModelTests
{
    // Largest cell index (4, 6) and a shooter at (5, 0): 6 columns, 7 rows.
    private const string KnownBoard = """
        {
          "cells": [
            ". . . . O .",
            ". . . . . .",
            ". . . . . .",
            ". . . . . .",
            ". . . . . .",
            ". . . . . .",
            ". . . . . A"
          ],
          "shooters": { "A": { "balls": 1, "path": [[5, 0], [4, 0], [4, -1]] } }
        }
        """;

    /// <summary>
    /// Compares by distance, so float error from the centring sums may reach 0.0001 in total; the
    /// message prints both vectors, which a bare Assert.True would not.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_known_board_is_indexed_sized_centred_framed_and_seen_by_the_camera()
    {
        using var game = new GameTestHost(boards: new Dictionary<int, string> { [1] = KnownBoard });
        var board = game.Board;

        Assert.Equal(6, board.Width);
        Assert.Equal(7, board.Height);
        Assert.Equal(1, board.TotalBallCount);
        int tiles = board.Transform.Children.Count(c => c.SceneObject.Name == "PlaneItem");
        // 7 rows of 6 make 42 cells, less the O cell and the A cell, which get no floor tile.
        Assert.Equal(42 - 2, tiles);
        // Cells are one unit apart and cell (0, 0) sits at the board's origin, so centring moves
        // it by -(6 - 1) / 2 = -2.5 in X and -(7 - 1) / 2 = -3 in Z.
        Near(new Vector3(-2.5f, 0, -3.0f), board.Transform.Position);

        var planes = PlaneManager.Instance;
        // The planes stand on the outer cell edges, half a unit beyond the outer cell centres: 6 /
        // 2 = 3 across and 7 / 2 = 3.5 along Z.
        Assert.Equal(-3.0f, planes.leftPlane!.Position.X, 4);
        Assert.Equal(3.0f, planes.rightPlane!.Position.X, 4);
        Assert.Equal(3.5f, planes.upPlane!.Position.Z, 4);
        Assert.Equal(-3.5f, planes.downPlane!.Position.Z, 4);

        var camera = CameraController.Instance.Transform;
        Assert.Equal(9.2f, camera.Position.Y, 4);
        // The board is centred on the world origin, so the negated camera position points at its
        // centre; a dot product above 0.9999 allows less than one degree of error.
        var toCentre = Vector3.Normalize(-camera.Position);
        Assert.True(Vector3.Dot(toCentre, camera.Forward) > 0.9999f);

        // Row 0 is the last line of the text, so the O in the first line is at y = 6. A shooter's
        // cell and a point between cells both give null.
        Assert.NotNull(board.GetPart(new Vector2(4, 6)));
        Assert.Null(board.GetPart(new Vector2(5, 0)));
        Assert.Null(board.GetPart(new Vector2(2.5f, 1)));
        Assert.Same(game.Shooter('A'), board.GetNotShootShooter(0));
        Assert.Null(board.GetNotShootShooter(-1));
        Assert.Null(board.GetNotShootShooter(1));
    }

    /// <summary>
    /// From width 5 up the height is 8 + 1.2 * (width - 5), so 7 gives 10.4 and 10 gives 14. Width
    /// 4 stays at 8 and pins the lower limit.
    /// </summary>
    [Theory]
    [InlineData(4, 8.0f)]
    [InlineData(5, 8.0f)]
    [InlineData(6, 9.2f)]
    [InlineData(7, 10.4f)]
    [InlineData(10, 14.0f)]
    public void The_camera_height_follows_the_board_width(int width, float height)
    {
        using var game = new GameTestHost();
        CameraController.Instance.Reset(width);
        Assert.Equal(height, CameraController.Instance.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_ball_total_counts_every_shooter_and_no_shooter_cell_gets_a_floor_tile()
    {
        // Two shooters (2 + 3 balls) on a 5 x 5 board with 14 empty cells.
        const string Crossing = """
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
        using var game = new GameTestHost(boards: new Dictionary<int, string> { [1] = Crossing });
        var board = game.Board;
        Assert.Equal(5, board.TotalBallCount);
        Assert.Equal((5, 5), (board.Width, board.Height));

        var tiles = board.Transform.Children.Where(c => c.SceneObject.Name == "PlaneItem").Select(c => c.LocalPosition).ToList();
        // The two '.' cells are the ones tiled: (2, 1) and (4, 3) counted from the bottom row,
        // with the row in Z.
        Assert.Equal(2, tiles.Count);
        Assert.Equal(new[] { new Vector3(2, 0, 1), new Vector3(4, 0, 3) }, tiles.OrderBy(t => t.X));
        // Tiles lie at Y = 0, so the shooter's own height is dropped first; a shooter standing
        // higher could otherwise never match a tile, and the check would prove nothing.
        Assert.All(board.Shooters, s => Assert.DoesNotContain(new Vector3(s.Transform.LocalPosition.X, 0, s.Transform.LocalPosition.Z), tiles));

        // Firing one shooter leaves the total alone.
        game.Tap(game.Shooter('A'));
        Assert.Equal(5, board.TotalBallCount);
        // The index counts the shooters not yet fired, so B moves to 0 once A has gone and 1 is
        // past the end.
        Assert.Same(game.Shooter('B'), board.GetNotShootShooter(0));
        Assert.Null(board.GetNotShootShooter(1));
    }

    /// <summary>
    /// Past 50 the entry is 11 + (level - 11) % 40, so rows 1 to 10 do not come round again: 60
    /// gives 11 + 49 % 40 = 20, and 91 gives 11 + 80 % 40 = 11.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 10)]
    [InlineData(11, 11)]
    [InlineData(50, 50)]
    [InlineData(51, 11)]
    [InlineData(60, 20)]
    [InlineData(90, 50)]
    [InlineData(91, 11)]
    [InlineData(130, 50)]
    public void Level_numbers_past_a_50_row_catalogue_wrap_over_levels_11_to_50(int level, int entry)
    {
        using var game = new GameTestHost();
        var manager = LevelManager.Instance;
        // The loaded rows must go first, because Add throws on a key that is already present.
        manager.levelDict.Clear();
        for (int i = 1; i <= 50; i++)
        {
            manager.levelDict.Add(i, new LevelBean(i));
        }

        Assert.Equal(entry, manager.GetLevelData(level).Level);
    }

    /// <summary>
    /// The repeating stretch runs from row 11 to the last row. Here that is a single row, so the
    /// remainder is 0 for any level.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(99)]
    public void With_an_11_row_catalogue_every_level_from_11_plays_row_11(int level)
    {
        using var game = new GameTestHost();
        var manager = LevelManager.Instance;
        manager.levelDict.Clear();
        for (int i = 1; i <= 11; i++)
        {
            manager.levelDict.Add(i, new LevelBean(i));
        }

        Assert.Equal(11, manager.GetLevelData(level).Level);
    }

    [Fact]
    public void A_level_past_the_catalogue_builds_the_wrapped_board_and_keeps_its_own_number()
    {
        using var game = new GameTestHost();
        int n = LevelManager.Instance.levelDict.Count;
        // One repeat is n - 10 levels long. With n = 40 the cases are 40 to 40, 41 to 11, 42 to
        // 12, 70 to 40 and 71 to 11. Working from the loaded count keeps them valid when rows are
        // added; n + 2 needs at least 12 rows.
        var cases = new (int Level, int Board)[] { (n, n), (n + 1, 11), (n + 2, 12), ((2 * n) - 10, n), ((2 * n) - 9, 11) };
        foreach (var (level, expected) in cases)
        {
            DataManager.Level = level;
            game.Game.Restart();
            game.Host.Step();
            Assert.Equal("Level_" + expected, game.Board.SceneObject.Name);
            Assert.Equal("LEVEL " + level, game.Ui.levelText!.Text);
            // One game is restarted for all the cases, so a single child shows that the previous
            // board has left the scene.
            Assert.Single(game.Host.Scene.FindObject("Levels")!.Transform.Children);
        }
    }

    [Fact]
    public void The_shipped_catalogue_is_loaded_from_the_sheet()
    {
        using var game = new GameTestHost();
        var manager = LevelManager.Instance;
        Assert.True(manager.levelDict.Count >= 40);
        // Keys are sorted because a dictionary promises no order; matching 1 to Count rules out a
        // gap in the numbering.
        Assert.Equal(Enumerable.Range(1, manager.levelDict.Count), manager.levelDict.Keys.OrderBy(k => k));
    }
}
