namespace Sinkball.Game.Services;

/// <summary>The door to the publisher services.</summary>
public static class CorvaneHub
{
    public static void OnGameStarted(int level)
    {
        _ = level;
    }

    public static void OnGameFinished(int level, bool levelComplete)
    {
        _ = level;
        _ = levelComplete;
    }
}
