/*
 * Finds the level the benchmarks use as their heaviest board and checks the assets before anything
 * is timed. Open takes the level numbers from the design sheet, requires a file for each, then
 * parses the files and keeps the largest board with its number. The constructor is private, so an
 * instance comes only from Open and holds the result of one reading of the folder. BenchContext
 * opens it on first use, so a broken folder shows up as an exception in the first benchmark that
 * asks for the assets.
 */
using System.Globalization;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Bench;

/// <summary>
/// The assets folder the benchmarks run the game with: the shipped one, copied next to the bench
/// by the build, and the largest board of its level catalogue.
/// </summary>
internal sealed class BenchAssets
{
    private BenchAssets(string root, int largestLevel, LevelFile largestBoard, int levelCount)
    {
        Root = root;
        LargestLevel = largestLevel;
        LargestBoard = largestBoard;
        LevelCount = levelCount;
    }

    public string Root { get; }

    public int LargestLevel { get; }

    public LevelFile LargestBoard { get; }

    /// <summary>
    /// Counts the numbered rows of the sheet, so a level whose file exists but does not parse is
    /// included, and a number listed twice counts twice.
    /// </summary>
    public int LevelCount { get; }

    public static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Describe
    {
        get
        {
            var b = LargestBoard;
            return string.Create(
                CultureInfo.InvariantCulture,
                $"catalogue of {LevelCount} levels; the largest board is level {LargestLevel}: {b.Width}x{b.Height} cells, {b.Shooters.Count} shooters, {b.BallCount} balls");
        }
    }

    public static BenchAssets Open()
    {
        string root = ShippedRoot;
        var numbers = SheetNumbers(root);
        if (numbers.Count == 0)
        {
            throw new InvalidOperationException($"no level sheet with levels in {root}; build the bench project");
        }

        // Looks for all the files before parsing any, so the error can name every missing level at
        // once.
        var missing = numbers.Where(n => !File.Exists(LevelPath(root, n))).ToList();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException($"the level sheet names levels without a file: {string.Join(", ", missing)}");
        }

        var (level, board) = Largest(root, numbers);
        return new BenchAssets(root, level, board, numbers.Count);
    }

    private static string LevelPath(string root, int n) =>
        Path.Combine(root, "Levels", string.Create(CultureInfo.InvariantCulture, $"Level_{n}.json"));

    /// <summary>The level numbers of the sheet; none when there is no sheet or it is unreadable.</summary>
    private static List<int> SheetNumbers(string root)
    {
        string sheet = Path.Combine(root, "Sheets", "LevelDesign.csv");
        var numbers = new List<int>();
        if (!File.Exists(sheet))
        {
            return numbers;
        }

        var lines = File.ReadAllLines(sheet);
        // Starts at 1 because row 0 is taken as the column headings.
        for (int i = 1; i < lines.Length; i++)
        {
            string first = lines[i].Split(',')[0].Trim();
            // Digits only: "12" is added, while an empty cell, "-1" or "1.5" drops its row without
            // an error.
            if (int.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                numbers.Add(n);
            }
        }

        return numbers;
    }

    /// <summary>The board with the most cells; ties go to more balls, then more shooters, then the lower number.</summary>
    private static (int Level, LevelFile Board) Largest(string root, List<int> numbers)
    {
        int bestLevel = 0;
        LevelFile? best = null;
        foreach (int n in numbers)
        {
            string path = LevelPath(root, n);
            // A file that does not parse is passed over; it becomes an error only when no file of
            // the sheet can be read.
            if (!LevelFileParser.TryParse(File.ReadAllText(path), path, out var board, out _))
            {
                continue;
            }

            // The strict comparison keeps the earlier row of the sheet when two boards are equal
            // in cells, balls and shooters.
            if (best == null || Compare(board, best) > 0)
            {
                best = board;
                bestLevel = n;
            }
        }

        return best == null
            ? throw new InvalidOperationException($"no level file of {root} could be read")
            : (bestLevel, best);
    }

    private static int Compare(LevelFile a, LevelFile b)
    {
        // Cells decide first: 10x12 (120) beats 9x13 (117) however many balls the second has.
        int c = (a.Width * a.Height).CompareTo(b.Width * b.Height);
        if (c == 0)
        {
            c = a.BallCount.CompareTo(b.BallCount);
        }

        return c != 0 ? c : a.Shooters.Count.CompareTo(b.Shooters.Count);
    }
}
