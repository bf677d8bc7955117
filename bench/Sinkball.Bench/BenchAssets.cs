using System.Globalization;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Bench;

/// <summary>
/// The assets folder the benchmarks run the game with: the shipped one (copied next to the bench
/// by the build) when it has a level sheet and level files, otherwise a copy of it with the
/// bench's own stand-in catalogue. Also names the largest board of the catalogue.
/// </summary>
internal sealed class BenchAssets : IDisposable
{
    private readonly string? m_tempRoot;

    private BenchAssets(string root, bool shipped, string? tempRoot, int largestLevel, LevelFile largestBoard, int levelCount)
    {
        Root = root;
        Shipped = shipped;
        m_tempRoot = tempRoot;
        LargestLevel = largestLevel;
        LargestBoard = largestBoard;
        LevelCount = levelCount;
    }

    public string Root { get; }

    /// <summary>True when the catalogue is the game's own; false for the stand-in.</summary>
    public bool Shipped { get; }

    public int LargestLevel { get; }

    public LevelFile LargestBoard { get; }

    public int LevelCount { get; }

    public static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Describe
    {
        get
        {
            var b = LargestBoard;
            string source = Shipped
                ? $"shipped catalogue of {LevelCount} levels"
                : $"NO SHIPPED LEVELS YET: the bench's stand-in catalogue of {LevelCount} levels";
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{source}; largest board level {LargestLevel}: {b.Width}x{b.Height} cells, {b.Shooters.Count} shooters, {b.BallCount} balls");
        }
    }

    public static BenchAssets Open()
    {
        string shipped = ShippedRoot;
        if (!Directory.Exists(shipped))
        {
            throw new DirectoryNotFoundException($"no assets folder next to the bench ({shipped}); build the bench project");
        }

        var numbers = SheetNumbers(shipped);
        if (numbers.Count > 0 && numbers.TrueForAll(n => File.Exists(LevelPath(shipped, n))))
        {
            var (level, board) = Largest(shipped, numbers);
            return new BenchAssets(shipped, true, null, level, board, numbers.Count);
        }

        string temp = Path.Combine(Path.GetTempPath(), "sinkball-bench-assets-" + Guid.NewGuid().ToString("N"));
        CopyFolder(shipped, temp);
        StandInLevels.WriteInto(temp);
        var standIn = SheetNumbers(temp);
        var (largest, largestBoard) = Largest(temp, standIn);
        return new BenchAssets(temp, false, temp, largest, largestBoard, standIn.Count);
    }

    public void Dispose()
    {
        if (m_tempRoot != null)
        {
            try
            {
                Directory.Delete(m_tempRoot, recursive: true);
            }
            catch (IOException)
            {
            }
        }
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
        for (int i = 1; i < lines.Length; i++)
        {
            string first = lines[i].Split(',')[0].Trim();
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
            if (!LevelFileParser.TryParse(File.ReadAllText(path), path, out var board, out _))
            {
                continue;
            }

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
        int c = (a.Width * a.Height).CompareTo(b.Width * b.Height);
        if (c == 0)
        {
            c = a.BallCount.CompareTo(b.BallCount);
        }

        return c != 0 ? c : a.Shooters.Count.CompareTo(b.Shooters.Count);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
