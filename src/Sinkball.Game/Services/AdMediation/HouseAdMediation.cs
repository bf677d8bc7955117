namespace Sinkball.Game.Services.AdMediation;

/// <summary>
/// The ad mediation stand-in: it "loads" a rewarded video a few seconds after start-up and
/// after each show (a load finds a video at the settings' fill rate), and shows it as a
/// full-window <see cref="VideoCard"/> of our own. Watched to the end, the video reports the
/// reward and then closes; closed early, it reports closed only. It keeps each set-up call it
/// receives so tests can look at them.
/// </summary>
public sealed class HouseAdMediation : IAdMediation
{
    public const string DEFAULT_PLACEMENT = "DefaultRewardedVideo";
    public const string REWARD_NAME = "Reward";
    public const int NO_VIDEO_CODE = 509;
    public const int CAPPED_CODE = 524;

    private readonly OutsideServices m_services;
    private readonly Random m_random;
    private readonly Dictionary<string, int> m_shows = new(StringComparer.Ordinal);
    private readonly List<bool> m_pauses = new();
    private AdMediationSettings? m_settings;
    private HouseAdAgent? m_agent;
    private AdPlacementInfo? m_showing;
    private double m_loadAt = double.NaN;

    /// <param name="services">The scene's services; the card is drawn in their scene.</param>
    /// <param name="settings">Settings to use instead of the assets' file (tests).</param>
    /// <param name="random">Draws whether a load finds a video.</param>
    public HouseAdMediation(OutsideServices services, AdMediationSettings? settings = null, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        m_services = services;
        m_settings = settings;
        m_random = random ?? new Random();
    }

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoAdStarted;

    public event Action? RewardedVideoAdEnded;

    public event Action<AdPlacementInfo>? RewardedVideoAdRewarded;

    public event Action<AdShowError>? RewardedVideoAdShowFailed;

    public event Action<AdPlacementInfo>? RewardedVideoAdClicked;

    public bool ClientSideCallbacks { get; private set; }

    public bool TracksNetworkState { get; private set; }

    public bool IntegrationValidated { get; private set; }

    public bool AdaptersDebug { get; private set; }

    /// <summary>The app key given at start-up; null before.</summary>
    public string? AppKey { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>A video is loaded and waits to be shown.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsShowing => m_showing != null;

    /// <summary>The settings in use; null when the service is off (no usable settings).</summary>
    public AdMediationSettings? Settings => m_settings;

    /// <summary>Every pause (true) and resume (false) of the app, in order.</summary>
    public IReadOnlyList<bool> Pauses => m_pauses;

    /// <summary>The card the videos play on; made at the first show.</summary>
    public VideoCard? Card => m_agent?.Card;

    public void SetClientSideCallbacks(bool on) => ClientSideCallbacks = on;

    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    public void ValidateIntegration() => IntegrationValidated = true;

    public void SetAdaptersDebug(bool on) => AdaptersDebug = on;

    public void Init(string appKey)
    {
        if (IsInitialized)
        {
            m_services.Log.Warning("Ad mediation: started twice; the second start is ignored");
            return;
        }

        IsInitialized = true;
        AppKey = appKey;
        var scene = m_services.Scene;
        if (scene == null)
        {
            return;
        }

        m_settings ??= AdMediationSettings.Load(scene.Resources, m_services.Log);
        if (m_settings == null)
        {
            return;
        }

        m_agent = scene.CreateObject(HouseAdAgent.OBJECT_NAME).AddComponent<HouseAdAgent>();
        m_agent.Mediation = this;
        ScheduleLoad();
    }

    public bool IsRewardedVideoAvailable() => IsLoaded && !IsShowing;

    public bool IsRewardedVideoPlacementCapped(string placementName) =>
        placementName != null
        && m_settings != null
        && m_settings.PlacementCaps.TryGetValue(placementName, out int cap)
        && ShowsOf(placementName) >= cap;

    public void ShowRewardedVideo() => Show(DEFAULT_PLACEMENT);

    public void ShowRewardedVideo(string placementName) =>
        Show(string.IsNullOrEmpty(placementName) ? DEFAULT_PLACEMENT : placementName);

    public void OnApplicationPause(bool isPaused) => m_pauses.Add(isPaused);

    /// <summary>How many videos were shown for a placement in this run.</summary>
    public int ShowsOf(string placementName) => m_shows.TryGetValue(placementName, out int shows) ? shows : 0;

    /// <summary>Called every frame by the agent with the real time since start-up.</summary>
    internal void Tick(double now)
    {
        if (double.IsNaN(m_loadAt) || now < m_loadAt || m_settings == null)
        {
            return;
        }

        m_loadAt = double.NaN;
        if (m_random.NextDouble() < m_settings.FillRate)
        {
            IsLoaded = true;
            RewardedVideoAvailabilityChanged?.Invoke(true);
        }
        else
        {
            // No video this time: try again after the same delay, as a network would.
            ScheduleLoad();
        }
    }

    internal void OnCardFinished(bool watched)
    {
        var placement = m_showing;
        m_showing = null;
        ScheduleLoad();
        if (placement == null)
        {
            return;
        }

        if (watched)
        {
            RewardedVideoAdEnded?.Invoke();
            RewardedVideoAdRewarded?.Invoke(placement);
        }

        RewardedVideoAdClosed?.Invoke();
    }

    internal void OnCardClicked()
    {
        if (m_showing != null)
        {
            RewardedVideoAdClicked?.Invoke(m_showing);
        }
    }

    private void Show(string placementName)
    {
        if (!IsLoaded || IsShowing || m_agent == null || m_agent.IsDestroyed || m_settings == null)
        {
            RewardedVideoAdShowFailed?.Invoke(new AdShowError(NO_VIDEO_CODE, "no rewarded video is loaded"));
            return;
        }

        if (IsRewardedVideoPlacementCapped(placementName))
        {
            RewardedVideoAdShowFailed?.Invoke(new AdShowError(CAPPED_CODE, $"placement {placementName} has reached its cap"));
            return;
        }

        IsLoaded = false;
        m_shows[placementName] = ShowsOf(placementName) + 1;
        m_showing = new AdPlacementInfo(placementName, REWARD_NAME, 1);
        RewardedVideoAvailabilityChanged?.Invoke(false);
        m_agent.Card.Show((float)m_settings.VideoSeconds);
        RewardedVideoAdOpened?.Invoke();
        RewardedVideoAdStarted?.Invoke();
    }

    private void ScheduleLoad()
    {
        if (m_agent != null && m_settings != null)
        {
            m_loadAt = m_agent.Time.UnscaledTime + m_settings.LoadDelaySeconds;
        }
    }
}
