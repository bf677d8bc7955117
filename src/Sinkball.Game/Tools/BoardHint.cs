using System.Numerics;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>
/// The hint's question asked of a board in play: which shooter to fire next on a winning order,
/// given the shooters already fired and the holes already filled. It reads the board as the
/// player sees it (cells, shooters, paths, balls), so it needs no level file.
/// </summary>
public static class BoardHint
{
    /// <summary>
    /// The next shooter of a winning order, never one already fired; null when no winning order
    /// is left from here (a ball already lost, a hole taken that another shooter needed, or
    /// every shooter fired). Balls still rolling are counted where they will land: each takes
    /// the first empty hole on its path, shooters in board order.
    /// </summary>
    public static Shooter? NextShooter(LevelModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var holes = new List<LevelPoint>();
        var holeParts = new List<Part>();
        for (int z = 0; z < board.Height; z++)
        {
            for (int x = 0; x < board.Width; x++)
            {
                var part = board.GetPart(new Vector2(x, z));
                if (part != null && part.Type == PartType.Groovy)
                {
                    holes.Add(new LevelPoint(x, z));
                    holeParts.Add(part);
                }
            }
        }

        var shooters = new List<(char, int, IReadOnlyList<LevelPoint>)>(board.Shooters.Count);
        foreach (var shooter in board.Shooters)
        {
            var points = new List<LevelPoint>();
            if (shooter._pathSpline != null)
            {
                foreach (var point in shooter._pathSpline.ControlPoints)
                {
                    var local = point.LocalPosition;
                    points.Add(new LevelPoint((int)MathF.Round(local.X), (int)MathF.Round(local.Z)));
                }
            }

            shooters.Add(('?', shooter.ballCount, points));
        }

        var rules = new LevelRules(board.SceneObject.Name, board.Width, board.Height, holes, shooters);
        UInt128 filled = UInt128.Zero;
        for (int h = 0; h < holeParts.Count; h++)
        {
            if (holeParts[h].IsFulled)
            {
                filled |= UInt128.One << h;
            }
        }

        uint fired = 0;
        for (int s = 0; s < board.Shooters.Count; s++)
        {
            var shooter = board.Shooters[s];
            if (!shooter.IsShooted)
            {
                continue;
            }

            fired |= 1u << s;
            foreach (var ball in shooter.GetBalls())
            {
                if (ball.IsFailed)
                {
                    return null;
                }

                if (!ball.IsInHole && !RollOn(rules, s, ref filled))
                {
                    return null;
                }
            }
        }

        int next = new LevelHint(rules).NextShooter(fired, filled);
        return next < 0 ? null : board.Shooters[next];
    }

    /// <summary>A ball still on its way: it takes the first empty hole on its path; false when none is left.</summary>
    private static bool RollOn(LevelRules rules, int shooter, ref UInt128 filled)
    {
        int hole = rules.FirstEmptyHole(filled, shooter);
        if (hole < 0)
        {
            return false;
        }

        filled |= UInt128.One << hole;
        return true;
    }
}
