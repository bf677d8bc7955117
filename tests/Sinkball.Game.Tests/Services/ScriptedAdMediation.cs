/*
 * Replaces the real ad mediation with one that does nothing by itself. It answers availability and
 * caps from what the test sets and records each show, but raises no event until the test calls
 * Reward, Fail, Close or Everything. Events are raised synchronously, so their effects can be
 * checked on the next line.
 */
using Sinkball.Game.Services.AdMediation;

namespace Sinkball.Game.Tests.Services;

/// <summary>An ad mediation the test drives: it says what the test sets and raises the events the test asks for.</summary>
internal sealed class ScriptedAdMediation : IAdMediation
{
    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoAdStarted;

    public event Action? RewardedVideoAdEnded;

    public event Action<AdPlacementInfo>? RewardedVideoAdRewarded;

    public event Action<AdShowError>? RewardedVideoAdShowFailed;

    public event Action<AdPlacementInfo>? RewardedVideoAdClicked;

    public bool Available { get; set; }

    public HashSet<string> Capped { get; } = new();

    /// <summary>Every show asked for: the placement name, or null for none.</summary>
    public List<string?> Shows { get; } = new();

    /// <summary>
    /// Counts the subscribers of the reward event, which shows whether a replaced ad unit has
    /// unsubscribed. The event is null without subscribers, hence the 0.
    /// </summary>
    public int RewardedHandlers => RewardedVideoAdRewarded?.GetInvocationList().Length ?? 0;

    public void SetClientSideCallbacks(bool on)
    {
    }

    public void ShouldTrackNetworkState(bool track)
    {
    }

    public void ValidateIntegration()
    {
    }

    public void SetAdaptersDebug(bool on)
    {
    }

    public void Init(string appKey)
    {
    }

    public bool IsRewardedVideoAvailable() => Available;

    public bool IsRewardedVideoPlacementCapped(string placementName) => Capped.Contains(placementName);

    /// <summary>
    /// Null marks a show without a placement, to tell it from one with a name.
    /// </summary>
    public void ShowRewardedVideo() => Shows.Add(null);

    public void ShowRewardedVideo(string placementName) => Shows.Add(placementName);

    public void OnApplicationPause(bool isPaused)
    {
    }

    public void Reward() => RewardedVideoAdRewarded?.Invoke(new AdPlacementInfo("DefaultRewardedVideo", "Reward", 1));

    public void Fail(int code, string description) => RewardedVideoAdShowFailed?.Invoke(new AdShowError(code, description));

    public void Close() => RewardedVideoAdClosed?.Invoke();

    /// <summary>
    /// Raises the events that must not settle a request, leaving out rewarded, failed and closed.
    /// The false sent for availability does not change Available.
    /// </summary>
    public void Everything()
    {
        RewardedVideoAdOpened?.Invoke();
        RewardedVideoAvailabilityChanged?.Invoke(false);
        RewardedVideoAdStarted?.Invoke();
        RewardedVideoAdEnded?.Invoke();
        RewardedVideoAdClicked?.Invoke(new AdPlacementInfo("DefaultRewardedVideo", "Reward", 1));
    }
}
