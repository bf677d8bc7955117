namespace Sinkball.Game.Services.AdMediation;

/// <summary>
/// What the game asks of an ad mediation service: set-up, rewarded videos (availability,
/// placement caps, showing one) and their events, and the app's pause. Every call and every
/// event is on the main thread.
/// </summary>
public interface IAdMediation
{
    event Action RewardedVideoAdOpened;

    event Action RewardedVideoAdClosed;

    event Action<bool> RewardedVideoAvailabilityChanged;

    event Action RewardedVideoAdStarted;

    event Action RewardedVideoAdEnded;

    /// <summary>The player watched to the end and earned the reward.</summary>
    event Action<AdPlacementInfo> RewardedVideoAdRewarded;

    event Action<AdShowError> RewardedVideoAdShowFailed;

    event Action<AdPlacementInfo> RewardedVideoAdClicked;

    void SetClientSideCallbacks(bool on);

    void ShouldTrackNetworkState(bool track);

    void ValidateIntegration();

    void SetAdaptersDebug(bool on);

    void Init(string appKey);

    bool IsRewardedVideoAvailable();

    bool IsRewardedVideoPlacementCapped(string placementName);

    /// <summary>Shows a rewarded video for no particular placement.</summary>
    void ShowRewardedVideo();

    void ShowRewardedVideo(string placementName);

    void OnApplicationPause(bool isPaused);
}
