using Sinkball.Game.Services.Internal.Logger;

namespace Sinkball.Game.Services.Internal.Ads;

/// <summary>
/// The ad dispatcher of the services layer: it starts the ad mediation and keeps the one
/// registered rewarded-video unit, through which videos are shown.
/// </summary>
public static class CorvaneAds
{
    private const string TAG = "CorvaneAds";

    // Per scene, as every static of the layer.
    private static readonly SceneLocal<RewardedVideoAd?> s_rewardedVideoAd = new();

    /// <summary>The registered unit; null until the start-up registers one.</summary>
    public static RewardedVideoAd? _rewardedVideoAd
    {
        get => s_rewardedVideoAd.Value;
        private set => s_rewardedVideoAd.Value = value;
    }

    public static void Init(CorvaneSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        CorvaneLogger.Info(TAG, "Initializing Ads ...");
        CorvaneLogger.Info(TAG, "Initializing the ad mediation and its ad networks ...");
        var ads = OutsideServices.Current.AdMediation;
        ads.SetClientSideCallbacks(true);
        ads.ShouldTrackNetworkState(true);
        ads.ValidateIntegration();
        ads.SetAdaptersDebug(true);
        ads.Init(settings.AdMediationAndroidAppKey);
    }

    public static void SetAdUnit(AdUnitType adUnitType, string adUnit)
    {
        CorvaneLogger.Info(TAG, "SetAdUnit : " + adUnitType + "; adUnit : " + adUnit);
        UpdateRewardedVideoAdUnit(adUnit);
    }

    public static void UpdateRewardedVideoAdUnit(string adUnit)
    {
        if (_rewardedVideoAd != null)
        {
            _rewardedVideoAd.Destroy();
            _rewardedVideoAd = null;
        }

        CorvaneLogger.Info(TAG, "UpdateRewardedVideoAdUnit");
        _rewardedVideoAd = new RewardedVideoAd(adUnit);
    }

    /// <summary>False while no unit is registered; otherwise whether the ad mediation has a video ready.</summary>
    public static bool IsRewardedVideoAvailable() => _rewardedVideoAd?.IsLoaded() ?? false;

    /// <summary>
    /// Shows a video, or answers false at once (inside this call) when there is no unit or no
    /// video. A new callback replaces an answer still pending from an earlier show, which is
    /// then never given.
    /// </summary>
    public static void ShowRewardedVideo(RewardVideoPlacement placement, Action<bool>? onComplete, string location)
    {
        var ad = _rewardedVideoAd;
        if (ad == null)
        {
            CorvaneLogger.Info(TAG, "No registered rewarded video ad unit.");
            onComplete?.Invoke(false);
            return;
        }

        if (!ad.IsLoaded())
        {
            CorvaneLogger.Info(TAG, "Rewarded video ad is not loaded yet.");
            onComplete?.Invoke(false);
            return;
        }

        CorvaneLogger.Info(TAG, "Displaying a rewarded video ad ...");
        if (onComplete != null)
        {
            ad.OnComplete = null;
            ad.OnComplete = onComplete;
        }

        CorvaneAnalytics.OnRvShown(placement);
        ad.Show(location);
    }
}
