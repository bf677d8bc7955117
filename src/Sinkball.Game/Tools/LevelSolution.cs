namespace Sinkball.Game.Tools;

/// <summary>The result of every firing order of a level.</summary>
public sealed class LevelSolution
{
    public LevelSolution(IReadOnlyList<LevelOrderResult> orders)
    {
        Orders = orders;
        foreach (LevelOrderResult order in orders)
        {
            if (order.Wins)
            {
                WinningCount++;
                FirstWinningOrder ??= order;
            }
        }
    }

    /// <summary>Every order, in lexicographic order of the shooters' indexes.</summary>
    public IReadOnlyList<LevelOrderResult> Orders { get; }

    public int TotalCount => Orders.Count;

    public int WinningCount { get; }

    public int LosingCount => TotalCount - WinningCount;

    /// <summary>The first winning order, or null when no order wins.</summary>
    public LevelOrderResult? FirstWinningOrder { get; }

    public bool IsWinnable => WinningCount > 0;
}
