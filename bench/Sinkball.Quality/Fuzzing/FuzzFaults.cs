using System.Globalization;

namespace Sinkball.Quality.Fuzzing;

/// <summary>Inputs that found a fault, kept in fuzz-faults/ under the current folder so they can be tried again by hand.</summary>
internal static class FuzzFaults
{
    public static string Folder { get; } = Path.GetFullPath("fuzz-faults");

    public static string Save(string target, int number, byte[] input, string? what = null)
    {
        Directory.CreateDirectory(Folder);
        string stem = Path.Combine(Folder, $"{target.Replace(' ', '-')}-{number.ToString(CultureInfo.InvariantCulture)}");
        File.WriteAllBytes(stem + ".input", input);
        if (what != null)
        {
            File.WriteAllText(stem + ".txt", what);
        }

        return stem + ".input";
    }
}
