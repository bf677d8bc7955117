namespace Sinkball.Game.Services.Social;

/// <summary>What the game asks of a social network service: its app id, start-up, and app events.</summary>
public interface ISocialNetwork
{
    /// <summary>How the service names itself in log lines.</summary>
    string Name { get; }

    /// <summary>The app id of the service's own settings; null or empty when none is set.</summary>
    string? AppId { get; }

    bool IsInitialized { get; }

    /// <summary>Starts the service; <paramref name="onInitComplete"/> is called once, later, on the main thread.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();

    /// <summary>An app event with an optional number to sum and optional parameters.</summary>
    void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters);
}
