using System.Globalization;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Storage;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Services.Analytics;
using Sinkball.Game.Services.Attribution;
using Sinkball.Game.Services.Social;

namespace Sinkball.Game.Services;

/// <summary>
/// The outside services one scene talks to: ad mediation, analytics, social network and
/// attribution, the display they may ask to change, and the event store where the stand-ins
/// keep what they receive. Each is one of our own stand-ins unless a test or a real service
/// put another in its place before the services start. The store is "analytics.db" beside the
/// preferences; a scene whose preferences live in memory keeps its events in memory too, so
/// headless tools write no files.
/// </summary>
public sealed class OutsideServices
{
    public const string EVENTS_FILE = "analytics.db";

    /// <summary>The app's product name, as the services see it.</summary>
    public const string PRODUCT_NAME = "Sinkball";

    private static readonly SceneLocal<OutsideServices?> s_services = new();

    private readonly Scene? m_scene;
    private EventStore? m_events;
    private IAdMediation? m_adMediation;
    private IGameAnalytics? m_analytics;
    private ISocialNetwork? m_social;
    private IAttribution? m_attribution;
    private IDisplay? m_display;

    private OutsideServices(Scene? scene)
    {
        m_scene = scene;
        var version = typeof(OutsideServices).Assembly.GetName().Version ?? new Version(1, 0, 0);
        AppVersion = string.Create(CultureInfo.InvariantCulture, $"{version.Major}.{version.Minor}.{Math.Max(version.Build, 0)}");
    }

    /// <summary>The services of the loaded scene.</summary>
    public static OutsideServices Current => For(Scene.Active);

    public Scene? Scene => m_scene;

    public EngineLog Log => m_scene?.Log ?? Engine.Logging.Log.Current;

    /// <summary>Where the stand-ins keep every event and call they receive.</summary>
    public EventStore Events => m_events ??= OpenEvents();

    public IAdMediation AdMediation
    {
        get => m_adMediation ??= new HouseAdMediation(this);
        set => m_adMediation = value;
    }

    public IGameAnalytics Analytics
    {
        get => m_analytics ??= new LocalAnalytics(this);
        set => m_analytics = value;
    }

    public ISocialNetwork Social
    {
        get => m_social ??= new LocalSocialNetwork(this);
        set => m_social = value;
    }

    public IAttribution Attribution
    {
        get => m_attribution ??= new LocalAttribution(this);
        set => m_attribution = value;
    }

    /// <summary>The display the services may ask for a lower resolution; on the desktop, the window.</summary>
    public IDisplay Display
    {
        get => m_display ??= m_scene?.Platform.Display ?? new WindowDisplay(m_scene?.Screen ?? new Screen(0, 0), Log);
        set => m_display = value;
    }

    public string ProductName { get; set; } = PRODUCT_NAME;

    /// <summary>The app's version ("1.0.0"), given to the analytics service as the build.</summary>
    public string AppVersion { get; set; }

    public static OutsideServices For(Scene? scene)
    {
        var services = s_services.Get(scene);
        if (services == null)
        {
            services = new OutsideServices(scene);
            s_services.Set(scene, services);
        }

        return services;
    }

    /// <summary>Writes the scene's queued events and closes its event store: the end of a run.</summary>
    public static void Close(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        s_services.Get(scene)?.m_events?.Dispose();
    }

    /// <summary>Keeps one event; its parameters become a JSON object (null stays null).</summary>
    public void Record(string service, string kind, string name, double? value, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        string? json = parameters == null ? null : EventParameters.ToJson(parameters);
        Events.Append(new StoredEvent(DateTime.UtcNow, service, kind, name, value, json));
    }

    private EventStore OpenEvents()
    {
        string? prefs = m_scene?.Prefs?.DatabasePath;
        string? folder = prefs == null ? null : Path.GetDirectoryName(prefs);
        return folder == null ? EventStore.OpenInMemory(Log) : EventStore.Open(Path.Combine(folder, EVENTS_FILE), Log);
    }
}
