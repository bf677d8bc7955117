namespace Sinkball.Game.Core;

public static class GameConfig
{
    /// <summary>The last level that shows the tutorial hand.</summary>
    public const int GUIDE_LEVEL = 3;
}
