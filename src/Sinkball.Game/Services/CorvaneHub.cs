using Sinkball.Game.Services.Internal;
using Sinkball.Game.Services.Internal.Ads;

namespace Sinkball.Game.Services;

/// <summary>The door from the game to the publisher services; every call is passed on as it is.</summary>
public static class CorvaneHub
{
    public const string VERSION = "1.0.0";

    public static bool IsRewardedVideoAvailable() => CorvaneAds.IsRewardedVideoAvailable();

    /// <summary>Readies what the level's start and end will send, so that those frames make no garbage.</summary>
    public static void PrepareLevel(int level) => CorvaneAnalytics.PrepareLevel(level);

    public static void OnGameStarted(int level) => CorvaneAnalytics.OnGameStarted(level);

    public static void OnGameFinished(int level, bool levelComplete) => CorvaneAnalytics.OnGameFinished(level, levelComplete);

    public static void SetAdUnit(AdUnitType adUnitType, string adUnit) => CorvaneAds.SetAdUnit(adUnitType, adUnit);

    public static void ShowRewardedVideo(RewardVideoPlacement placement, Action<bool>? onComplete, string location) =>
        CorvaneAds.ShowRewardedVideo(placement, onComplete, location);

    public static void TrackCustomEvent(string eventName, Dictionary<string, object>? eventProperties)
    {
        CorvaneAnalytics.AnalyticsNewDesignEvent(eventName);
        CorvaneAnalytics.TrackSocialCustomEvent(eventName, eventProperties);
    }

    public static void TrackAttributionCustomEvent(string eventName) => CorvaneAnalytics.TrackAttributionCustomEvent(eventName);

    public static void RateUsApp() => CorvaneAnalytics.RateUsApp();

    /// <summary>Whether moving on to this level asks for the rate-us prompt (levels 15 and 40).</summary>
    public static bool IsNeedRateUsApp(int currentLevel) => CorvaneAnalytics.IsNeedRateUsApp(currentLevel);
}
