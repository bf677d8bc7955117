namespace Sinkball.Game.Tools;

/// <summary>
/// Answers which shooter to fire next so that the level can still be won, from any state of the
/// board (shooters fired, holes filled). States already judged are remembered, so asking again
/// on the same board costs almost nothing; the first answer on a fresh 7-shooter board searches
/// a few hundred states.
/// </summary>
public sealed class LevelHint
{
    private readonly LevelRules m_rules;
    private readonly Dictionary<(uint Fired, UInt128 Filled), bool> m_canWin = new();

    public LevelHint(LevelRules rules) => m_rules = rules ?? throw new ArgumentNullException(nameof(rules));

    /// <summary>
    /// The first shooter, in entry order, whose shot keeps a win in reach; -1 when no winning
    /// order is left (or every shooter has fired).
    /// </summary>
    public int NextShooter(uint fired, UInt128 filled)
    {
        for (int s = 0; s < m_rules.ShooterCount; s++)
        {
            if ((fired & (1u << s)) == 0 && m_rules.Fire(filled, s, out var after) && CanWin(fired | (1u << s), after))
            {
                return s;
            }
        }

        return -1;
    }

    /// <summary>Whether some order of the shooters not yet fired wins from this state.</summary>
    public bool CanWin(uint fired, UInt128 filled)
    {
        if (m_canWin.TryGetValue((fired, filled), out bool known))
        {
            return known;
        }

        bool win;
        uint all = m_rules.ShooterCount == 32 ? uint.MaxValue : (1u << m_rules.ShooterCount) - 1;
        if (fired == all)
        {
            win = filled == m_rules.AllHoles;
        }
        else
        {
            win = false;
            for (int s = 0; s < m_rules.ShooterCount && !win; s++)
            {
                win = (fired & (1u << s)) == 0 && m_rules.Fire(filled, s, out var after) && CanWin(fired | (1u << s), after);
            }
        }

        m_canWin[(fired, filled)] = win;
        return win;
    }
}
