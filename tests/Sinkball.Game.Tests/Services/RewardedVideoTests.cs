/*
 * Tests rewarded video requests from AdsManager down to the ad mediation and back to the callback.
 * Each test builds a Chain, which puts a ScriptedAdMediation under the services and, unless told
 * otherwise, starts them so that an ad unit is registered. A test sets whether a video is
 * available, makes a request, then raises mediation events by hand and reads the collected
 * answers, log lines and sent events. At most one callback is pending at a time, and a reward or a
 * failed show uses it up.
 */
using Sinkball.Engine.Logging;
using Sinkball.Game.Services;
using Sinkball.Game.Services.Internal.Ads;

namespace Sinkball.Game.Tests.Services;

/// <summary>The chain from a screen's request to its one answer, over an ad mediation the test drives.</summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// The two lines sent for one SkipLevel show, in order. They are recorded when the show is
    /// requested, not when the reward arrives.
    /// </summary>
    private static readonly string[] s_shownEvents =
        ["analytics design Ads:RewardedVideo:Success", "social app event RewardedVideo Success {\"Placement\":\"SkipLevel\"}"];

    private sealed class Chain : IDisposable
    {
        /// <summary>
        /// The scripted mediation goes in before the manager and the services component are made,
        /// so they work with it from the beginning. With start false no ad unit is registered,
        /// which is the state before start-up.
        /// </summary>
        public Chain(bool start = true)
        {
            Services.Services.AdMediation = Ads;
            Manager = Services.Scene.CreateObject("Managers").AddComponent<AdsManager>();
            if (start)
            {
                Services.Start();
                Services.Host.Step();
            }
        }

        /// <summary>
        /// Property initializers run before the constructor body, so the host and the mediation
        /// already exist when the constructor joins them.
        /// </summary>
        public ServicesHost Services { get; } = new();

        public ScriptedAdMediation Ads { get; } = new();

        public AdsManager Manager { get; }

        public List<bool> Answers { get; } = new();

        /// <summary>
        /// Holds analytics and social lines only: the attribution event kept at start-up is left
        /// out, which is why tests can expect an empty list after a start.
        /// </summary>
        public List<string> Sent => EventLines.Sent(Services.Scene);

        public int Lines(string text) => Services.Host.Log.Entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

        public void Dispose() => Services.Dispose();
    }

    [Fact]
    public void Before_the_start_up_registers_a_unit_a_request_answers_false_at_once_and_sends_nothing()
    {
        using var chain = new Chain(start: false);
        chain.Ads.Available = true;

        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, chain.Answers.Add);

        Assert.Equal([false], chain.Answers);
        Assert.Equal(1, chain.Lines("No registered rewarded video ad unit."));
        Assert.Empty(chain.Sent);
        // The log is searched too, so an event that was only logged and not kept would also be
        // caught.
        Assert.Equal(0, chain.Lines("Ads:RewardedVideo"));
        Assert.Empty(chain.Ads.Shows);

        // The ad mediation has a video, but the services have no unit to show it through.
        Assert.True(chain.Manager.IsRewardedVideoAvailable());
        Assert.False(chain.Manager.IsVideoReady());
    }

    [Fact]
    public void With_no_video_ready_a_request_answers_false_at_once_with_one_line_and_no_analytics()
    {
        // The mediation reports no video until a test sets Available, so this chain has a
        // registered unit but nothing to show.
        using var chain = new Chain();

        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, chain.Answers.Add);

        Assert.Equal([false], chain.Answers);
        Assert.Equal(1, chain.Lines("Rewarded video ad is not loaded yet."));
        Assert.Empty(chain.Sent);
        Assert.Empty(chain.Ads.Shows);
    }

    [Fact]
    public void A_video_watched_to_the_reward_answers_true_exactly_once_whatever_comes_after()
    {
        using var chain = new Chain();
        chain.Ads.Available = true;

        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, chain.Answers.Add);

        // Reported as shown before the player has earned anything; asked for no placement.
        Assert.Equal(s_shownEvents, chain.Sent);
        Assert.Equal([null], chain.Ads.Shows);
        Assert.Empty(chain.Answers);

        // Opening, starting, ending and clicking are not answers, so the callback must still be
        // waiting after them.
        chain.Ads.Everything();
        Assert.Empty(chain.Answers);
        // The first reward uses up the callback. The second reward, the late failure and the close
        // find none left, so Answers stays at a single true.
        chain.Ads.Reward();
        chain.Ads.Reward();
        chain.Ads.Fail(1, "late");
        chain.Ads.Close();

        Assert.Equal([true], chain.Answers);
        // Both rewards are logged although only one was answered: the events are still received,
        // and only the callback is limited to one call.
        Assert.Equal(2, chain.Lines(RewardedVideoAd.LOG_PREFIX + "I got RewardedVideoAdRewardedEvent, RewardName = Reward"));
        Assert.Equal(1, chain.Lines(RewardedVideoAd.LOG_PREFIX + "I got RewardedVideoAdShowFailedEvent, code :  1, description : late"));
    }

    [Fact]
    public void A_failed_show_answers_false()
    {
        using var chain = new Chain();
        chain.Ads.Available = true;
        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, chain.Answers.Add);

        chain.Ads.Fail(509, "no fill");

        Assert.Equal([false], chain.Answers);
    }

    [Fact]
    public void A_video_closed_without_its_reward_answers_nothing_and_the_next_request_drops_that_answer()
    {
        using var chain = new Chain();
        chain.Ads.Available = true;
        var first = new List<bool>();

        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, first.Add);
        // Closing neither answers nor clears the callback, so a screen that waits for false after
        // an early close would wait on.
        chain.Ads.Close();
        Assert.Empty(first);

        // A request without a callback leaves the pending answer alone...
        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, null);
        chain.Manager.ShowVideo(RewardVideoPlacement.FreeGetCoin, chain.Answers.Add);
        chain.Ads.Reward();

        // ...one with a callback replaces it, without ever answering it.
        Assert.Empty(first);
        Assert.Equal([true], chain.Answers);
        // All three requests reached the mediation, so a missing callback does not stop a video
        // from being shown.
        Assert.Equal(3, chain.Ads.Shows.Count);
    }

    [Fact]
    public void A_null_callback_is_allowed_everywhere()
    {
        // Null is tried on three paths in turn: no unit registered, a unit without a video, and a
        // video shown and rewarded. Only the last reaches the mediation, hence the single entry in
        // Shows.
        using var chain = new Chain(start: false);
        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, null);
        chain.Services.Start();
        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, null);
        chain.Ads.Available = true;
        chain.Manager.ShowUserRequestedAd(RewardVideoPlacement.FreeGetCoin, null, AdsConstants.REWARDVIDEO_LOCATION_GETDIAMOND);
        chain.Ads.Reward();
        Assert.Equal([AdsConstants.REWARDVIDEO_LOCATION_GETDIAMOND], chain.Ads.Shows);
    }

    [Fact]
    public void A_user_requested_ad_names_its_placement_and_a_capped_placement_cannot_be_shown()
    {
        using var chain = new Chain();
        chain.Ads.Available = true;

        // ShowUserRequestedAd hands its placement name to the mediation, where ShowVideo passes
        // none and is recorded as null. The analytics placement is the separate enum value,
        // FreeGetCoin.
        chain.Manager.ShowUserRequestedAd(RewardVideoPlacement.FreeGetCoin, chain.Answers.Add, AdsConstants.REWARDVIDEO_LOCATION_GETDIAMOND);
        Assert.Equal(["getDiamond"], chain.Ads.Shows);
        Assert.Contains("social app event RewardedVideo Success {\"Placement\":\"FreeGetCoin\"}", chain.Sent);

        chain.Ads.Capped.Add("getDiamond");
        Assert.False(chain.Manager.CanShowUserRequestedAd("getDiamond"));
        Assert.True(chain.Manager.CanShowUserRequestedAd("shop"));
        // An empty or null placement name has no cap of its own, so the answer must equal plain
        // availability both with and without a video.
        foreach (bool available in new[] { true, false })
        {
            chain.Ads.Available = available;
            Assert.Equal(chain.Manager.IsRewardedVideoAvailable(), chain.Manager.CanShowUserRequestedAd(string.Empty));
            Assert.Equal(available, chain.Manager.CanShowUserRequestedAd(null!));
        }
    }

    [Fact]
    public void Registering_a_unit_again_replaces_the_old_one_and_drops_its_pending_answer()
    {
        using var chain = new Chain();
        chain.Ads.Available = true;
        chain.Manager.ShowVideo(RewardVideoPlacement.SkipLevel, chain.Answers.Add);

        // Registering again destroys the old unit together with its callback, so the reward that
        // follows has nobody to answer.
        CorvaneHub.SetAdUnit(AdUnitType.RewardedVideo, string.Empty);
        chain.Ads.Reward();

        Assert.Empty(chain.Answers);
        // One handler means that the old unit let go of the event and the new one took it. Two
        // would have every reward handled twice.
        Assert.Equal(1, chain.Ads.RewardedHandlers);
        Assert.Equal(1, chain.Lines("Destroying rewarded video for ad unit standin-android-rewarded"));
        Assert.NotNull(CorvaneAds._rewardedVideoAd);
    }

    [Fact]
    public void A_second_ads_manager_stays_inert()
    {
        using var chain = new Chain();
        // The second manager is added after the first has claimed the static instance. It must
        // neither take that place nor log an error.
        var second = chain.Services.Scene.CreateObject("More").AddComponent<AdsManager>();
        Assert.True(AdsManager.isInitialized);
        Assert.Same(chain.Manager, AdsManager.instance);
        Assert.NotSame(second, AdsManager.instance);
        Assert.DoesNotContain(chain.Services.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
