namespace Sinkball.Game.Core;

/// <summary>One entry of the level catalogue.</summary>
public sealed class LevelBean
{
    private readonly int level;

    public LevelBean(int level) => this.level = level;

    public int Level => level;
}
