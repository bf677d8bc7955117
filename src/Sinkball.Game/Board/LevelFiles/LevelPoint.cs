namespace Sinkball.Game.Board.LevelFiles;

/// <summary>A cell of a board: x is the column from the left, z the row from the near edge.</summary>
public readonly record struct LevelPoint(int X, int Z)
{
    public override string ToString() => $"({X}, {Z})";
}
