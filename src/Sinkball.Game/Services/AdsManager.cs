using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services;

/// <summary>
/// Rewarded videos for the game's screens: the skin shop's free coins and the play screen's
/// skip and hint. The first component of a scene registers itself as <see cref="instance"/>; a second
/// one stays inert. Every callback may be null, and an answer may come inside the call.
/// </summary>
public sealed class AdsManager : Component
{
    // Per scene, as every static of the services layer.
    private static readonly SceneLocal<AdsManager?> s_instance = new();
    private static readonly SceneLocal<bool> s_isInitialized = new();

    /// <summary>The registered component; the screens call it through this.</summary>
    public static AdsManager? instance => s_instance.Value;

    /// <summary>False until a component has registered.</summary>
    public static bool isInitialized => s_isInitialized.Value;

    protected override void OnCreate()
    {
        if (s_isInitialized.Get(Scene))
        {
            return;
        }

        // One scene a run here, so it lives as long as the run without surviving scene loads.
        s_instance.Set(Scene, this);
        s_isInitialized.Set(Scene, true);
    }

    public void ShowVideo(RewardVideoPlacement placement, Action<bool>? callback) => CorvaneHub.ShowRewardedVideo(placement, callback, string.Empty);

    public void ShowUserRequestedAd(RewardVideoPlacement placement, Action<bool>? callback, string location) =>
        CorvaneHub.ShowRewardedVideo(placement, callback, location);

    /// <summary>False while the services have no rewarded-video unit, else whether a video is ready.</summary>
    public bool IsVideoReady() => CorvaneHub.IsRewardedVideoAvailable();

    /// <summary>Asks the ad mediation directly whether a video is ready.</summary>
    public bool IsRewardedVideoAvailable() => OutsideServices.For(Scene).AdMediation.IsRewardedVideoAvailable();

    /// <summary>Whether a video can be shown for a named placement: never once the placement has reached its cap.</summary>
    public bool CanShowUserRequestedAd(string location)
    {
        if (string.IsNullOrEmpty(location) || !OutsideServices.For(Scene).AdMediation.IsRewardedVideoPlacementCapped(location))
        {
            return IsRewardedVideoAvailable();
        }

        return false;
    }
}
