using System.Numerics;
using System.Text;
using Sinkball.Engine.Paths;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Bench;

/// <summary>
/// The boards the scaling benchmark plays, written as level files by the level rules: plain
/// cells, shooters in the near row and their holes in the far rows. The small one has the size
/// of the largest shipped board and one shooter; the large one is the heaviest the rules take:
/// they set no largest size, so it has the 1,120 cells of the goal, with the most shooters and
/// holes the level checker plays (12 and 128).
/// </summary>
internal static class ScaleBoards
{
    public const int SmallWidth = 7;
    public const int SmallHeight = 10;
    public const int LargeWidth = 28;
    public const int LargeHeight = 40;

    /// <summary>Balls set rolling over the small board in the rolling variant.</summary>
    public const int RollingBalls = 36;

    /// <summary>The level number the board is played as: a level past the tutorial, so no hand is shown.</summary>
    public const int Level = 38;

    /// <summary>Shooters and balls of the large board: the most the level checker's rules take (12 shooters, 128 holes).</summary>
    public const int LargeShooters = 12;
    public const int LargeBalls = 128;

    /// <summary>
    /// A board of plain cells whose shooters stand in the near row, every other column from the
    /// left, each firing straight up its column through its holes in the far rows.
    /// </summary>
    public static string Json(int width, int height, int shooters = 1, int balls = 1)
    {
        var perShooter = new int[shooters];
        for (int i = 0; i < balls; i++)
        {
            perShooter[i % shooters]++;
        }

        var b = new StringBuilder();
        b.Append("{ \"cells\": [");
        for (int row = 0; row < height; row++)
        {
            b.Append(row == 0 ? "\"" : ", \"");
            for (int column = 0; column < width; column++)
            {
                int shooter = column % 2 == 0 ? column / 2 : -1;
                bool lane = shooter >= 0 && shooter < shooters;
                char cell = lane && row == height - 1 ? (char)('A' + shooter + (shooter >= 14 ? 1 : 0))
                    : lane && row < perShooter[shooter] ? 'O'
                    : '#';
                b.Append(column == 0 ? string.Empty : " ").Append(cell);
            }

            b.Append('"');
        }

        b.Append("], \"shooters\": {");
        for (int i = 0; i < shooters; i++)
        {
            char id = (char)('A' + i + (i >= 14 ? 1 : 0));
            b.Append(i == 0 ? " " : ", ").Append('"').Append(id).Append("\": { \"balls\": ").Append(perShooter[i])
                .Append(", \"path\": [[").Append(i * 2).Append(", -1]] }");
        }

        b.Append(" } }");
        return b.ToString();
    }

    public static void Register(Engine.Scenes.Scene scene, int width, int height, int shooters = 1, int balls = 1)
    {
        var file = LevelFileParser.Parse(Json(width, height, shooters, balls), $"bench board {width}x{height}");
        scene.Resources.RegisterTemplate(LevelTemplates.TEMPLATE_PREFIX + Level, s => LevelTemplates.Build(s, file, Level));
    }

    /// <summary>
    /// Sets balls of the game's own template rolling round rings of the board, spread along them,
    /// each ring gone round often enough that none reaches its end while frames are measured.
    /// </summary>
    public static void SetRolling(LevelModel board, int count)
    {
        var scene = board.Scene;
        for (int i = 0; i < count; i++)
        {
            int inset = i % 3;
            var ring = Ring(inset, inset, board.Width - 1 - inset, board.Height - 1 - inset);
            int start = (i / 3) * ring.Count / ((count + 2) / 3);
            var path = scene.CreateObject("BenchPath_" + i, board.Transform).AddComponent<Spline>();
            path.Smooth = false;
            for (int lap = 0; lap < 6; lap++)
            {
                for (int k = 0; k < ring.Count; k++)
                {
                    var p = ring[(start + k) % ring.Count];
                    if (lap == 0 && k == 0 || IsCorner(ring, (start + k) % ring.Count))
                    {
                        path.AddControlPoint(new Vector3(p.X, 0, p.Y));
                    }
                }
            }

            var obj = scene.Instantiate(Shooter.BALL_PATH, board.Transform);
            var first = ring[start];
            obj.Transform.LocalPosition = new Vector3(first.X, 0, first.Y);
            obj.GetComponent<Ball>()!.Shoot(path);
        }
    }

    // The cells round a rectangle, clockwise from its first corner.
    private static List<Vector2> Ring(int left, int top, int right, int bottom)
    {
        var cells = new List<Vector2>();
        for (int x = left; x < right; x++)
        {
            cells.Add(new Vector2(x, top));
        }

        for (int z = top; z < bottom; z++)
        {
            cells.Add(new Vector2(right, z));
        }

        for (int x = right; x > left; x--)
        {
            cells.Add(new Vector2(x, bottom));
        }

        for (int z = bottom; z > top; z--)
        {
            cells.Add(new Vector2(left, z));
        }

        return cells;
    }

    private static bool IsCorner(List<Vector2> ring, int k)
    {
        var before = ring[(k + ring.Count - 1) % ring.Count];
        var after = ring[(k + 1) % ring.Count];
        var here = ring[k];
        return (here - before) != (after - here);
    }
}
