namespace Sinkball.Game.Tools;

/// <summary>How the firing orders of a level end, as counted by <see cref="LevelSearch"/>.</summary>
public sealed class LevelSearchResult
{
    private readonly long[] m_fails;

    internal LevelSearchResult(string ids, long orders, long winning, long[] fails, int wrongFirstShots, int[]? firstWinning, int[]? firstLosing, int states, int shots)
    {
        Ids = ids;
        Orders = orders;
        WinningOrders = winning;
        m_fails = fails;
        WrongFirstShots = wrongFirstShots;
        FirstWinningOrder = firstWinning;
        FirstLosingOrder = firstLosing;
        States = states;
        Shots = shots;
    }

    /// <summary>The shooters' letters in entry order.</summary>
    public string Ids { get; }

    public int Shooters => Ids.Length;

    /// <summary>Every order of firing the shooters: the factorial of their number.</summary>
    public long Orders { get; }

    public long WinningOrders { get; }

    public long LosingOrders => Orders - WinningOrders;

    /// <summary>
    /// The shooters that, fired first, leave no winning order. The first shot itself never loses
    /// a ball on a level that can be won (the shooter finds all its holes empty), so this is
    /// where a wrong start shows in the figures.
    /// </summary>
    public int WrongFirstShots { get; }

    /// <summary>The first winning order in order of the shooters' indexes, or null when none wins.</summary>
    public IReadOnlyList<int>? FirstWinningOrder { get; }

    /// <summary>The first losing order, up to and with the shot that loses it; null when every order wins.</summary>
    public IReadOnlyList<int>? FirstLosingOrder { get; }

    /// <summary>The board states searched (each once).</summary>
    public int States { get; }

    /// <summary>The shots asked for: one for each state and each shooter not yet fired in it.</summary>
    public int Shots { get; }

    /// <summary>How many orders are lost on shot <paramref name="shot"/> (counted from 1).</summary>
    public long FailsOnShot(int shot) => shot >= 1 && shot < m_fails.Length ? m_fails[shot] : 0;

    /// <summary>An order as the shooters' letters, such as "BAC".</summary>
    public string Letters(IReadOnlyList<int>? order)
    {
        if (order == null)
        {
            return string.Empty;
        }

        var chars = new char[order.Count];
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = Ids[order[i]];
        }

        return new string(chars);
    }
}
