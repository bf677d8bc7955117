using System.Collections.Concurrent;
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

    // Every game sends the same few names: each is composed once.
    private static readonly ConcurrentDictionary<(ProgressionStatus Status, string First, string Second), string> s_progressionNames = new(ProgressionKeyComparer.Instance);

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

    /// <summary>"Start:Game:level_001": the status and the two progression names, as the event is stored; made once for each.</summary>
    public static string ProgressionName(ProgressionStatus status, string progression01, string progression02)
        => s_progressionNames.GetOrAdd(
            (status, progression01, progression02),
            static key => string.Create(CultureInfo.InvariantCulture, $"{key.Status}:{key.First}:{key.Second}"));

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
