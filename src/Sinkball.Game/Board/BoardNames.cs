using System.Globalization;

namespace Sinkball.Game.Board;

/// <summary>
/// The names of board pieces ("Cell_3_4", "Shooter_A", "BallColumn_2", the log's counts), each
/// made once and kept, so that a board built again from kept pieces makes no strings. Kept per
/// thread: the level checker builds boards on several at once.
/// </summary>
internal static class BoardNames
{
    [ThreadStatic]
    private static string?[][]? t_cells;

    [ThreadStatic]
    private static Dictionary<(string Prefix, int Number), string>? t_numbered;

    [ThreadStatic]
    private static Dictionary<(string Prefix, char Letter), string>? t_lettered;

    /// <summary>"Cell_x_z".</summary>
    public static string Cell(int x, int z)
    {
        if (x < 0 || z < 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"Cell_{x}_{z}");
        }

        var rows = t_cells ??= [];
        if (x >= rows.Length)
        {
            Array.Resize(ref rows, Math.Max(x + 1, rows.Length * 2));
            t_cells = rows;
        }

        var row = rows[x] ??= new string?[Math.Max(z + 1, 16)];
        if (z >= row.Length)
        {
            Array.Resize(ref row, Math.Max(z + 1, row.Length * 2));
            rows[x] = row;
        }

        return row[z] ??= string.Create(CultureInfo.InvariantCulture, $"Cell_{x}_{z}");
    }

    /// <summary>A prefix followed by a number in decimal digits ("BallColumn_2", "parts count : 58").</summary>
    public static string Numbered(string prefix, int number)
    {
        var names = t_numbered ??= new();
        if (!names.TryGetValue((prefix, number), out var name))
        {
            name = prefix + number.ToString(CultureInfo.InvariantCulture);
            names.Add((prefix, number), name);
        }

        return name;
    }

    /// <summary>A prefix followed by a letter ("Shooter_A", "Path_A").</summary>
    public static string Lettered(string prefix, char letter)
    {
        var names = t_lettered ??= new();
        if (!names.TryGetValue((prefix, letter), out var name))
        {
            name = prefix + letter;
            names.Add((prefix, letter), name);
        }

        return name;
    }
}
