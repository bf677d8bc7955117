namespace Sinkball.Game.Services.Social;

/// <summary>
/// The social network stand-in: it reads its app id from its own settings, reports itself
/// initialised through the completion callback in the frame after it was started (on the main
/// thread, in a frame update), and keeps every call and app event it receives in the event store.
/// </summary>
public sealed class LocalSocialNetwork : ISocialNetwork
{
    public const string SERVICE = "social";

    private readonly OutsideServices m_services;
    private SocialNetworkSettings? m_settings;
    private bool m_settingsRead;
    private SocialNetworkAgent? m_starting;

    public LocalSocialNetwork(OutsideServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        m_services = services;
    }

    public string Name => "Social network";

    public string? AppId
    {
        get
        {
            if (!m_settingsRead)
            {
                m_settingsRead = true;
                var scene = m_services.Scene;
                m_settings = scene == null ? null : SocialNetworkSettings.Load(scene.Resources, m_services.Log);
            }

            return m_settings?.AppId;
        }
    }

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        m_services.Record(SERVICE, "call", "initialize", null, [new("appId", AppId)]);
        var scene = m_services.Scene;
        if (scene == null)
        {
            IsInitialized = true;
            onInitComplete();
            return;
        }

        if (m_starting != null && !m_starting.IsDestroyed)
        {
            // Already starting: the one answer still to come answers this call too.
            m_starting.Completion += onInitComplete;
            return;
        }

        m_starting = scene.CreateObject(SocialNetworkAgent.OBJECT_NAME).AddComponent<SocialNetworkAgent>();
        m_starting.Begin(scene.Time.FrameCount, onInitComplete, () => IsInitialized = true);
    }

    public void ActivateApp() => m_services.Record(SERVICE, "call", "activate app", null, null);

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        string? json = parameters == null ? null : EventParameters.ToJson(parameters);
        m_services.Events.Append(new Engine.Storage.StoredEvent(DateTime.UtcNow, SERVICE, "app event", eventName, valueToSum, json));
    }
}
