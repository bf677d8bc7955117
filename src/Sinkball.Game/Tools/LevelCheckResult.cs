namespace Sinkball.Game.Tools;

/// <summary>What the checker found for one level.</summary>
public sealed record LevelCheckResult(int Level, int Shooters, int Balls, int WinningOrders, int Orders, string? WinningOrder, string? Error)
{
    public bool Ok => Error == null && WinningOrders > 0;
}
