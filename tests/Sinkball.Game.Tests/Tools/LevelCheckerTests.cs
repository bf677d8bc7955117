/*
 * Checks the tool that proves levels winnable by trying their firing orders both in a solver and
 * in the real game. Some tests run LevelChecker over a whole assets folder, either the shipped one
 * or a temporary one with faults planted in it, and read the exit code, the text and Results.
 * Others hand a single parsed board to PlayAllOrders, or go straight to LevelGameShot,
 * LevelSymmetry and CheckNeighbours. Grid and CopyFolder prepare the inputs.
 */
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Tools;

public sealed class LevelCheckerTests
{
    [Fact]
    public void Every_shipped_level_can_be_won_and_from_level_4_some_order_loses()
    {
        var checker = new LevelChecker(GameTestHost.AssetsRoot);
        var output = new StringWriter();

        // Run has to come first, as the assertions below read the Results it leaves in the
        // checker.
        int exit = checker.Run(output);

        Assert.True(exit == 0, output.ToString());
        // Assert.All passes on an empty list, so this count keeps the checks below from succeeding
        // with no levels at all.
        Assert.True(checker.Results.Count >= 100);
        Assert.All(checker.Results, r => Assert.True(r.WinningOrders > 0, LevelChecker.Describe(r)));
        Assert.All(checker.Results.Where(r => r.Level >= 4), r => Assert.True(r.WinningOrders < r.Orders, LevelChecker.Describe(r)));
        Assert.Contains(checker.Results, r => r.Shooters == 7);
        Assert.Contains("level 1: 1 shooters", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(" lose (", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_bad_file_and_sheet_problem_is_reported_not_only_the_first()
    {
        var root = Path.Combine(Path.GetTempPath(), "sinkball-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Levels"));
            Directory.CreateDirectory(Path.Combine(root, "Sheets"));
            File.WriteAllText(Path.Combine(root, "Sheets", "LevelDesign.csv"), "LEVEL\n1\n2\n2\n");
            // The one good level, there to show that faults elsewhere do not stop it from being
            // played and reported.
            File.WriteAllText(Path.Combine(root, "Levels", "Level_1.json"), "{ \"cells\": [ \"A O\" ],\n \"shooters\": { \"A\": { \"balls\": 1, \"path\": [[2, 0]] } } }\n");
            File.WriteAllText(Path.Combine(root, "Levels", "Level_2.json"), "{ \"cells\": [\n \"A q O\" ] }");
            // The sheet does not list level 3, yet its file must still be read and its fault
            // reported.
            File.WriteAllText(Path.Combine(root, "Levels", "Level_3.json"), "{ broken");

            var checker = new LevelChecker(root);
            var output = new StringWriter();
            int exit = checker.Run(output);
            var text = output.ToString();

            // The exit code is 1 although several problems were found; it is not a count of them.
            Assert.Equal(1, exit);
            Assert.Contains("LevelDesign.csv:4", text, StringComparison.Ordinal);
            Assert.Contains("Level_2.json:2", text, StringComparison.Ordinal);
            Assert.Contains("Level_3.json:1", text, StringComparison.Ordinal);
            Assert.Contains("level 1: 1 shooters, 1 balls, 1 of 1 orders win", text, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Seven_shooters_whose_every_order_wins_are_played_shot_by_shot_once_and_reported_from_level_4()
    {
        var checker = new LevelChecker(GameTestHost.AssetsRoot);
        // The name given here becomes the start of the error text, so it has to match the path
        // expected below.
        var level = TestBoards.Parse(TestBoards.SevenFree, "assets/Levels/Level_12.json");

        var result = checker.PlayAllOrders((12, level), fromFile: true);

        Assert.Equal(5040, result.Orders);
        Assert.Equal(5040, result.WinningOrders);
        // There are 7! = 5040 orders but only 2 to the power 7 = 128 sets of fired shooters.
        // Orders that reach the same position share one state, which keeps the search small.
        Assert.Equal(128, result.States);

        // Each shooter's shot is played once in the game (it meets no filled hole whatever fired
        // first), and the first winning order once more from a fresh board to see the pass.
        Assert.Equal(14, result.GameShots);
        Assert.Equal("assets/Levels/Level_12.json: every firing order wins; from level 4 on the order must matter", result.Error);
    }

    [Fact]
    public void A_level_with_one_winning_order_is_counted_in_the_game_as_the_solver_counts_it()
    {
        var checker = new LevelChecker(GameTestHost.AssetsRoot);
        var level = TestBoards.Parse(TestBoards.Shared, "assets/Levels/Level_5.json");

        var result = checker.PlayAllOrders((5, level), fromFile: true);

        Assert.True(result.Ok, LevelChecker.Describe(result));
        // Only BA wins. In AB the first shot loses no ball, and the loss shows when B fires, so it
        // is counted under the second shot and not the first.
        Assert.Equal((1, 2, "BA", 0, 1), (result.WinningOrders, result.Orders, result.WinningOrder, result.FailsOnFirstShot, result.FailsOnSecondShot));
    }

    [Fact]
    public void A_level_no_order_wins_is_reported_with_its_file()
    {
        // A and B both see only the hole at [3, 1]; C's one ball always takes [1, 0], never [2, 0].
        var level = TestBoards.Parse(
            """
            {
              "cells": [ "C O O # #", "# # # O #", "# # # # #", "# # # A B" ],
              "shooters": {
                "A": { "balls": 1, "path": [[3, -1]] },
                "B": { "balls": 1, "path": [[4, 1], [-1, 1]] },
                "C": { "balls": 1, "path": [[5, 0]] }
              }
            }
            """,
            "assets/Levels/Level_7.json");

        // Paths use [column, row] with the first string as row 0. A rolls up column 3 and off the
        // board at row -1; B goes up column 4 to row 1 and then left across the same hole.
        var result = new LevelChecker(GameTestHost.AssetsRoot).PlayAllOrders((7, level), fromFile: true);

        Assert.False(result.Ok);
        // Three shooters give 3! = 6 orders. Whichever of A and B fires second finds [3, 1]
        // filled, so not one of them wins.
        Assert.Equal((0, 6), (result.WinningOrders, result.Orders));
        Assert.Equal("assets/Levels/Level_7.json: no firing order wins", result.Error);
    }

    [Fact]
    public void On_a_tutorial_level_the_order_of_the_entries_must_win()
    {
        var checker = new LevelChecker(GameTestHost.AssetsRoot);
        // Shared lists A before B but is won only by BA, so the order of its entries loses. Naming
        // it level 2 brings in the tutorial rule.
        var level = TestBoards.Parse(TestBoards.Shared, "assets/Levels/Level_2.json");

        var result = checker.PlayAllOrders((2, level), fromFile: true);

        Assert.Equal("assets/Levels/Level_2.json: the order of the entries (AB) loses, but the tutorial hand shows it on level 2", result.Error);
    }

    [Fact]
    public void A_game_that_plays_a_shot_differently_from_the_solver_is_reported()
    {
        var level = TestBoards.Parse(TestBoards.Shared);
        var game = new LevelRules(level);

        // The solver is told B holds two balls; the game's board gives it three.
        var told = new LevelRules("told", game.Width, game.Height, game.Holes, [('A', 2, level.Shooters[0].Path), ('B', 2, level.Shooters[1].Path)]);
        // Takes both versions: the rules the solver was told and the level the game really builds.
        // The mismatch in B's balls is what the test is about.
        using var shot = new LevelGameShot(GameTestHost.AssetsRoot, 5, told, level);
        // The return value is not needed, because the search plays its shots through this object
        // and a mismatch is kept in Disagreement, which is read afterwards.
        LevelSearch.Run(told, shot);

        // A fires first the same in both; then B's third ball finds no hole in the game.
        Assert.Equal("the game and the solver differ when B fires after A: the game loses a ball, the solver fills [2, 2] [2, 0]", shot.Disagreement);
    }

    [Fact]
    public void Two_levels_in_a_row_that_are_one_board_mirrored_or_turned_are_reported()
    {
        // A board with no symmetry of its own: the eight turned and mirrored forms below all
        // differ, so each can be given just one name. Quarter turns also change the size from 3 by
        // 2 to 2 by 3.
        var board = Grid("A O .", "# O #");
        var forms = new (LevelFile File, string Relation)[]
        {
            (Grid("A O .", "# O #"), "the same board"),
            (Grid(". O A", "# O #"), "the same board mirrored left to right"),
            (Grid("# O #", "A O ."), "the same board mirrored top to bottom"),
            (Grid("# O #", ". O A"), "the same board turned half round"),
            (Grid("# A", "O O", "# ."), "the same board turned a quarter round"),
            (Grid(". #", "O O", "A #"), "the same board turned three quarters round"),
            (Grid("# .", "O O", "# A"), "the same board turned a quarter round and mirrored"),
            (Grid("A #", "O O", ". #"), "the same board turned three quarters round and mirrored"),
        };

        Assert.All(forms, form => Assert.Equal(form.Relation, LevelSymmetry.Relation(board, form.File)));
        // The cells here are the same in number and kind as on the board, one shooter, two holes,
        // one empty and two plain, so only their places can tell the two apart.
        Assert.Null(LevelSymmetry.Relation(board, Grid("A O .", "O # #")));

        // The wrap: after the last level play goes on with level 11.
        var other = Grid("A O O", "# # #");
        var levels = new List<(int, LevelFile)> { (1, board), (2, forms[1].File), (3, other) };
        for (int n = 4; n <= 11; n++)
        {
            // Filler levels are single rows of n plain cells and a shooter. Their widths run from
            // 5 to 12, so no two neighbours can match.
            levels.Add((n, Grid(new string('#', n).Replace("#", "# ", StringComparison.Ordinal).Trim() + " A")));
        }

        levels.Add((12, Grid("#  A".Replace("  ", " ", StringComparison.Ordinal))));
        // Index 10 holds level 11, so this replaces its filler with the board turned half round.
        levels[10] = (11, forms[3].File);
        // Level 13 is last and is followed by level 11, which gives the second problem. It also
        // equals level 1, but play does not go back there, so that pair must not be reported.
        levels.Add((13, board));

        var problems = LevelChecker.CheckNeighbours(levels);

        Assert.Equal(
            [
                "grid: the same board mirrored left to right as level 1, which comes just before it",
                "grid: the same board turned half round as level 13, which comes just before it",
            ],
            problems);
    }

    /// <summary>A board of cells only (O hole, # plain, . empty, a letter a shooter), first string the far row.</summary>
    private static LevelFile Grid(params string[] rows)
    {
        // Cells must be parted by exactly one space: a double space gives an empty string, which
        // would be read as a shooter. Rows must be as long as the first, which sets the width.
        var cells = rows.Select(r => r.Split(' ')).ToArray();
        int height = cells.Length;
        int width = cells[0].Length;
        var kinds = new LevelCellKind[width * height];
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                // Turns the rows over, since the array starts with the near row. In a grid of two
                // rows and three columns, the first cell of the first string lands at index 3.
                kinds[((height - 1 - row) * width) + x] = cells[row][x] switch
                {
                    "O" => LevelCellKind.Hole,
                    "#" => LevelCellKind.Flat,
                    "." => LevelCellKind.Empty,
                    _ => LevelCellKind.Shooter,
                };
            }
        }

        // The shooter list stays empty, and the letters are not kept, as the comparisons here work
        // on cells alone.
        return new LevelFile("grid", width, height, kinds, []);
    }

    [Fact]
    public void A_level_file_that_links_out_of_the_assets_folder_is_played_neither_by_the_game_nor_by_the_checker()
    {
        // The assets copy and the outside file share this parent, so the target lies outside the
        // assets root and one delete removes both.
        var top = Path.Combine(Path.GetTempPath(), "sinkball-link-" + Guid.NewGuid().ToString("N"));
        var root = Path.Combine(top, "assets");
        try
        {
            // The first eleven levels are enough for a catalogue and quick to check.
            CopyFolder(GameTestHost.AssetsRoot, root);
            foreach (var level in Directory.GetFiles(Path.Combine(root, "Levels"), "Level_*.json"))
            {
                if (int.Parse(Path.GetFileNameWithoutExtension(level)["Level_".Length..], System.Globalization.CultureInfo.InvariantCulture) > 11)
                {
                    File.Delete(level);
                }
            }

            // The sheet is cut to the same eleven levels as the files, so it does not name levels
            // deleted above.
            File.WriteAllText(Path.Combine(root, "Sheets", "LevelDesign.csv"), "LEVEL\n" + string.Join('\n', Enumerable.Range(1, 11)) + "\n");

            // A good board, but kept outside: the game must not follow the link to it.
            var outside = Path.Combine(top, "elsewhere.json");
            File.Move(Path.Combine(root, "Levels", "Level_1.json"), outside);
            // The level can still be read through the link, so a refusal is due to the link and
            // not to a missing file or a bad board. On Windows, creating a link may need extra
            // rights.
            File.CreateSymbolicLink(Path.Combine(root, "Levels", "Level_1.json"), outside);

            using (var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HeadlessOptions { AssetsRoot = root, InMemoryStore = true }))
            {
                GameScene.Build(host.Scene);
                host.Step();
                // The scene must be built and stepped before this is read. No model means the game
                // has not loaded the linked board.
                Assert.Null(Game.Core.LevelManager.Instance.GetCurrentLevelModel());
                Assert.Contains(host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains($"'Levels/Level_1' refused: it is a link to {outside}", StringComparison.Ordinal));
            }

            var checker = new LevelChecker(root);
            var output = new StringWriter();
            Assert.Equal(1, checker.Run(output));
            Assert.Contains($"assets/Levels/Level_1.json: refused: it is a link to {outside}", output.ToString(), StringComparison.Ordinal);
            // The colon and space keep this from matching the line for level 11, which may well be
            // in the output.
            Assert.DoesNotContain("level 1: ", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(top, true);
        }
    }

    /// <summary>
    /// Copies a folder with its subfolders by calling itself for each one. File.Copy does not
    /// overwrite here and throws if a file exists, so the target should be a new folder.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
