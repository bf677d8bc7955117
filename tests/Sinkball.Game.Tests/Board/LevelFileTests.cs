/*
 * Checks the level format from text to winnable board: parsing, fault reports, the solver, the
 * shipped files and the cache of parsed levels. Small boards are written inline and given to
 * LevelFileParser, and the resulting LevelFile goes to LevelSolver, which plays one firing order
 * or tries them all. Files write points as [column, row] with row 0 at the far edge, while a
 * parsed level uses (x, z) with z = 0 at the near edge, so expected values are turned over. The
 * solver takes shooters by their index in level.Shooters, not by letter.
 */
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Tests.Board;

public sealed class LevelFileTests
{
    // The example of assets/Levels/README.md: B must fire before A.
    private const string CrossingBoard = """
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
    /// A stands in row 1 of 3, so it starts at z = 3 - 1 - 1 = 1. The path then climbs to z = 2 in
    /// column 2 and comes down column 3 to row 3, which is z = -1, so it has turns both ways and an
    /// exit at the near edge.
    /// </summary>
    [Fact]
    public void A_path_expands_to_one_control_point_per_cell_with_rows_counted_from_the_near_edge()
    {
        LevelFile level = LevelFileParser.Parse(
            """
            {
              "cells": [
                "# . . .",
                "A . O O",
                "# # # O"
              ],
              "shooters": { "A": { "balls": 3, "path": [[2, 1], [2, 0], [3, 0], [3, 3]] } }
            }
            """,
            "Turns.json");

        // Width counts the symbols of a row without the spaces between them.
        Assert.Equal((4, 3), (level.Width, level.Height));
        LevelShooter shooter = Assert.Single(level.Shooters);
        Assert.Equal(new LevelPoint(0, 1), shooter.Cell);
        // Written [column, row] from the top; expanded to (x, z) with z = height - 1 - row,
        // through every corner, ending one step below the near row.
        Assert.Equal(
            [new(0, 1), new(1, 1), new(2, 1), new(2, 2), new(3, 2), new(3, 1), new(3, 0), new(3, -1)],
            shooter.Path);
        // KindAt takes the turned coordinates: (3, 0) is the last symbol of the bottom row. A
        // point off the board, such as the path's end at (3, -1), answers Empty and does not
        // throw.
        Assert.Equal(LevelCellKind.Hole, level.KindAt(new LevelPoint(3, 0)));
        Assert.Equal(LevelCellKind.Flat, level.KindAt(new LevelPoint(0, 2)));
        Assert.Equal(LevelCellKind.Empty, level.KindAt(new LevelPoint(1, 2)));
        Assert.Equal(LevelCellKind.Shooter, level.KindAt(new LevelPoint(0, 1)));
        Assert.Equal(LevelCellKind.Empty, level.KindAt(new LevelPoint(3, -1)));
        // Cells lists flats and holes. Gaps and shooter cells are left out of it, though KindAt
        // still tells them apart.
        Assert.DoesNotContain(level.Cells, cell => cell.Kind is LevelCellKind.Empty or LevelCellKind.Shooter);
        // The holes are (2, 1), (3, 1) and (3, 0), for A's three balls. The two counts must agree;
        // a mismatch is a fault of its own in BadFiles.
        Assert.Equal(3, level.HoleCount);
        Assert.Equal(3, level.BallCount);
    }

    [Fact]
    public void Paths_leaving_at_the_far_edge_and_the_right_edge_end_just_off_the_board()
    {
        LevelFile level = LevelFileParser.Parse(CrossingBoard, "Crossing.json");

        // A stands in row 1 of 5, so z = 3, and leaves past column 4 at x = 5. B goes up column 2
        // to row -1, which is z = 5 - 1 + 1 = 5.
        Assert.Equal(new LevelPoint(5, 3), level.Shooters[0].Path[^1]);
        Assert.Equal(new LevelPoint(2, 5), level.Shooters[1].Path[^1]);
        // The tests below rely on this order: index 0 is A and index 1 is B.
        Assert.Equal(['A', 'B'], level.Shooters.Select(shooter => shooter.Id));
    }

    public static TheoryData<string, string, int, string> BadFiles() => new()
    {
        {
            "broken JSON",
            Level(
                "  'cells': [ 'A O' ],",
                "  'shooters': { 'A': { 'balls': 1 'path': [[2, 0]] } }"),
            3, "broken JSON"
        },
        {
            "unknown cell",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    '# o #'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 0]] } }"),
            4, "unknown cell 'o' at column 1"
        },
        {
            "rows of different length",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    '# #'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 0]] } }"),
            4, "row 1 has 2 cells, but row 0 has 3"
        },
        {
            "cells not separated by single spaces",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    '#  # #'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 0]] } }"),
            4, "single spaces"
        },
        {
            "a letter used twice",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    '# # A'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 0]] } }"),
            4, "shooter 'A' stands on two cells: [0, 0] and [2, 1]"
        },
        {
            "ball counts that add up past the integer limit",
            Level(
                "  'cells': [",
                "    'A O B'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 2147483647, 'path': [[0, -1]] }, 'B': { 'balls': 2147483647, 'path': [[2, -1]] } }"),
            2, "the board has 1 holes but the shooters hold 4294967294 balls"
        },
        {
            "a path over the second cell of a letter used twice",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    'O # A'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[0, 1], [3, 1]] } }"),
            6, "path of 'A' runs over a shooter's cell at [2, 1]"
        },
        {
            "a letter without an entry",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    '# # B'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 0]] } }"),
            4, "shooter 'B' at column 2 has no entry"
        },
        {
            "an entry without a letter",
            Level(
                "  'cells': [ 'A O O' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [[3, 0]] },",
                "    'C': { 'balls': 1, 'path': [[3, 0]] }",
                "  }"),
            5, "shooter 'C' does not stand on the board"
        },
        {
            "no balls",
            Level(
                "  'cells': [ 'A . #' ],",
                "  'shooters': {",
                "    'A': {",
                "      'balls': 0,",
                "      'path': [[3, 0]]",
                "    }",
                "  }"),
            5, "shooter 'A' has 0 balls: a shooter needs at least 1"
        },
        {
            "balls left out",
            Level(
                "  'cells': [ 'A . #' ],",
                "  'shooters': {",
                "    'A': { 'path': [[3, 0]] }",
                "  }"),
            4, "shooter 'A' has no \"balls\""
        },
        {
            "no path",
            Level(
                "  'cells': [ 'A O #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1 }",
                "  }"),
            4, "shooter 'A' has no \"path\""
        },
        {
            "an empty path",
            Level(
                "  'cells': [ 'A O #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [] }",
                "  }"),
            4, "empty path"
        },
        {
            "a diagonal leg",
            Level(
                "  'cells': [ 'A O #', '# # #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [",
                "      [1, 0],",
                "      [2, 1],",
                "      [2, 2]",
                "    ] }",
                "  }"),
            6, "the leg from [1, 0] to [2, 1] is not along a row or a column"
        },
        {
            "a leg of length zero",
            Level(
                "  'cells': [ 'A O #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [",
                "      [0, 0],",
                "      [3, 0]",
                "    ] }",
                "  }"),
            5, "a leg of length zero"
        },
        {
            "a path turning back on itself",
            Level(
                "  'cells': [ 'A O # #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [",
                "      [3, 0],",
                "      [1, 0],",
                "      [1, 1]",
                "    ] }",
                "  }"),
            6, "turns back on itself at [3, 0]"
        },
        {
            "a path leaving the board before its last point",
            Level(
                "  'cells': [ 'A O #', '# # #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [",
                "      [1, 0],",
                "      [1, -2],",
                "      [5, -2]",
                "    ] }",
                "  }"),
            6, "leaves the board at [1, -1] before its last waypoint"
        },
        {
            "a path ending on the board",
            Level(
                "  'cells': [ 'A O #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [",
                "      [2, 0]",
                "    ] }",
                "  }"),
            5, "ends on the board at [2, 0]"
        },
        {
            "a path ending further out than one step",
            Level(
                "  'cells': [ 'A O #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [",
                "      [4, 0]",
                "    ] }",
                "  }"),
            5, "must end one step off the board, but [4, 0] lies further out"
        },
        {
            "a path over another shooter",
            Level(
                "  'cells': [ 'A O B #', '# # O #' ],",
                "  'shooters': {",
                "    'A': { 'balls': 1, 'path': [[4, 0]] },",
                "    'B': { 'balls': 1, 'path': [[2, 2]] }",
                "  }"),
            4, "path of 'A' runs over shooter 'B' at [2, 0]"
        },
        {
            "more holes than balls",
            Level(
                "  'cells': [",
                "    'A O O #'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[4, 0]] } }"),
            2, "the board has 2 holes but the shooters hold 1 balls"
        },
        {
            "a hole on no path",
            Level(
                "  'cells': [",
                "    'A O #',",
                "    '# # O'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 2, 'path': [[3, 0]] } }"),
            4, "the hole at column 2 is on no shooter's path"
        },
        {
            "an unknown key",
            Level(
                "  'cells': [ 'A O #' ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 0]] } },",
                "  'shoters': {}"),
            4, "unknown key \"shoters\""
        },
        {
            "an empty far row",
            Level(
                "  'cells': [",
                "    '. . .',",
                "    'A O #'",
                "  ],",
                "  'shooters': { 'A': { 'balls': 1, 'path': [[3, 1]] } }"),
            3, "row 0, the far row, has only empty cells"
        },
    };

    /// <summary>
    /// A file may give more than one fault, so a match anywhere in the list is enough. The message
    /// is matched by a part of it, which leaves the rest of the wording free.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_names_the_file_the_line_and_the_fault(string fault, string json, int line, string message)
    {
        // Parse throws with the list of faults in Errors, where TryParse returns false and hands
        // the list out.
        var exception = Assert.Throws<LevelFileException>(() => LevelFileParser.Parse(json, "Level_7.json"));

        Assert.True(
            exception.Errors.Any(error => error.Line == line && error.Message.Contains(message, StringComparison.Ordinal)),
            $"{fault}: expected line {line} with \"{message}\", got:{Environment.NewLine}{exception.Message}");
        // The prefix must stand on each error, also on those the case did not ask for, and must
        // carry the file name that was given to Parse.
        Assert.All(exception.Errors, error => Assert.StartsWith($"Level_7.json:{error.Line}: ", error.ToString(), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        string json = Level(
            "  'cells': [",
            "    'A O O #',",
            "    '# # Q #'",
            "  ],",
            "  'shooters': {",
            "    'A': { 'balls': 0, 'path': [[1, 1], [1, 2]] },",
            "    'B': { 'balls': 2, 'path': [[1, 2]] }",
            "  }");

        bool parsed = LevelFileParser.TryParse(json, "Many.json", out LevelFile? level, out IReadOnlyList<LevelFileError> errors);

        Assert.False(parsed);
        // A failed parse hands out no half-read level.
        Assert.Null(level);
        // The list must match in full, so follow-on faults are ruled out too: A's path is broken,
        // yet the two holes are not reported as lying on no path. Sorting the texts makes the test
        // independent of the order in which the parser finds the faults.
        Assert.Equal(
            [
                "Many.json:4: shooter 'Q' at column 2 has no entry in \"shooters\"",
                "Many.json:7: path of 'A': the leg from [0, 0] to [1, 1] is not along a row or a column",
                "Many.json:7: shooter 'A' has 0 balls: a shooter needs at least 1",
                "Many.json:8: shooter 'B' does not stand on the board: there is no 'B' in \"cells\"",
            ],
            errors.Select(error => error.ToString()).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The paths cross at the hole (2, 3). B has three balls for the three holes on its path and
    /// needs that one; A has two balls for three holes and can do without it. So B has to go first.
    /// </summary>
    [Fact]
    public void The_solver_finds_the_one_order_that_wins_when_paths_share_a_hole()
    {
        LevelFile level = LevelFileParser.Parse(CrossingBoard, "Crossing.json");

        LevelSolution solution = LevelSolver.Solve(level);

        // Two shooters give 2! = 2 orders.
        Assert.Equal(2, solution.TotalCount);
        Assert.Equal(1, solution.WinningCount);
        Assert.Equal(["AB loses", "BA wins"], solution.Orders.Select(order => order.ToString()));
        // Losing orders stay in the list, so the first winning order is found by passing over AB.
        Assert.Equal("BA", solution.FirstWinningOrder?.Ids);
    }

    [Fact]
    public void Playing_an_order_shows_each_ball_passing_the_holes_filled_before_it()
    {
        LevelFile level = LevelFileParser.Parse(CrossingBoard, "Crossing.json");

        // An order is a list of indexes into level.Shooters: [0, 1] fires A and then B.
        LevelPlay lost = LevelSolver.Play(level, [0, 1]);
        LevelPlay won = LevelSolver.Play(level, [1, 0]);

        // A takes the shared hole (2, 3); B's second ball passes it, its third finds nothing.
        Assert.False(lost.Won);
        // A result holds the shooter's letter, the ball's number counted from 0 and the hole it
        // took, or null when it found none. B's path offers (2, 2), (2, 3) and (2, 4); with the
        // middle one gone, three balls meet two holes, and (3, 3) stays open.
        Assert.Equal(
            [new('A', 0, new LevelPoint(1, 3)), new('A', 1, new LevelPoint(2, 3)), new('B', 0, new LevelPoint(2, 2)), new('B', 1, new LevelPoint(2, 4)), new LevelBallResult('B', 2, null)],
            lost.Balls);
        Assert.True(won.Won);
        // B fills its column first, so A's second ball rolls over (2, 3) and drops at (3, 3): five
        // balls in five holes.
        Assert.Equal(
            [new('B', 0, new LevelPoint(2, 2)), new('B', 1, new LevelPoint(2, 3)), new('B', 2, new LevelPoint(2, 4)), new('A', 0, new LevelPoint(1, 3)), new LevelBallResult('A', 1, new LevelPoint(3, 3))],
            won.Balls);
    }

    /// <summary>
    /// Four balls face four holes. B fires first and takes (1, 1), the nearer of the two on its
    /// path, which leaves A just (2, 1) for its two balls.
    /// </summary>
    [Fact]
    public void After_a_ball_is_lost_its_shooter_fires_the_rest_and_no_other_shooter_fires()
    {
        LevelFile level = LevelFileParser.Parse(
            """
            {
              "cells": [ "# O # O", "A O O .", "# B # C" ],
              "shooters": {
                "A": { "balls": 2, "path": [[4, 1]] },
                "B": { "balls": 1, "path": [[1, -1]] },
                "C": { "balls": 1, "path": [[3, -1]] }
              }
            }
            """,
            "Stop.json");

        // B takes the hole that A needs; A's second ball has nowhere to go, and C never fires.
        LevelPlay play = LevelSolver.Play(level, [1, 0, 2]);

        Assert.False(play.Won);
        // C would have found (3, 2) open, so its absence from the list shows that play stopped
        // with A.
        Assert.Equal([new('B', 0, new LevelPoint(1, 1)), new('A', 0, new LevelPoint(2, 1)), new LevelBallResult('A', 1, null)], play.Balls);
        // The same board can be won: A takes (1, 1) and (2, 1), B rolls on to (1, 2) and C takes
        // (3, 2). The loss above comes from the order alone.
        Assert.True(LevelSolver.Play(level, [0, 1, 2]).Won);
    }

    /// <summary>
    /// Makes one case per level file on disk, so a new Level_N.json is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> ShippedLevels() => [.. LevelAssets.LevelNumbers()];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_parses_fits_the_limits_and_can_be_won(int number)
    {
        LevelFile level = LevelFileParser.Parse(LevelAssets.ReadLevel(number), LevelAssets.LevelFileName(number));

        // These limits hold for shipped boards and not for the format: PlayTests plays a board one
        // cell wide.
        Assert.InRange(level.Width, 3, 7);
        Assert.InRange(level.Height, 3, 10);
        Assert.InRange(level.Shooters.Count, 1, 7);
        Assert.All(level.Shooters, shooter => Assert.InRange(shooter.Balls, 1, 8));
        // Path counts the shooter's own cell and the step off the board, so 2 is the shortest
        // possible.
        Assert.All(level.Shooters, shooter => Assert.InRange(shooter.Path.Count, 2, 40));

        LevelSolution solution = LevelSolver.Solve(level);
        // Each order has to be tried once. Seven shooters, the most allowed above, give 7! = 5040
        // orders, and the distinct count rules out one order being listed twice in place of
        // another.
        Assert.Equal(Factorial(level.Shooters.Count), solution.TotalCount);
        Assert.Equal(solution.TotalCount, solution.Orders.Select(order => order.Ids).Distinct().Count());
        Assert.True(solution.IsWinnable, $"no firing order wins {level.FileName}");
        if (number <= 3)
        {
            // The tutorial hand points at the shooters in board order on these levels.
            Assert.True(LevelSolver.Play(level, [.. Enumerable.Range(0, level.Shooters.Count)]).Won, "board order must win on a tutorial level");
        }
        else
        {
            Assert.True(solution.LosingCount > 0, $"every order wins {level.FileName}: the order of firing must matter from level 4 on");
        }
    }

    [Fact]
    public void The_first_levels_teach_one_shooter_then_two()
    {
        // The arguments of Range are a start and a count, so this reads levels 1, 2 and 3.
        int[] shooters = [.. Enumerable.Range(1, 3).Select(number => LevelFileParser.Parse(LevelAssets.ReadLevel(number), LevelAssets.LevelFileName(number)).Shooters.Count)];

        Assert.Equal([1, 2, 2], shooters);
    }

    /// <summary>A level file from its lines between the braces, written with ' for " to stay readable.</summary>
    private static string Level(params string[] body) => ("{\n" + string.Join("\n", body) + "\n}").Replace('\'', '"');

    /// <summary>
    /// Gives 1 for both 0 and 1. An int holds results up to 12!, and the level test checks for at
    /// most 7 shooters before it calls this.
    /// </summary>
    private static int Factorial(int n) => n <= 1 ? 1 : n * Factorial(n - 1);

    /// <summary>
    /// The cache keeps two levels and drops the one used longest ago. KeptNumbers lists the latest
    /// use first.
    /// </summary>
    [Fact]
    public void Only_the_board_in_play_and_the_one_before_stay_parsed_so_memory_does_not_grow_with_every_new_level()
    {
        var templates = new Game.Board.LevelTemplates(new Engine.Assets.Resources(GameTestHost.AssetsRoot));
        var first = templates.Load(1);
        templates.Load(2);

        // A restart builds the board in play again from the file already read.
        Assert.Same(first, templates.Load(1));
        // Asking for level 1 again counted as a use, so level 3 pushes out 2. If the oldest load
        // were dropped instead, the list would read [3, 2] and a restart would lose the board in
        // play.
        templates.Load(3);
        Assert.Equal([3, 1], templates.KeptNumbers);

        // Another 27 levels pass through, and the count kept must still be two.
        for (int level = 4; level <= 30; level++)
        {
            templates.Load(level);
        }

        Assert.Equal([30, 29], templates.KeptNumbers);
        // Level 1 was pushed out on the way, so it is built anew and comes back as a different
        // object.
        Assert.NotSame(first, templates.Load(1));
    }
}
