namespace Sinkball.Game.Services.Analytics;

/// <summary>
/// What the game asks of an analytics service: its settings (platform keys), start-up, and
/// progression and design events. Sending is fire-and-forget.
/// </summary>
public interface IGameAnalytics
{
    /// <summary>How the service names itself in log lines.</summary>
    string Name { get; }

    /// <summary>The service's own settings: the platforms it reports for, with their keys.</summary>
    AnalyticsPlatformSettings Settings { get; }

    /// <summary>Starts the service; it needs its scene object (<see cref="AnalyticsAgent"/>) active in the scene.</summary>
    void Initialize();

    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02);

    void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score);

    void NewDesignEvent(string eventName);

    void NewDesignEvent(string eventName, float eventValue);
}
