namespace Sinkball.Game.Board.LevelFiles;

/// <summary>A member of a JSON object, with the line of its name.</summary>
internal sealed record LevelJsonProperty(string Name, int Line, LevelJsonNode Value);
