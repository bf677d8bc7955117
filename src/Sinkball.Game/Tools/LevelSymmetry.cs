using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>
/// Whether two boards are one board mirrored or turned: the same cells (holes, plain cells,
/// empty cells and shooters' cells) under one of the eight symmetries of a rectangle. Levels in
/// a row must differ by more than that, or the player meets the same puzzle twice.
/// </summary>
public static class LevelSymmetry
{
    private static readonly (string Name, bool Swaps, Func<int, int, int, int, (int X, int Z)> Map)[] s_maps =
    [
        ("the same board", false, (x, z, w, h) => (x, z)),
        ("the same board mirrored left to right", false, (x, z, w, h) => (w - 1 - x, z)),
        ("the same board mirrored top to bottom", false, (x, z, w, h) => (x, h - 1 - z)),
        ("the same board turned half round", false, (x, z, w, h) => (w - 1 - x, h - 1 - z)),
        ("the same board turned a quarter round", true, (x, z, w, h) => (z, w - 1 - x)),
        ("the same board turned three quarters round", true, (x, z, w, h) => (h - 1 - z, x)),
        ("the same board turned a quarter round and mirrored", true, (x, z, w, h) => (z, x)),
        ("the same board turned three quarters round and mirrored", true, (x, z, w, h) => (h - 1 - z, w - 1 - x)),
    ];

    /// <summary>How <paramref name="b"/> is <paramref name="a"/> mirrored or turned, or null when it is another board.</summary>
    public static string? Relation(LevelFile a, LevelFile b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        foreach (var (name, swaps, map) in s_maps)
        {
            int width = swaps ? a.Height : a.Width;
            int height = swaps ? a.Width : a.Height;
            if (b.Width != width || b.Height != height)
            {
                continue;
            }

            bool same = true;
            for (int z = 0; z < a.Height && same; z++)
            {
                for (int x = 0; x < a.Width; x++)
                {
                    var (bx, bz) = map(x, z, a.Width, a.Height);
                    if (a.KindAt(new LevelPoint(x, z)) != b.KindAt(new LevelPoint(bx, bz)))
                    {
                        same = false;
                        break;
                    }
                }
            }

            if (same)
            {
                return name;
            }
        }

        return null;
    }
}
