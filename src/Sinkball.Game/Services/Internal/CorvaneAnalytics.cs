using System.Collections.Concurrent;
using System.Globalization;
using Sinkball.Game.Services.Analytics;
using Sinkball.Game.Services.Internal.Ads;
using Sinkball.Game.Services.Internal.Logger;

namespace Sinkball.Game.Services.Internal;

/// <summary>
/// Turns the game's few business events (a game started or finished, a rewarded video shown,
/// milestones of games played) into analytics and social network events, and holds the rate-us
/// trigger.
/// </summary>
public static class CorvaneAnalytics
{
    private const string TAG = "CorvaneAnalytics";
    private const string GAME_PROGRESSION = "Game";
    private const string PARAMETER_LINE = "TrackCustomEvent : EventName : {0} : Eventkey : {1} : EventValue : {2}";

    /// <summary>Game counts that send a milestone event.</summary>
    public static readonly int[] GameCountsToTrackOn = [2, 5, 10, 100, 1000];

    /// <summary>Levels that, when the player moves on to them, ask for the rate-us prompt.</summary>
    public static readonly int[] LevelToRateUS = [15, 40];

    private static readonly SceneLocal<CorvaneSettings?> s_settings = new();

    // The texts of the events sent at every game, made once each, so that a game's start and end
    // make no garbage. Milestones come once in a player's life, too late to be made on first use:
    // theirs are made with the class.
    private static readonly Func<int, string> s_milestoneLine = static n => "Sending " + Digits(n) + "_games_played event to Analytics.";
    private static readonly Func<int, string> s_milestoneDesign = static n => "GamesPlayed:" + Digits(n);
    private static readonly Func<int, string> s_milestoneSocial = static n => "Game Played " + Digits(n);
    private static readonly ConcurrentDictionary<int, string> s_milestoneLines = Texts(s_milestoneLine);
    private static readonly ConcurrentDictionary<int, string> s_milestoneDesigns = Texts(s_milestoneDesign);
    private static readonly ConcurrentDictionary<int, string> s_milestoneSocials = Texts(s_milestoneSocial);

    // The names of the last few levels, per thread (see LocalAnalytics.ProgressionName).
    private const int RecentLevels = 8;

    [ThreadStatic]
    private static (int Level, string Name)[]? t_levelNames;

    [ThreadStatic]
    private static int t_nextLevelName;

    // Milestone events carry no parameters; never changed, so shared.
    private static readonly Dictionary<string, object> s_noParameters = new(StringComparer.Ordinal);

    /// <summary>The services settings, loaded on demand by <see cref="TrackAttributionCustomEvent"/>.</summary>
    public static CorvaneSettings? settings
    {
        get => s_settings.Value;
        set => s_settings.Value = value;
    }

    public static void OnGameStarted(int level)
    {
        CorvaneDataManager.GameCounut = CorvaneDataManager.GameCounut + 1;
        AnalyticsNewProgressionEvent(ProgressionStatus.Start, LevelName(level));
    }

    public static void OnGameFinished(int level, bool levelComplete)
    {
        AnalyticsNewProgressionEvent(levelComplete ? ProgressionStatus.Complete : ProgressionStatus.Fail, LevelName(level));
        int count = CorvaneDataManager.GameCounut;
        AnalyticsNewDesignEvent("GameCount", count);
        if (Array.IndexOf(GameCountsToTrackOn, count) < 0)
        {
            return;
        }

        CorvaneLogger.Info(s_milestoneLines.GetOrAdd(count, s_milestoneLine));
        AnalyticsNewDesignEvent(s_milestoneDesigns.GetOrAdd(count, s_milestoneDesign));
        TrackSocialCustomEvent(s_milestoneSocials.GetOrAdd(count, s_milestoneSocial), s_noParameters);
    }

    /// <summary>"level_" and the level in at least three digits: level_001, level_120, level_1000.</summary>
    public static string LevelName(int level)
    {
        var recent = t_levelNames ??= new (int, string)[RecentLevels];
        for (int i = 0; i < recent.Length; i++)
        {
            if (recent[i].Name != null && recent[i].Level == level)
            {
                return recent[i].Name;
            }
        }

        string name = "level_" + level.ToString("D3", CultureInfo.InvariantCulture);
        recent[t_nextLevelName] = (level, name);
        t_nextLevelName = (t_nextLevelName + 1) % RecentLevels;
        return name;
    }

    /// <summary>
    /// Makes the names of a level's events ahead, with its board, so that the frames in which the
    /// game starts and ends make none.
    /// </summary>
    public static void PrepareLevel(int level)
    {
        string name = LevelName(level);
        LocalAnalytics.ProgressionName(ProgressionStatus.Start, GAME_PROGRESSION, name);
        LocalAnalytics.ProgressionName(ProgressionStatus.Complete, GAME_PROGRESSION, name);
        LocalAnalytics.ProgressionName(ProgressionStatus.Fail, GAME_PROGRESSION, name);
    }

    public static void OnRvShown(RewardVideoPlacement placement) => analyticsAds(placement.ToString(), AdUnitType.RewardedVideo, true);

    public static void analyticsAds(string placement, AdUnitType adType, bool isSuccess)
    {
        string design = "Ads";
        string social = string.Empty;
        if (adType == AdUnitType.RewardedVideo)
        {
            design += ":RewardedVideo";
            social += "RewardedVideo";
        }

        design += isSuccess ? ":Success" : ":Fail";
        social += isSuccess ? " Success" : " Failure";
        TrackAnalyticsCustomEvent(design);
        var parameters = GetSocialDefaultParam();
        parameters.Add("Placement", placement);
        TrackSocialCustomEvent(social, parameters);
    }

    public static void TrackAnalyticsCustomEvent(string eventName) => AnalyticsNewDesignEvent(eventName);

    public static void AnalyticsNewDesignEvent(string eventName)
    {
        if (CorvaneLogger.WritesDeveloperLines)
        {
            CorvaneLogger.Log(TAG, "Analytics design event " + eventName);
        }

        OutsideServices.Current.Analytics.NewDesignEvent(eventName);
    }

    public static void AnalyticsNewDesignEvent(string eventName, float eventValue)
    {
        if (CorvaneLogger.WritesDeveloperLines)
        {
            CorvaneLogger.Log(TAG, "Analytics design event " + eventName + " = " + eventValue.ToString(CultureInfo.InvariantCulture));
        }

        OutsideServices.Current.Analytics.NewDesignEvent(eventName, eventValue);
    }

    public static void AnalyticsNewProgressionEvent(ProgressionStatus status, string progression02) =>
        OutsideServices.Current.Analytics.NewProgressionEvent(status, GAME_PROGRESSION, progression02);

    public static void AnalyticsNewProgressionEvent(ProgressionStatus status, string progression02, int score) =>
        OutsideServices.Current.Analytics.NewProgressionEvent(status, GAME_PROGRESSION, progression02, score);

    /// <summary>
    /// Logs each parameter, then sends the app event if the social network has started; before
    /// that the event is dropped (its parameter lines are still written).
    /// </summary>
    public static void TrackSocialCustomEvent(string eventName, Dictionary<string, object>? eventProperties)
    {
        if (eventProperties != null)
        {
            foreach (var (key, value) in eventProperties)
            {
                CorvaneLogger.Info(PARAMETER_LINE, [eventName, key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty]);
            }
        }

        var social = OutsideServices.Current.Social;
        if (social.IsInitialized)
        {
            social.LogAppEvent(eventName, null, eventProperties);
        }
    }

    /// <summary>A new, empty map: social events have no default parameters.</summary>
    public static Dictionary<string, object> GetSocialDefaultParam() => new(StringComparer.Ordinal);

    /// <summary>Loads the settings if needed; nothing is sent and the name is not used.</summary>
    public static void TrackAttributionCustomEvent(string eventName)
    {
        _ = eventName;
        var scene = Engine.Scenes.Scene.Active;
        if (settings == null && scene != null)
        {
            settings = CorvaneSettings.Load(scene.Resources, scene.Log);
        }
    }

    public static void RateUsApp() => StoreKitMgr.Instance.RateUsApp();

    /// <summary>True exactly for the levels of <see cref="LevelToRateUS"/>.</summary>
    public static bool IsNeedRateUsApp(int currentLevel) => Array.IndexOf(LevelToRateUS, currentLevel) >= 0;

    private static string Digits(int count) => count.ToString(CultureInfo.InvariantCulture);

    private static ConcurrentDictionary<int, string> Texts(Func<int, string> text)
    {
        var texts = new ConcurrentDictionary<int, string>();
        foreach (int count in GameCountsToTrackOn)
        {
            texts[count] = text(count);
        }

        return texts;
    }
}
