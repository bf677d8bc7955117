using Sinkball.Game.Services;

namespace Sinkball.Game.Shop;

/// <summary>
/// The shop's way to rewarded videos: the ad manager's registered instance, or, where a test has
/// put one in its place, a stand-in (per thread, like the managers). With neither, no video is
/// available and a request is answered false at once.
/// </summary>
public static class ShopVideos
{
    [ThreadStatic]
    private static IRewardedVideos? t_override;

    /// <summary>A stand-in for the ad manager, for tests; null uses the ad manager.</summary>
    public static IRewardedVideos? Override
    {
        get => t_override;
        set => t_override = value;
    }

    public static bool IsRewardedVideoAvailable()
    {
        if (t_override != null)
        {
            return t_override.IsRewardedVideoAvailable();
        }

        var ads = AdsManager.instance;
        return ads != null && ads.IsRewardedVideoAvailable();
    }

    public static void ShowVideo(RewardVideoPlacement placement, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (t_override != null)
        {
            t_override.ShowVideo(placement, callback);
            return;
        }

        var ads = AdsManager.instance;
        if (ads == null)
        {
            callback(false);
            return;
        }

        ads.ShowVideo(placement, callback);
    }
}
