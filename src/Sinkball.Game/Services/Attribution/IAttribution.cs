namespace Sinkball.Game.Services.Attribution;

/// <summary>What the game asks of an install-attribution service: its set-up calls.</summary>
public interface IAttribution
{
    /// <summary>The name of the scene object that would receive the service's conversion callbacks.</summary>
    string CallbackObjectName { get; }

    void SetDeveloperKey(string developerKey);

    void SetIsDebug(bool isDebug);

    void SetAppId(string appId);

    void InitSdk(string developerKey, string callbackObjectName);
}
