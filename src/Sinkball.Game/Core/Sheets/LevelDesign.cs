namespace Sinkball.Game.Core.Sheets;

/// <summary>One row of the level design sheet.</summary>
public sealed class LevelDesign
{
    /// <summary>The level number; also the number in the name of the level's board.</summary>
    public int LEVEL { get; set; }
}
