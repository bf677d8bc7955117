namespace Sinkball.Game.Board.LevelFiles;

/// <summary>What stands on a cell of a level file.</summary>
public enum LevelCellKind
{
    /// <summary>No piece: the board lays a floor tile there.</summary>
    Empty = 0,

    /// <summary>A plain piece; balls roll over it.</summary>
    Flat = 1,

    /// <summary>A hole; swallows one ball.</summary>
    Hole = 2,

    /// <summary>A shooter stands there.</summary>
    Shooter = 3,
}
