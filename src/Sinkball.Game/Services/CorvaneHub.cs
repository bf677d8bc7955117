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

    /// <summary>Whether the rating prompt is due on this level. Nothing asks yet: the prompt comes with the services.</summary>
    public static bool IsNeedRateUsApp(int level)
    {
        _ = level;
        return false;
    }

    public static void RateUsApp()
    {
    }
}
