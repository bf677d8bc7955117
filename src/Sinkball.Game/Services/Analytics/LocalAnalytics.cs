using System.Globalization;

namespace Sinkball.Game.Services.Analytics;

/// <summary>
/// The analytics stand-in: every event it receives once initialised is kept in the event store
/// (see <see cref="OutsideServices.Events"/>). Events before its start-up are dropped, with one
/// warning, as a service without its keys would.
/// </summary>
public sealed class LocalAnalytics : IGameAnalytics
{
    public const string SERVICE = "analytics";

    // The names of the last few levels' events, composed once each: a game sends the same few
    // again and again. Only the last few are kept, as a player's level number only grows; per
    // thread, as the level checker plays scenes on several at once.
    private const int RecentNames = 16;

    [ThreadStatic]
    private static (ProgressionStatus Status, string First, string Second, string Name)[]? t_recentNames;

    [ThreadStatic]
    private static int t_nextName;

    private readonly OutsideServices m_services;
    private bool m_warnedEarly;

    public LocalAnalytics(OutsideServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        m_services = services;
    }

    public string Name => "Analytics";

    public AnalyticsPlatformSettings Settings { get; } = new();

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        if (m_services.Scene?.FindFirst<AnalyticsAgent>() == null)
        {
            m_services.Log.Error($"{Name}: started with no active '{AnalyticsAgent.OBJECT_NAME}' object in the scene; its events are dropped");
            return;
        }

        IsInitialized = true;
        m_services.Record(SERVICE, "call", "initialize", null,
        [
            new("platforms", string.Join(',', Settings.Platforms)),
            new("builds", string.Join(',', Settings.Builds)),
        ]);
    }

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02) =>
        Send("progression", ProgressionName(status, progression01, progression02), null);

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Send("progression", ProgressionName(status, progression01, progression02), score);

    public void NewDesignEvent(string eventName) => Send("design", eventName, null);

    public void NewDesignEvent(string eventName, float eventValue) => Send("design", eventName, eventValue);

    /// <summary>"Start:Game:level_001": the status and the two progression names, as the event is stored; made once for each of the last few levels.</summary>
    public static string ProgressionName(ProgressionStatus status, string progression01, string progression02)
    {
        var recent = t_recentNames ??= new (ProgressionStatus, string, string, string)[RecentNames];
        for (int i = 0; i < recent.Length; i++)
        {
            ref var entry = ref recent[i];
            if (entry.Name != null && entry.Status == status &&
                string.Equals(entry.First, progression01, StringComparison.Ordinal) &&
                string.Equals(entry.Second, progression02, StringComparison.Ordinal))
            {
                return entry.Name;
            }
        }

        string name = string.Create(CultureInfo.InvariantCulture, $"{status}:{progression01}:{progression02}");
        recent[t_nextName] = (status, progression01, progression02, name);
        t_nextName = (t_nextName + 1) % RecentNames;
        return name;
    }

    private void Send(string kind, string name, double? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsInitialized)
        {
            if (!m_warnedEarly)
            {
                m_warnedEarly = true;
                m_services.Log.Warning($"{Name}: events before start-up are dropped (first: {kind} {name})");
            }

            return;
        }

        m_services.Record(SERVICE, kind, name, value, null);
    }
}
