namespace Sinkball.Game.Board.LevelFiles;

/// <summary>A piece of the board: a plain cell or a hole.</summary>
public readonly record struct LevelCell(LevelPoint Point, LevelCellKind Kind);
