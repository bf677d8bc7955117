namespace Sinkball.Game.Board;

public enum PartType
{
    Flat = 0,

    /// <summary>A hole; swallows one ball.</summary>
    Groovy = 1,

    Shooter = 2,
}
