using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Rendering;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;

namespace Sinkball.Game.Tools;

/// <summary>
/// Plays shots in the game itself, on a headless host of its own: the game scene with the
/// level's board, each shooter fired by a tap where it is drawn, the frames stepped until its
/// balls have settled, and the filled holes read back from the board's cells.
/// <para>
/// A shot's balls look only at the holes on their own path, so a shot is played once for each
/// shooter and each set of filled holes on its path; the same shot met again in another state
/// is answered from memory. <see cref="PlayAhead"/> plays the shots the level's data predicts
/// in long runs through the level before the search starts; a shot the search still asks for
/// is played where the board stands when it stands there, or else the level is built again and
/// the order that leads there is tapped through.
/// </para>
/// <para>Every shot played is compared with the data rule; the first difference is kept in <see cref="Disagreement"/>.</para>
/// </summary>
public sealed class LevelGameShot : ILevelShot, IDisposable
{
    private const float SETTLE_LIMIT_SECONDS = 60f;

    private readonly HeadlessHost m_host;
    private readonly int m_number;
    private readonly LevelRules m_rules;
    private readonly Dictionary<(int Shooter, UInt128 OnPath), (bool Kept, UInt128 Added)> m_played = new();
    private readonly List<int> m_onBoard = new();
    private readonly Vector2[] m_holeIndex;
    private bool m_boardLost;

    /// <summary>
    /// Builds the game scene for level <paramref name="number"/>. With <paramref name="board"/>
    /// that board is played under the number instead of the catalogue's file.
    /// </summary>
    public LevelGameShot(string assetsRoot, int number, LevelRules rules, LevelFile? board = null)
    {
        ArgumentNullException.ThrowIfNull(rules);
        m_number = number;
        m_rules = rules;
        m_holeIndex = new Vector2[rules.Holes.Count];
        for (int h = 0; h < m_holeIndex.Length; h++)
        {
            m_holeIndex[h] = new Vector2(rules.Holes[h].X, rules.Holes[h].Z);
        }

        m_host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true, AssetsRoot = assetsRoot });
        try
        {
            DataManager.Level = number;

            // The checker reports the sheet itself; a level is played even when the sheet around it is bad.
            GameScene.Build(m_host.Scene, checkCatalogue: false);
            if (board != null)
            {
                string path = string.Format(CultureInfo.InvariantCulture, LevelManager.LEVEL_TEMPLATE_PATH, number);
                m_host.Scene.Resources.RegisterTemplate(path, s => LevelTemplates.Build(s, board, number));
            }

            m_host.Step();
            var built = Board;
            if (built.Shooters.Count != rules.ShooterCount)
            {
                throw new InvalidOperationException($"the game built {built.SceneObject.Name} with {built.Shooters.Count} shooters for level {number}, the file has {rules.ShooterCount}");
            }
        }
        catch
        {
            m_host.Dispose();
            throw;
        }
    }

    /// <summary>Shots fired in the game, those that bring the board back to a state included.</summary>
    public int GameShots { get; private set; }

    /// <summary>The first shot on which the game and the data rule differ, described; null while they agree.</summary>
    public string? Disagreement { get; private set; }

    private LevelModel Board => LevelManager.Instance.GetCurrentLevelModel()
        ?? throw new InvalidOperationException($"the game built no board for level {m_number}");

    public bool Fire(IReadOnlyList<int> order, UInt128 filled, int shooter, out UInt128 after)
    {
        ArgumentNullException.ThrowIfNull(order);
        var key = (shooter, filled & m_rules.PathMask(shooter));
        if (m_played.TryGetValue(key, out var known))
        {
            after = filled | known.Added;
            return known.Kept;
        }

        BringBoardTo(order, filled);
        bool kept = PlayHere(shooter, filled, out after);
        return kept;
    }

    /// <summary>
    /// Plays, before the search asks for them, the shots that the level's data says it will
    /// ask for, in as few runs through the level as it can: each run goes on from where the
    /// last shot left the board while a shot not yet played is at hand, walks on to the
    /// nearest state that has one, and starts over only when none is left below. The search
    /// then finds them in memory. Should the game play a shot otherwise than the data, the
    /// search meets states not played ahead and plays them as it goes.
    /// </summary>
    public void PlayAhead()
    {
        var needed = new HashSet<(int, UInt128)>();
        CollectShots(0, UInt128.Zero, needed, new HashSet<(uint, UInt128)>());
        foreach (var key in m_played.Keys)
        {
            needed.Remove(key);
        }

        while (needed.Count > 0)
        {
            Rebuild();
            uint fired = 0;
            UInt128 filled = UInt128.Zero;
            bool played = false;
            while (true)
            {
                int next = NotPlayedHere(fired, filled, needed);
                if (next < 0)
                {
                    var path = PathToNotPlayed(fired, filled, needed);
                    if (path == null)
                    {
                        break;
                    }

                    bool onTrack = true;
                    foreach (int step in path)
                    {
                        if (!PlayHere(step, filled, out var stepAfter))
                        {
                            onTrack = false;
                            break;
                        }

                        fired |= 1u << step;
                        filled = stepAfter;
                    }

                    if (!onTrack)
                    {
                        break;
                    }

                    continue;
                }

                needed.Remove((next, filled & m_rules.PathMask(next)));
                played = true;
                if (!PlayHere(next, filled, out var after))
                {
                    break;
                }

                fired |= 1u << next;
                filled = after;
            }

            if (!played)
            {
                break; // what is left cannot be reached in the game; the search will say where
            }
        }
    }

    /// <summary>Plays a whole order from a fresh board; true when the game passes the level.</summary>
    public bool PlaysThrough(IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        Rebuild();
        foreach (int shooter in order)
        {
            m_onBoard.Add(shooter);
            if (!Tap(shooter))
            {
                m_boardLost = true;
                return false;
            }
        }

        return GameManager.Instance.GetStatus() == GameStatus.LevelPassed;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>Fires a shooter on the board as it stands, steps until it settles, and remembers and checks what it did.</summary>
    private bool PlayHere(int shooter, UInt128 filled, out UInt128 after)
    {
        var key = (shooter, filled & m_rules.PathMask(shooter));
        var before = new List<int>(m_onBoard);
        bool kept = Tap(shooter);
        UInt128 now = ReadFilled();
        m_onBoard.Add(shooter);
        m_boardLost = !kept;
        UInt128 added = now & ~filled;
        if (m_played.TryGetValue(key, out var known))
        {
            if (known.Kept != kept || (kept && known.Added != added))
            {
                throw new InvalidOperationException($"the game played {m_rules.Ids[shooter]} after {Letters(before)} otherwise than the same shot before");
            }
        }
        else
        {
            m_played[key] = (kept, added);
            Compare(before, filled, shooter, kept, now);
        }

        after = now;
        return kept;
    }

    /// <summary>Every shot the data search asks for: each state's shooters not yet fired, by shooter and the filled holes on its path.</summary>
    private void CollectShots(uint fired, UInt128 filled, HashSet<(int, UInt128)> shots, HashSet<(uint, UInt128)> states)
    {
        if (!states.Add((fired, filled)))
        {
            return;
        }

        for (int s = 0; s < m_rules.ShooterCount; s++)
        {
            if ((fired & (1u << s)) == 0)
            {
                shots.Add((s, filled & m_rules.PathMask(s)));
                if (m_rules.Fire(filled, s, out var after))
                {
                    CollectShots(fired | (1u << s), after, shots, states);
                }
            }
        }
    }

    /// <summary>A shooter not yet fired whose shot from this state is still to be played; one the data keeps the level alive with first.</summary>
    private int NotPlayedHere(uint fired, UInt128 filled, HashSet<(int, UInt128)> needed)
    {
        int losing = -1;
        for (int s = 0; s < m_rules.ShooterCount; s++)
        {
            if ((fired & (1u << s)) == 0 && needed.Contains((s, filled & m_rules.PathMask(s))))
            {
                if (m_rules.Fire(filled, s, out _))
                {
                    return s;
                }

                losing = losing < 0 ? s : losing;
            }
        }

        return losing;
    }

    /// <summary>The shortest run of shots (by the data) to a state with a shot still to be played; null when none is below.</summary>
    private List<int>? PathToNotPlayed(uint fired, UInt128 filled, HashSet<(int, UInt128)> needed)
    {
        var from = new Dictionary<(uint, UInt128), ((uint, UInt128) Parent, int Shooter)>();
        var queue = new Queue<(uint Fired, UInt128 Filled)>();
        queue.Enqueue((fired, filled));
        from[(fired, filled)] = ((fired, filled), -1);
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            if (state != (fired, filled) && NotPlayedHere(state.Fired, state.Filled, needed) >= 0)
            {
                var path = new List<int>();
                for (var at = state; at != (fired, filled); at = from[at].Parent)
                {
                    path.Add(from[at].Shooter);
                }

                path.Reverse();
                return path;
            }

            for (int s = 0; s < m_rules.ShooterCount; s++)
            {
                if ((state.Fired & (1u << s)) == 0 && m_rules.Fire(state.Filled, s, out var after))
                {
                    var next = (state.Fired | (1u << s), after);
                    if (from.TryAdd(next, (state, s)))
                    {
                        queue.Enqueue(next);
                    }
                }
            }
        }

        return null;
    }

    /// <summary>Makes the board stand where the search stands, building the level again and tapping through the order when it does not.</summary>
    private void BringBoardTo(IReadOnlyList<int> order, UInt128 filled)
    {
        if (!m_boardLost && SameOrder(order))
        {
            return;
        }

        Rebuild();
        foreach (int shooter in order)
        {
            m_onBoard.Add(shooter);
            if (!Tap(shooter))
            {
                throw new InvalidOperationException($"the order {Letters(m_onBoard)} lost in the game on the way back to a state it had reached before");
            }
        }

        if (ReadFilled() != filled)
        {
            throw new InvalidOperationException($"after {Letters(order)} the game filled other holes than the first time it played that order");
        }
    }

    private void Rebuild()
    {
        // A win moves the saved level on; the board under test is built again under its own number.
        DataManager.Level = m_number;
        GameManager.Instance.Restart();
        m_host.Step();
        m_onBoard.Clear();
        m_boardLost = false;
    }

    private bool SameOrder(IReadOnlyList<int> order)
    {
        if (order.Count != m_onBoard.Count)
        {
            return false;
        }

        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] != m_onBoard[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fires a shooter with a tap and steps until its balls have settled; false when the level is lost.</summary>
    private bool Tap(int index)
    {
        GameShots++;
        var shooter = Board.Shooters[index];
        TapShooter(m_host, shooter);
        if (!shooter.IsShooted)
        {
            throw new InvalidOperationException($"a tap on shooter {shooter.SceneObject.Name} did not fire it");
        }

        if (!m_host.StepUntil(() => Settled(shooter) || GameManager.Instance.GetStatus() == GameStatus.LevelFailed, SETTLE_LIMIT_SECONDS))
        {
            throw new InvalidOperationException($"the balls of {shooter.SceneObject.Name} did not settle");
        }

        return GameManager.Instance.GetStatus() != GameStatus.LevelFailed;
    }

    /// <summary>Taps the screen where a shooter is drawn, through the same pointer input as the window.</summary>
    public static void TapShooter(HeadlessHost host, Shooter shooter)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(shooter);
        var camera = Camera.Main(host.Scene) ?? throw new InvalidOperationException("no camera");
        var screen = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0, 0.6f, 0));
        host.Click(screen.X, screen.Y);
    }

    private static bool Settled(Shooter shooter)
    {
        if (shooter.NotShootBallCount > 0)
        {
            return false;
        }

        foreach (var ball in shooter.GetBalls())
        {
            if (!ball.IsInHole && !ball.IsFailed)
            {
                return false;
            }
        }

        return true;
    }

    private UInt128 ReadFilled()
    {
        var board = Board;
        UInt128 filled = UInt128.Zero;
        for (int h = 0; h < m_holeIndex.Length; h++)
        {
            var part = board.GetPart(m_holeIndex[h])
                ?? throw new InvalidOperationException($"the game's board has no cell at {m_rules.Holes[h]}, where the file has a hole");
            if (part.IsFulled)
            {
                filled |= UInt128.One << h;
            }
        }

        return filled;
    }

    private void Compare(IReadOnlyList<int> order, UInt128 filled, int shooter, bool kept, UInt128 now)
    {
        if (Disagreement != null)
        {
            return;
        }

        bool ruleKept = m_rules.Fire(filled, shooter, out var ruleAfter);
        if (kept == ruleKept && (!kept || now == ruleAfter))
        {
            return;
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"the game and the solver differ when {m_rules.Ids[shooter]} fires");
        text.Append(order.Count == 0 ? " first" : " after " + Letters(order));
        text.Append(": the game ").Append(Outcome(kept, now & ~filled));
        text.Append(", the solver ").Append(Outcome(ruleKept, ruleAfter & ~filled));
        Disagreement = text.ToString();
    }

    private string Outcome(bool kept, UInt128 added)
    {
        if (!kept)
        {
            return "loses a ball";
        }

        var holes = m_rules.HolePoints(added);
        return holes.Count == 0 ? "fills no hole" : "fills " + string.Join(' ', holes.Select(m_rules.FilePosition));
    }

    private string Letters(IReadOnlyList<int> order)
    {
        var chars = new char[order.Count];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = m_rules.Ids[order[i]];
        }

        return new string(chars);
    }
}
