namespace Sinkball.Bench;

/// <summary>
/// Boards for a catalogue of the bench's own while the game ships no levels: the largest board
/// the level rules allow (7 columns, 10 rows, 6 shooters of 6 balls) and a small one. Each
/// shooter rolls up its column and turns right along a row that every later shooter's column
/// crosses, so paths share holes as in real levels.
/// </summary>
internal static class StandInLevels
{
    /// <summary>The catalogue's length: the level sheet needs at least 11 rows.</summary>
    public const int Count = 11;

    /// <summary>The number of the largest board in the catalogue.</summary>
    public const int Largest = Count;

    public const string LargestBoard = """
        {
          "cells": [
            "# # # # # O O",
            "# # # # O O O",
            "# # # O O O O",
            "# # O O O O #",
            "# O O O O O #",
            "O O O O O O #",
            "O O O O O O #",
            "O O O O O O #",
            "# # # # # # #",
            "A B C D E F #"
          ],
          "shooters": {
            "A": { "balls": 6, "path": [[0, 5], [7, 5]] },
            "B": { "balls": 6, "path": [[1, 4], [7, 4]] },
            "C": { "balls": 6, "path": [[2, 3], [7, 3]] },
            "D": { "balls": 6, "path": [[3, 2], [7, 2]] },
            "E": { "balls": 6, "path": [[4, 1], [7, 1]] },
            "F": { "balls": 6, "path": [[5, 0], [7, 0]] }
          }
        }
        """;

    public const string SmallBoard = """
        {
          "cells": [
            "# # O # #",
            "A O O O .",
            "# # O # #",
            "# # . # #",
            "# # B # #"
          ],
          "shooters": {
            "B": { "balls": 3, "path": [[2, -1]] },
            "A": { "balls": 2, "path": [[5, 1]] }
          }
        }
        """;

    /// <summary>Writes the sheet and the level files into an assets folder.</summary>
    public static void WriteInto(string assetsRoot)
    {
        string sheets = Path.Combine(assetsRoot, "Sheets");
        string levels = Path.Combine(assetsRoot, "Levels");
        Directory.CreateDirectory(sheets);
        Directory.CreateDirectory(levels);
        foreach (string old in Directory.GetFiles(levels, "Level_*.json"))
        {
            File.Delete(old);
        }

        var sheet = new System.Text.StringBuilder("LEVEL\n");
        for (int n = 1; n <= Count; n++)
        {
            sheet.Append(n.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
            File.WriteAllText(Path.Combine(levels, $"Level_{n}.json"), n == Largest ? LargestBoard : SmallBoard);
        }

        File.WriteAllText(Path.Combine(sheets, "LevelDesign.csv"), sheet.ToString());
    }
}
