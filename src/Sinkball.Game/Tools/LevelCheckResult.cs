namespace Sinkball.Game.Tools;

/// <summary>What the checker found for one level.</summary>
public sealed record LevelCheckResult(int Level, int Shooters, int Balls, int WinningOrders, int Orders, string? WinningOrder, string? Error)
{
    public bool Ok => Error == null && WinningOrders > 0;

    public int LosingOrders => Orders - WinningOrders;

    /// <summary>Orders lost on the first shot.</summary>
    public int FailsOnFirstShot { get; init; }

    /// <summary>Orders lost on the second shot.</summary>
    public int FailsOnSecondShot { get; init; }

    /// <summary>Board states the search went through.</summary>
    public int States { get; init; }

    /// <summary>Shots fired in the game, those that bring the board back to a state included.</summary>
    public int GameShots { get; init; }

    /// <summary>Time spent on the level, on one thread.</summary>
    public double Seconds { get; init; }
}
