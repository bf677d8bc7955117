using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Board;

/// <summary>Marks the object that holds the balls of the filled holes of one board column.</summary>
public sealed class BallColumn : Component
{
}
