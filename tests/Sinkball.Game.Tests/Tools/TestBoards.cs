using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tests.Tools;

/// <summary>Small boards whose every firing order is known, for the solver, the checker and the hint.</summary>
internal static class TestBoards
{
    /// <summary>
    /// The level README's example: A rolls right along row 1 over three holes, B up column 2
    /// over three holes; they share [2, 1]. Only B then A wins: fired first, A takes the shared
    /// hole and B's third ball rolls off.
    /// </summary>
    public const string Shared = """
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
    /// Seven shooters whose paths cross twelve times but share no hole: every one of the 5040
    /// orders wins, and a shot plays the same whatever fired before it.
    /// </summary>
    public const string SevenFree = """
        {
          "cells": [
            "# O O # O O #",
            "# O O # O O #",
            "E # # O # # O",
            "# # # # # # #",
            "F # # O # # O",
            "G # # O # # O",
            "# # # # # # #",
            "# A B # C D #"
          ],
          "shooters": {
            "A": { "balls": 2, "path": [[1, -1]] },
            "B": { "balls": 2, "path": [[2, -1]] },
            "C": { "balls": 2, "path": [[4, -1]] },
            "D": { "balls": 2, "path": [[5, -1]] },
            "E": { "balls": 2, "path": [[7, 2]] },
            "F": { "balls": 2, "path": [[7, 4]] },
            "G": { "balls": 2, "path": [[7, 5]] }
          }
        }
        """;

    public static LevelFile Parse(string json, string name = "test.json") => LevelFileParser.Parse(json, name);
}
