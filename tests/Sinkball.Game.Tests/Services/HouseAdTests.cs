using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Ui;
using Sinkball.Game.Services;
using Sinkball.Game.Services.AdMediation;

namespace Sinkball.Game.Tests.Services;

/// <summary>The ad mediation stand-in: loading, the video card, its answers and the pause around it.</summary>
public sealed class HouseAdTests
{
    private sealed class House : IDisposable
    {
        public House(AdMediationSettings? settings = null)
        {
            // Services is already set, because property initializers run before the constructor
            // body. The fixed seed makes the draws for the fill rate the same in each run.
            Ads = new HouseAdMediation(Services.Services, settings, new Random(7));
            Services.Services.AdMediation = Ads;
            Ads.RewardedVideoAdOpened += () => Journal.Add("opened");
            Ads.RewardedVideoAdClosed += () => Journal.Add("closed");
            Ads.RewardedVideoAvailabilityChanged += a => Journal.Add(a ? "available" : "unavailable");
            Ads.RewardedVideoAdStarted += () => Journal.Add("started");
            Ads.RewardedVideoAdEnded += () => Journal.Add("ended");
            Ads.RewardedVideoAdRewarded += p => Journal.Add("rewarded " + p.PlacementName);
            Ads.RewardedVideoAdShowFailed += e => Journal.Add("failed " + e.Code);
            Ads.RewardedVideoAdClicked += _ => Journal.Add("clicked");
            // Started last, after the mediation is in place and the listeners are attached, so the
            // first "available" is recorded too.
            Services.Start();
        }

        public ServicesHost Services { get; } = new();

        public HouseAdMediation Ads { get; }

        public List<string> Journal { get; } = new();

        public void Click(Button button)
        {
            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            Services.Host.Click(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        }

        public void Dispose() => Services.Dispose();
    }

    [Fact]
    public void A_video_loads_2_s_after_start_up_plays_its_length_then_rewards_closes_and_loads_again_2_s_later()
    {
        using var house = new House();
        var host = house.Services.Host;
        // The 2 s delay is 120 frames: after 119 there is no video yet, and the next frame brings
        // it.
        host.Step(119);
        Assert.False(house.Ads.IsRewardedVideoAvailable());
        host.Step();
        Assert.True(house.Ads.IsRewardedVideoAvailable());

        house.Ads.ShowRewardedVideo();
        var card = house.Ads.Card!;
        Assert.True(card.Root.ActiveInHierarchy);
        Assert.False(house.Ads.IsRewardedVideoAvailable());
        Assert.Equal(5, card.SecondsShown);
        // The seconds count down and are rounded up: after 61 of 300 frames 239 are left, about
        // 3.98 s, shown as 4. Another 238 make 299, still showing, and the 300th frame closes the
        // card.
        host.Step(61);
        Assert.Equal(4, card.SecondsShown);
        host.Step(238);
        Assert.True(card.IsShowing);
        host.Step();

        Assert.False(card.IsShowing);
        Assert.False(card.Root.ActiveInHierarchy);
        Assert.Equal(["available", "unavailable", "opened", "started", "ended", "rewarded DefaultRewardedVideo", "closed"], house.Journal);

        // The next load is timed from the close, again 120 frames.
        host.Step(119);
        Assert.False(house.Ads.IsRewardedVideoAvailable());
        host.Step();
        Assert.True(house.Ads.IsRewardedVideoAvailable());
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("Esc")]
    public void A_video_closed_early_reports_closed_only(string how)
    {
        using var house = new House();
        house.Services.Host.Step(120);
        house.Ads.ShowRewardedVideo();
        // One second into a five-second video, so there are 240 frames left when it is closed.
        house.Services.Host.Step(60);

        if (how == "Esc")
        {
            house.Services.Host.PressKey(Key.Escape);
        }
        else
        {
            house.Click(house.Ads.Card!.CloseButton);
        }

        Assert.False(house.Ads.Card!.IsShowing);
        Assert.Equal(["available", "unavailable", "opened", "started", "closed"], house.Journal);
        // Runs well past the point where the video would have ended, so a reward that was only
        // delayed would be caught.
        house.Services.Host.Step(400);
        Assert.DoesNotContain("rewarded DefaultRewardedVideo", house.Journal);
    }

    [Fact]
    public void While_the_card_shows_the_game_is_paused_and_its_clock_stands_still_until_the_frame_after_it_closes()
    {
        using var house = new House();
        var scene = house.Services.Scene;
        house.Services.Host.Step(120);
        double before = scene.Time.Time;

        house.Ads.ShowRewardedVideo();
        Assert.True(scene.IsPaused);
        house.Services.Host.Step(60);
        // Sixty frames would add a full second to a running clock; the comparison to four decimals
        // leaves room for rounding only.
        Assert.Equal(before, scene.Time.Time, 4);

        // The window's focus coming back does not end the pause while the video plays.
        scene.SetPaused(false);
        house.Services.Host.Step();
        Assert.True(scene.IsPaused);

        house.Services.Host.PressKey(Key.Escape);
        // The key closes the card, but the pause is still on until one more step has run.
        Assert.True(scene.IsPaused);
        house.Services.Host.Step();
        Assert.False(scene.IsPaused);
        Assert.Equal(1f, scene.Time.TimeScale);
        // In order: the show pauses, the focus change above lifts it, the next frame pauses again,
        // and the frame after closing lifts it for good.
        Assert.Equal([true, false, true, false], house.Ads.Pauses);
    }

    [Fact]
    public void A_click_on_the_picture_is_reported_as_a_click_and_the_video_plays_on()
    {
        using var house = new House();
        house.Services.Host.Step(120);
        house.Ads.ShowRewardedVideo();
        house.Click(house.Ads.Card!.Picture);
        Assert.Contains("clicked", house.Journal);
        Assert.True(house.Ads.Card.IsShowing);
    }

    [Fact]
    public void A_load_finds_a_video_at_the_fill_rate_and_a_capped_placement_fails_to_show()
    {
        var caps = new Dictionary<string, int> { ["getDiamond"] = 1 };
        using (var never = new House(new AdMediationSettings { FillRate = 0, PlacementCaps = caps }))
        {
            // Twenty seconds is time for several load attempts at the default delay. With a fill
            // rate of 0 none finds a video, so the failed show is the journal's only entry.
            never.Services.Host.Step(60 * 20);
            Assert.False(never.Ads.IsRewardedVideoAvailable());
            never.Ads.ShowRewardedVideo();
            Assert.Equal(["failed " + HouseAdMediation.NO_VIDEO_CODE], never.Journal);
        }

        using var house = new House(new AdMediationSettings { LoadDelaySeconds = 0.5, VideoSeconds = 1, PlacementCaps = caps });
        house.Services.Host.Step(30);
        Assert.False(house.Ads.IsRewardedVideoPlacementCapped("getDiamond"));
        house.Ads.ShowRewardedVideo("getDiamond");
        // 60 frames play the one-second video, 30 cover the half-second reload, and one is spare.
        house.Services.Host.Step(60 + 31);
        // A cap belongs to its placement: a video is loaded and "shop" may still show it, while
        // "getDiamond" has used its single show.
        Assert.True(house.Ads.IsRewardedVideoAvailable());
        Assert.True(house.Ads.IsRewardedVideoPlacementCapped("getDiamond"));
        Assert.False(house.Ads.IsRewardedVideoPlacementCapped("shop"));

        house.Ads.ShowRewardedVideo("getDiamond");
        Assert.Equal("failed " + HouseAdMediation.CAPPED_CODE, house.Journal[^1]);
        // The refused show is not counted, so the number stays at 1.
        Assert.Equal(1, house.Ads.ShowsOf("getDiamond"));
    }

    [Fact]
    public void The_card_covers_the_whole_window_over_every_other_canvas_and_fits_a_resize()
    {
        using var house = new House();
        house.Services.Host.Step(120);
        house.Ads.ShowRewardedVideo();
        var scene = house.Services.Scene;
        var backdrop = house.Ads.Card!.Root.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;
        // Portrait, landscape and extra tall windows; the step after each resize lets the layout
        // catch up before it is measured.
        foreach (var (w, h) in new[] { (540, 960), (900, 700), (540, 1170) })
        {
            scene.Screen.Resize(w, h);
            house.Services.Host.Step();
            // Hitting the backdrop two pixels inside opposite corners shows both that it reaches
            // the edges and that no other canvas takes the pointer there.
            Assert.Same(backdrop, scene.Ui.Raycast(new Vector2(2, 2)));
            Assert.Same(backdrop, scene.Ui.Raycast(new Vector2(w - 2, h - 2)));
            var close = house.Ads.Card.CloseButton.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(close.X >= 0 && close.Y >= 0 && close.X + close.Width <= w && close.Y + close.Height <= h, $"close button off a {w}x{h} window");
        }

        Assert.Equal(Game.Services.AdMediation.VideoCard.SORTING_ORDER, scene.Ui.Canvases[^1].SortingOrder);
    }
}
