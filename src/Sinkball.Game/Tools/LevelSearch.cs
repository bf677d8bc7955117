namespace Sinkball.Game.Tools;

/// <summary>
/// Counts how every firing order of a level ends without playing each order: a depth-first
/// search over the shooters, where a state is the shooters fired and the holes filled once every
/// ball has settled. Orders that reach the same state end the same way from there on, so each
/// state is searched once and its counts are remembered; a 7-shooter board has 5040 orders but
/// at most a few hundred states.
/// </summary>
public sealed class LevelSearch
{
    /// <summary>A search that would remember more states than this is refused, not run for hours.</summary>
    public const int MAX_STATES = 2_000_000;

    private readonly LevelRules m_rules;
    private readonly ILevelShot m_shot;
    private readonly int m_count;
    private readonly long[] m_factorial;
    private readonly Dictionary<(uint Fired, UInt128 Filled), Counts> m_states = new();
    private readonly List<int> m_order = new();
    private int[]? m_firstWinning;
    private int[]? m_firstLosing;
    private int m_shots;

    private LevelSearch(LevelRules rules, ILevelShot shot)
    {
        m_rules = rules;
        m_shot = shot;
        m_count = rules.ShooterCount;
        m_factorial = new long[m_count + 1];
        m_factorial[0] = 1;
        for (int i = 1; i <= m_count; i++)
        {
            m_factorial[i] = m_factorial[i - 1] * i;
        }
    }

    /// <summary>Searches every firing order of a level with the given way of playing a shot.</summary>
    public static LevelSearchResult Run(LevelRules rules, ILevelShot shot)
    {
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(shot);
        var search = new LevelSearch(rules, shot);
        Counts root = search.Visit(0, UInt128.Zero);

        // The first shots after which no order wins any more (the shots are remembered: no new play).
        int wrong = 0;
        for (int s = 0; s < search.m_count; s++)
        {
            if (!shot.Fire([], UInt128.Zero, s, out var after) || search.m_states[(1u << s, after)].Wins == 0)
            {
                wrong++;
            }
        }

        return new LevelSearchResult(rules.Ids, search.m_factorial[search.m_count], root.Wins, root.Fails, wrong, search.m_firstWinning, search.m_firstLosing, search.m_states.Count, search.m_shots);
    }

    private Counts Visit(uint fired, UInt128 filled)
    {
        if (m_states.TryGetValue((fired, filled), out var known))
        {
            return known;
        }

        if (m_states.Count >= MAX_STATES)
        {
            throw new InvalidOperationException($"more than {MAX_STATES} board states: the board is too large to search every order");
        }

        int depth = m_order.Count;
        var counts = new Counts(m_count);
        if (depth == m_count)
        {
            // Every shooter has fired and no ball left the board: won when every hole is filled.
            if (filled == m_rules.AllHoles)
            {
                counts.Wins = 1;
                m_firstWinning ??= [.. m_order];
            }
            else
            {
                // Fewer balls than holes: the order ends with holes still open, after its last shot.
                counts.Fails[m_count]++;
                m_firstLosing ??= [.. m_order];
            }
        }
        else
        {
            for (int s = 0; s < m_count; s++)
            {
                if ((fired & (1u << s)) != 0)
                {
                    continue;
                }

                m_shots++;
                if (!m_shot.Fire(m_order, filled, s, out var after))
                {
                    // Lost on this shot, whatever the shooters left would do.
                    counts.Fails[depth + 1] += m_factorial[m_count - depth - 1];
                    if (m_firstLosing == null)
                    {
                        m_order.Add(s);
                        m_firstLosing = [.. m_order];
                        m_order.RemoveAt(m_order.Count - 1);
                    }

                    continue;
                }

                m_order.Add(s);
                Counts child = Visit(fired | (1u << s), after);
                m_order.RemoveAt(m_order.Count - 1);
                counts.Wins += child.Wins;
                for (int k = depth + 1; k <= m_count; k++)
                {
                    counts.Fails[k] += child.Fails[k];
                }
            }
        }

        m_states[(fired, filled)] = counts;
        return counts;
    }

    /// <summary>The winning orders from a state, and the losing ones by the shot on which they are lost.</summary>
    private sealed class Counts
    {
        public Counts(int shooters) => Fails = new long[shooters + 1];

        public long Wins;

        public readonly long[] Fails;
    }
}
