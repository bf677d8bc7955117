using System.Globalization;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Services.Internal.Logger;

namespace Sinkball.Game.Services.Internal.Ads;

/// <summary>
/// One rewarded-video unit bound to the ad mediation's rewarded-video events: it turns them into
/// a single yes or no for the pending show. The reward answers yes, a failed show answers no,
/// closing answers nothing; each pending answer is given at most once.
/// </summary>
public sealed class RewardedVideoAd
{
    /// <summary>Starts every line of the event handlers.</summary>
    public const string LOG_PREFIX = "[RewardedVideoAd] ";

    private readonly string _adUnit;
    private readonly IAdMediation m_ads;

    public RewardedVideoAd(string adUnit)
    {
        CorvaneLogger.Info("Creating an rewarded video for ad unit " + adUnit);
        _adUnit = adUnit;
        m_ads = OutsideServices.Current.AdMediation;
        RegisterEvents();
    }

    /// <summary>The answer still owed to the current show; at most one is pending.</summary>
    public Action<bool>? OnComplete { get; set; }

    public void Destroy()
    {
        CorvaneLogger.Info("Destroying rewarded video for ad unit " + _adUnit);
        UnregisterEvents();
        OnComplete = null;
    }

    public bool IsLoaded() => m_ads.IsRewardedVideoAvailable();

    public void Show(string location)
    {
        CorvaneLogger.Info("Displaying rewarded video for ad unit " + _adUnit);
        if (string.IsNullOrEmpty(location))
        {
            m_ads.ShowRewardedVideo();
        }
        else
        {
            m_ads.ShowRewardedVideo(location);
        }
    }

    public void Complete(bool complete)
    {
        // Taken off before the call, so an answer that asks for the next video keeps that video's answer.
        var answer = OnComplete;
        OnComplete = null;
        answer?.Invoke(complete);
    }

    public void RegisterEvents()
    {
        CorvaneLogger.Info("Registering for the ad mediation's rewarded video events");
        m_ads.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        m_ads.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        m_ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        m_ads.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        m_ads.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        m_ads.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        m_ads.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        m_ads.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;
    }

    public void UnregisterEvents()
    {
        m_ads.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        m_ads.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        m_ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        m_ads.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        m_ads.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        m_ads.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        m_ads.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        m_ads.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
    }

    public void RewardedVideoAdOpenedEvent() => CorvaneLogger.Info(LOG_PREFIX + "Rewarded Video Ad Opened Event");

    public void RewardedVideoAdClosedEvent() => CorvaneLogger.Info(LOG_PREFIX + "Rewarded Video Ad Closed Event");

    public void RewardedVideoAvailabilityChangedEvent(bool available) => CorvaneLogger.Info(LOG_PREFIX + "Rewarded Video Availability Changed Event");

    public void RewardedVideoAdStartedEvent() => CorvaneLogger.Info(LOG_PREFIX + "Rewarded Video Ad Started Event");

    public void RewardedVideoAdEndedEvent() => CorvaneLogger.Info(LOG_PREFIX + "Rewarded Video Ad Ended Event");

    public void RewardedVideoAdRewardedEvent(AdPlacementInfo placement)
    {
        CorvaneLogger.Info(LOG_PREFIX + "I got RewardedVideoAdRewardedEvent, RewardName = " + placement?.RewardName);
        Complete(true);
    }

    public void RewardedVideoAdShowFailedEvent(AdShowError error)
    {
        CorvaneLogger.Info(LOG_PREFIX + "I got RewardedVideoAdShowFailedEvent, code :  " + error?.Code.ToString(CultureInfo.InvariantCulture) + ", description : " + error?.Description);
        Complete(false);
    }

    public void RewardedVideoAdClickedEvent(AdPlacementInfo placement) =>
        CorvaneLogger.Info(LOG_PREFIX + "I got RewardedVideoAdClickedEvent, RewardName = " + placement?.RewardName);
}
