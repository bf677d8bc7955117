/*
 * Finds the assets folder by climbing up from the test binaries and reads level files out of it.
 * The search runs once, on first use; the folder paths, the list of numbers and the reads all
 * build on its result.
 */
using System.Globalization;

namespace Sinkball.Game.Tests.Board;

/// <summary>The shipped assets folder, found by walking up from the test assembly.</summary>
internal static class LevelAssets
{
    private static readonly Lazy<string> Root = new(FindRoot);

    public static string AssetsFolder => Root.Value;

    public static string LevelsFolder => Path.Combine(AssetsFolder, "Levels");

    public static string LevelDesignSheet => Path.Combine(AssetsFolder, "Sheets", "LevelDesign.csv");

    /// <summary>The numbers N of the Level_N.json files, in ascending order.</summary>
    public static IReadOnlyList<int> LevelNumbers()
    {
        var numbers = new List<int>();
        foreach (string file in Directory.EnumerateFiles(LevelsFolder, "Level_*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // The pattern also matches names such as Level_7b. NumberStyles.None takes plain
            // digits, so such a name is skipped and does not throw.
            if (int.TryParse(name.AsSpan("Level_".Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            {
                numbers.Add(number);
            }
        }

        // The file system promises no order, and by name 10 would come before 2.
        numbers.Sort();
        return numbers;
    }

    public static string LevelFileName(int level) => $"Level_{level}.json";

    public static string ReadLevel(int level) => File.ReadAllText(Path.Combine(LevelsFolder, LevelFileName(level)));

    private static string FindRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "assets");
            // An assets folder without Levels in it is passed by.
            if (Directory.Exists(Path.Combine(candidate, "Levels")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no folder with assets/Levels above " + AppContext.BaseDirectory);
    }
}
