using Sinkball.Game.Services.Internal;

namespace Sinkball.Game.Services.Attribution;

/// <summary>
/// The attribution stand-in: it records the calls it receives, in order, in memory and in the
/// event store. The developer key is a secret, so it is recorded only as set or empty.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string SERVICE = "attribution";

    private readonly OutsideServices m_services;
    private readonly List<string> m_calls = new();

    public LocalAttribution(OutsideServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        m_services = services;
    }

    public string CallbackObjectName => "AttributionCallbacks";

    /// <summary>The calls so far, oldest first, as "name(arguments)" with the key hidden.</summary>
    public IReadOnlyList<string> Calls => m_calls;

    public void SetDeveloperKey(string developerKey) =>
        Note("set developer key", "developerKey", CorvaneSettings.Hidden(developerKey));

    public void SetIsDebug(bool isDebug) => Note("set debug", "debug", isDebug);

    public void SetAppId(string appId) => Note("set app id", "appId", appId);

    public void InitSdk(string developerKey, string callbackObjectName)
    {
        m_calls.Add($"initialize({CorvaneSettings.Hidden(developerKey)}, {callbackObjectName})");
        m_services.Record(SERVICE, "call", "initialize", null,
        [
            new("developerKey", CorvaneSettings.Hidden(developerKey)),
            new("callbackObject", callbackObjectName),
        ]);
    }

    private void Note(string call, string argument, object? value)
    {
        m_calls.Add($"{call}({value})");
        m_services.Record(SERVICE, "call", call, null, [new(argument, value)]);
    }
}
