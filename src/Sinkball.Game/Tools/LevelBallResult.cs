using Sinkball.Game.Board.LevelFiles;

namespace Sinkball.Game.Tools;

/// <summary>Where one fired ball ended: in the hole at <see cref="Hole"/>, or off the board when it is null.</summary>
public readonly record struct LevelBallResult(char Shooter, int Ball, LevelPoint? Hole);
