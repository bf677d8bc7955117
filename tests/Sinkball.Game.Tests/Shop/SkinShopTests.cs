/*
 * Plays the skin shop as a player does, by taps and keys on a running game, and checks draws,
 * prices, cell states, paging, free coins from videos and the shielding of the board behind.
 * ShopGame puts coins and skins in the store before the game is built, and its rollSteps fixes the
 * number of steps a draw takes, so the result can be worked out: the candidate at (steps - 1) mod
 * the number of locked skins. Outcomes are read from the panel and from shared state such as
 * CoinManager, SkinDataManager and GameEvents, so one game is disposed before another starts.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Input;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;
using Sinkball.Game.Services;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tests.Shop;

public sealed class SkinShopTests
{
    // A common page of eleven cells (Classic, then C1 to C10), one rare and one legendary skin.
    private static readonly string s_wideSheet = "ID,Name,Type\n1,Classic,0\n"
        + string.Concat(Enumerable.Range(1, 10).Select(i => $"{i + 1},C{i},0\n"))
        + "20,R1,1\n30,L1,2\n";

    /// <summary>
    /// Names to unlock beforehand: C1 to C10 without the given numbers. Classic takes position 0 of
    /// the page, so Ci sits at position i and one number serves as both name and position.
    /// </summary>
    private static IEnumerable<string> CommonExcept(params int[] locked) =>
        Enumerable.Range(1, 10).Where(i => !locked.Contains(i)).Select(i => "C" + i);

    /// <summary>Runs a draw on the common page with a fixed number of steps; returns the position drawn and the highlight's path.</summary>
    private static (int Drawn, List<int> Highlights) Draw(int steps, params int[] locked)
    {
        using var shop = new ShopGame(s_wideSheet, coins: 1000, unlocked: CommonExcept(locked), rollSteps: steps);
        var panel = shop.Open();
        shop.PressRandom();
        shop.FinishDraw();
        // The given positions were locked at the start, so those unlocked now came from the draw;
        // there must be exactly one.
        var newlyUnlocked = locked.Where(p => SkinDataManager.IsUnlockSkin("C" + p)).ToList();
        Assert.Single(newlyUnlocked);
        // Price 0 belongs to the common page. From 1000 coins exactly one price may be gone.
        Assert.Equal(SkinManager.skinUnlockPrice[0], 1000 - CoinManager.Instance.GetCoin());
        Assert.Equal(newlyUnlocked[0], panel.SelectedPosition);
        Assert.Equal("C" + newlyUnlocked[0], SkinDataManager.UseSkinName);
        // Range was asked once, with the real limits. FixedRandom answers with its own number
        // whatever the limits are, so this is what ties the draw to them.
        Assert.Equal((SkinPanel.MIN_ROLL_STEPS, SkinPanel.MAX_ROLL_STEPS), Assert.Single(shop.Random!.Asked));
        return (newlyUnlocked[0], shop.Highlights);
    }

    /// <summary>
    /// The highlight starts at the first locked skin and takes turns. Sixteen steps end on index
    /// 15, which is odd and gives 7; seventeen end on index 16, which is even and gives 3.
    /// </summary>
    [Theory]
    [InlineData(16, 7)]
    [InlineData(17, 3)]
    public void Two_locked_skins_at_3_and_7_are_highlighted_in_turn_and_the_last_step_wins(int steps, int drawn)
    {
        var (result, highlights) = Draw(steps, 3, 7);
        Assert.Equal(drawn, result);
        Assert.Equal(Enumerable.Range(0, steps).Select(i => i % 2 == 0 ? 3 : 7), highlights);
    }

    /// <summary>
    /// For 16 steps, 15 mod 3 is 0, the first candidate, at position 2; for 18 steps, 17 mod 3 is
    /// 2, the third, at position 9.
    /// </summary>
    [Theory]
    [InlineData(16, 0)]
    [InlineData(17, 1)]
    [InlineData(18, 2)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(22, 0)]
    [InlineData(23, 1)]
    public void Three_locked_skins_give_the_candidate_at_steps_minus_one_mod_three(int steps, int candidate)
    {
        int[] locked = { 2, 5, 9 };
        Assert.Equal(locked[candidate], Draw(steps, locked).Drawn);
    }

    /// <summary>
    /// The last step has index 15 to 22, and mod 10 that gives 5, 6, 7, 8, 9, 0, 1, 2. Indexes 3
    /// and 4, the skins C4 and C5, do not come up with these step counts.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void With_ten_locked_skins_only_the_candidates_at_15_to_22_can_be_drawn(int steps)
    {
        var all = Enumerable.Range(1, 10).ToArray();
        int drawn = Draw(steps, all).Drawn;
        Assert.Equal(all[(steps - 1) % 10], drawn);
        Assert.DoesNotContain(drawn, new[] { all[3], all[4] });
    }

    [Fact]
    public void One_locked_skin_is_unlocked_after_a_tenth_of_a_second_without_a_highlight()
    {
        // With a single candidate there is nothing to choose: the 20 steps offered here are not
        // asked for, as the empty Asked list shows.
        using var shop = new ShopGame(s_wideSheet, coins: 200, unlocked: CommonExcept(6), rollSteps: 20);
        var panel = shop.Open();
        shop.PressRandom();
        Assert.True(panel.IsRandomUnlocking());
        int frames = 0;
        while (panel.IsRandomUnlocking())
        {
            shop.Game.Host.Step();
            frames++;
        }

        // The press's own frame began the 0.1 s; six frames of 1/60 s end it.
        Assert.InRange(frames, 5, 6);
        Assert.True(SkinDataManager.IsUnlockSkin("C6"));
        Assert.Empty(shop.Highlights);
        Assert.Empty(shop.Random!.Asked);
        // 200 coins less the common price of 150.
        Assert.Equal(50, CoinManager.Instance.GetCoin());

        // That was the page's last locked skin: the button goes, and the page says so.
        Assert.False(panel.unlockRandomBtn!.SceneObject.ActiveSelf);
        Assert.True(panel.allUnlockedNote!.ActiveSelf);
        Assert.Equal(SkinPanel.ALL_UNLOCKED, panel.allUnlockedNote.GetComponent<Engine.Ui.UiText>()!.Text);
    }

    [Fact]
    public void The_highlight_slows_down_step_by_step_as_specified()
    {
        const int Steps = 16;
        using var shop = new ShopGame(s_wideSheet, coins: 1000, unlocked: CommonExcept(3, 7), rollSteps: Steps);
        shop.Open();
        shop.PressRandom();
        var frameOfStep = new List<int>();
        // Up to 600 frames, ten seconds at 60 frames a second, so that a draw that hangs ends the
        // loop and fails the count below.
        for (int frame = 0; frame < 600 && shop.Panel!.IsRandomUnlocking(); frame++)
        {
            // Notes the frame in which each new highlight was first seen. It is a loop because one
            // frame could bring more than one; those would get the same number and fail the
            // spacing check.
            while (frameOfStep.Count < shop.Highlights.Count)
            {
                frameOfStep.Add(frame);
            }

            shop.Game.Host.Step();
        }

        Assert.Equal(Steps, frameOfStep.Count);
        // Stops one short, since the last highlight has no successor to measure to.
        for (int i = 0; i + 1 < Steps; i++)
        {
            // Step i waits i x 0.2 / n seconds, at least one frame.
            float wait = (float)i * 0.2f / (float)Steps;
            // For i = 8 of 16 the wait is 0.1 s, or 6 frames; for i = 14 it is 0.175 s, 10.5
            // frames rounded up to 11; for i = 0 it is nothing, raised to 1. Taking off 1e-3 keeps
            // a rounding error just above a whole number from adding a frame.
            int expected = Math.Max(1, (int)MathF.Ceiling((wait * 60f) - 1e-3f));
            int actual = frameOfStep[i + 1] - frameOfStep[i];
            // One extra frame is allowed because frame times are added up as floats and can fall
            // just short of the wait.
            Assert.InRange(actual, expected, expected + 1);
        }
    }

    [Fact]
    public void A_draw_is_paid_at_its_end_and_the_coins_short_of_the_price_get_a_rising_message()
    {
        // One coin short of the common price of 150. The block ends this game before the next one
        // is built, as both use the same store.
        using (var poor = new ShopGame(coins: 149))
        {
            var panel = poor.Open();
            int clicks = poor.Clicks;
            poor.PressRandom();
            // The refused press still clicks; what it does not do is start a draw.
            Assert.Equal(clicks + 1, poor.Clicks);
            Assert.False(panel.IsRandomUnlocking());
            var message = panel.unlockRandomBtn!.SceneObject.GetComponentInChildren<RiseText>();
            Assert.NotNull(message);
            Assert.Equal(SkinPanel.NOT_ENOUGH_COIN, message.m_text!.Text);
            Assert.Equal(149, CoinManager.Instance.GetCoin());
            poor.PressRandom();
            // A second press adds a message of its own and does not replace the one still rising.
            Assert.Equal(2, panel.unlockRandomBtn.SceneObject.GetComponentsInChildren<RiseText>().Count);

            // The message rises, then is gone.
            poor.Game.Host.StepSeconds(1.3f);
            Assert.Null(panel.unlockRandomBtn.SceneObject.GetComponentInChildren<RiseText>());
            Assert.Equal(1, SkinManager.Instance.GetSkinCount(SkinType.Common, UnlockStatus.Unlocked));
        }

        using var rich = new ShopGame(coins: 150, rollSteps: 18);
        var shop = rich.Open();
        var events = new List<int>();
        // Subscribed once the shop is open, so that the list holds just what the draw brings
        // about.
        GameEvents.CoinValueChanged += events.Add;
        rich.PressRandom();
        Assert.True(shop.IsRandomUnlocking());
        Assert.True(shop.randomUnlockBottomMask!.ActiveSelf);
        while (shop.IsRandomUnlocking())
        {
            // Checked in every frame of the draw: the price is neither taken nor announced before
            // the end.
            Assert.Equal(150, CoinManager.Instance.GetCoin());
            Assert.Empty(events);
            rich.Game.Host.Step();
        }

        Assert.Equal(0, CoinManager.Instance.GetCoin());
        // One event, and it carries the new total, not the 150 coins spent.
        Assert.Equal(new[] { 0 }, events);
        Assert.Equal("0", rich.Game.Ui.coinText!.Text);
        Assert.False(shop.randomUnlockBottomMask.ActiveSelf);
        Assert.Equal(2, SkinManager.Instance.GetSkinCount(SkinType.Common, UnlockStatus.Unlocked));
        var drawn = rich.Item(SkinType.Common, shop.SelectedPosition);
        // The drawn skin is put to use at once, so its cell is the selected one, and Classic at
        // position 0 falls back to the plain unlocked background.
        Assert.Equal(SkinItem.SELECTED_BG, rich.BackgroundOf(drawn));
        Assert.True(drawn.m_skinImg!.SceneObject.ActiveSelf);
        Assert.Equal(SkinItem.UNLOCKED_BG, rich.BackgroundOf(rich.Item(SkinType.Common, 0)));
    }

    [Fact]
    public void During_a_draw_the_close_button_cells_a_second_press_and_escape_are_ignored()
    {
        // 23 steps keep the draw running for about two seconds, long enough for every press below
        // to fall inside it. The last index, 22, is even, so C3 will be drawn.
        using var shop = new ShopGame(s_wideSheet, coins: 1000, unlocked: CommonExcept(3, 7), rollSteps: 23);
        var panel = shop.Open();
        shop.PressRandom();
        shop.PressClose();
        shop.Game.Host.PressKey(Key.Escape);
        // C1 is unlocked, so outside a draw this tap would put it to use.
        shop.Tap(shop.Item(SkinType.Common, 1));
        shop.PressRandom();
        Assert.True(panel.IsRandomUnlocking());
        Assert.Equal(SkinConstants.DEFAULT_SKIN_NAME, SkinDataManager.UseSkinName);
        shop.FinishDraw();

        Assert.False(panel.IsDestroyed);
        Assert.True(PanelManager.Instance.IsOpenPanel(UIManager.SKIN_PANEL));
        Assert.Equal(23, shop.Highlights.Count);
        // Charged once: the second press neither queued another draw nor took another 150.
        Assert.Equal(1000 - 150, CoinManager.Instance.GetCoin());
        Assert.Equal("C3", SkinDataManager.UseSkinName);

        // Afterwards Esc closes it, through its close button.
        shop.Game.Host.PressKey(Key.Escape);
        shop.Game.Host.Step();
        Assert.True(panel.IsDestroyed);
        Assert.False(PanelManager.Instance.IsOpenPanel(UIManager.SKIN_PANEL));
    }

    [Fact]
    public void A_fresh_install_opens_on_the_page_of_classic_and_only_taps_on_other_unlocked_cells_act()
    {
        using var shop = new ShopGame(s_wideSheet, unlocked: new[] { "C2" });
        var panel = shop.Open();
        Assert.Equal(0, panel.CurrentPageIndex);
        Assert.Equal((SkinType.Common, 0), (panel.SelectedType, panel.SelectedPosition));
        var classic = shop.Item(SkinType.Common, 0);
        Assert.Equal(SkinItem.SELECTED_BG, shop.BackgroundOf(classic));
        Assert.Equal(SkinItem.UNLOCKED_BG, shop.BackgroundOf(shop.Item(SkinType.Common, 2)));

        // Classic shows the picture of its model at the picture's own size; C2 has no picture: its image stays empty, its size as it was.
        Assert.Same(shop.Game.Host.Scene.Resources.FindModelPicture(SkinPaths.PICTURE_PREFIX + "Classic"), classic.m_skinImg!.ModelPicture);
        Assert.Equal(new System.Numerics.Vector2(220, 220), classic.m_skinImg.RectTransform.SizeDelta);
        classic.m_pixelsPerUnit = 50f;
        // The size follows m_pixelsPerUnit when the cell is refreshed: at 50 the side goes from
        // 220 to 110.
        classic.UpdateStateUI();
        Assert.Equal(new System.Numerics.Vector2(110, 110), classic.m_skinImg.RectTransform.SizeDelta);
        var noPicture = shop.Item(SkinType.Common, 2).m_skinImg!;
        Assert.True(noPicture.SceneObject.ActiveSelf);
        Assert.True(noPicture.IsPictureMissing);
        Assert.Equal(new System.Numerics.Vector2(220, 220), noPicture.RectTransform.SizeDelta);
        foreach (var locked in new[] { 1, 3, 4, 5 })
        {
            Assert.Equal(SkinItem.LOCKED_BG, shop.BackgroundOf(shop.Item(SkinType.Common, locked)));
            Assert.False(shop.Item(SkinType.Common, locked).m_skinImg!.SceneObject.ActiveSelf);
        }

        int clicks = shop.Clicks;
        var skinEvents = new List<string>();
        GameEvents.SkinChanged += skinEvents.Add;
        // Classic is already in use and C1 is locked. Neither tap may click, raise an event or
        // move the selection.
        shop.Tap(classic);
        shop.Tap(shop.Item(SkinType.Common, 1));
        Assert.Equal(clicks, shop.Clicks);
        Assert.Empty(skinEvents);
        Assert.Equal(0, panel.SelectedPosition);

        shop.Tap(shop.Item(SkinType.Common, 2));
        Assert.Equal(clicks + 1, shop.Clicks);
        Assert.Equal(new[] { "C2" }, skinEvents);
        Assert.Equal("C2", SkinDataManager.UseSkinName);
        Assert.Equal(2, panel.SelectedPosition);
        // Choosing C2 must repaint two cells, the one left and the one chosen.
        Assert.Equal(SkinItem.UNLOCKED_BG, shop.BackgroundOf(classic));
        Assert.Equal(SkinItem.SELECTED_BG, shop.BackgroundOf(shop.Item(SkinType.Common, 2)));
    }

    [Fact]
    public void Choosing_a_skin_changes_every_ball_in_that_frame_without_a_jump_in_their_motion()
    {
        using var shop = new ShopGame(unlocked: new[] { "Saturn" });
        var game = shop.Game;
        game.Tap(game.Board.Shooters[0]);
        game.Host.StepSeconds(0.5f);
        var balls = game.Board.GetCurrentLevelBalls();
        // At least one ball must still be rolling, or the search for one below finds nothing and
        // throws.
        Assert.Contains(balls, b => !b.IsInHole && !b.IsFailed);

        // The shop is opened over the rolling board as the start screen's button would.
        var rare = shop.OpenFromCode();
        game.Host.PressKey(Key.Right);
        // Gives the page time to settle: a cell is pressed where it is drawn, so the rare page has
        // to be in place first.
        game.Host.StepSeconds(0.6f);
        Assert.Equal(1, rare.CurrentPageIndex);

        var rolling = balls.First(b => !b.IsInHole && !b.IsFailed);
        var before = rolling.Transform.Position;
        var saturn = shop.Item(SkinType.Rare, 2);
        var item = saturn.m_btn!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.Center;
        // Press and release are queued by hand, with one Step each, so the ball's way can be
        // measured frame by frame: before to during is the press, during to after the release that
        // changes the skin.
        game.Host.Input.QueuePointerDown(item.X, item.Y);
        game.Host.Step();
        var during = rolling.Transform.Position;
        game.Host.Input.QueuePointerUp(item.X, item.Y);
        game.Host.Step();

        foreach (var ball in balls)
        {
            Assert.Equal("Saturn", ball.SkinModel!.Name);
            // The ball must already hold the new model, not one that is about to be destroyed.
            Assert.False(ball.SkinModel.IsDestroyPending);
        }

        // It kept its pace: the frame of the change moved it as far as the frame before.
        var after = rolling.Transform.Position;
        float step = System.Numerics.Vector3.Distance(before, during);
        // The ball has to be moving; with a step of 0 the range below would shrink to nothing and
        // a ball at rest would pass.
        Assert.True(step > 0.01f);
        Assert.InRange(System.Numerics.Vector3.Distance(during, after), step * 0.9f, step * 1.1f);
    }

    [Fact]
    public void The_loading_dots_turn_into_the_video_icon_in_the_first_frame_a_video_is_ready()
    {
        using var shop = new ShopGame();
        var panel = shop.Open();
        var ads = AdsManager.instance!;
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.True(panel.freeDiamondLoadingObj!.ActiveSelf);
        Assert.False(panel.freeDiamondVideoObj!.ActiveSelf);
        Assert.Equal("+100", panel.freeDiamondText!.Text);

        // Without a video the press does nothing at all, not even the click.
        int clicks = shop.Clicks;
        shop.PressFreeCoins();
        Assert.Equal(clicks, shop.Clicks);

        // The two checks that follow run without another Step, so the icon must have changed in
        // the very frame in which the video became ready.
        Assert.True(shop.Game.Host.StepUntil(() => ads.IsRewardedVideoAvailable(), 10f));
        Assert.True(panel.freeDiamondVideoObj.ActiveSelf);
        Assert.False(panel.freeDiamondLoadingObj.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_gives_100_coins_a_tenth_of_a_second_after_its_answer_and_a_closed_shop_loses_them()
    {
        using var shop = new ShopGame();
        var panel = shop.Open();
        var ads = AdsManager.instance!;
        Assert.True(shop.Game.Host.StepUntil(() => ads.IsRewardedVideoAvailable(), 10f));
        var events = new List<int>();
        GameEvents.CoinValueChanged += events.Add;

        // The video plays to its end; its answer comes as the card goes, and the coins 0.1 s later.
        shop.PressFreeCoins();
        var card = Assert.IsType<HouseAdMediation>(OutsideServices.For(shop.Game.Host.Scene).AdMediation).Card!;
        Assert.True(card.IsShowing);
        Assert.True(shop.Game.Host.StepUntil(() => !card.IsShowing, 20f));
        int frames = 0;
        // Counts the frames from the end of the video to the coins; the limit of 30 ends the wait
        // if they do not come.
        while (CoinManager.Instance.GetCoin() == Constants.INIT_COIN && frames < 30)
        {
            shop.Game.Host.Step();
            frames++;
        }

        // 0.1 s is 6 frames at 60 a second, with one allowed either way.
        Assert.InRange(frames, 5, 7);
        Assert.Equal(Constants.INIT_COIN + SkinConstants.REWARDVIDEO_FREE_DIAMOND, CoinManager.Instance.GetCoin());
        // The 10 coins of a fresh start plus 100, raised as a single event with the new total.
        Assert.Equal(new[] { 110 }, events);
        Assert.Equal(110, CoinManager.Instance.GetGivingCoin());
        Assert.Equal(110, int.Parse(panel.SceneObject.GetComponentInChildren<ShopCoinChip>()!.coinText!.Text, System.Globalization.CultureInfo.InvariantCulture));

        // A video closed before its end gives nothing.
        Assert.True(shop.Game.Host.StepUntil(() => ads.IsRewardedVideoAvailable(), 10f));
        shop.PressFreeCoins();
        shop.Game.Press(card.CloseButton);
        // 20 frames are about a third of a second, well past the 0.1 s after which a grant would
        // have arrived.
        shop.Game.Host.Step(20);
        Assert.False(card.IsShowing);
        Assert.Equal(110, CoinManager.Instance.GetCoin());

        // A grant still waiting when the shop closes is lost with the shop.
        Assert.True(shop.Game.Host.StepUntil(() => ads.IsRewardedVideoAvailable(), 10f));
        shop.PressFreeCoins();
        Assert.True(shop.Game.Host.StepUntil(() => !card.IsShowing, 20f));
        // Closed as soon as the card is gone, within the 0.1 s in which the grant is still
        // waiting; the frames after it show that the coins do not come late.
        shop.PressClose();
        shop.Game.Host.Step(20);
        Assert.True(panel.IsDestroyed);
        Assert.Equal(110, CoinManager.Instance.GetCoin());
    }

    [Fact]
    public void A_saved_skin_that_is_not_in_the_shop_is_no_selection_and_a_draw_still_works()
    {
        using var shop = new ShopGame(coins: 500, useSkin: "Retired", rollSteps: 16);
        var panel = shop.Open();
        // -1 stands for no selection. The shop then opens on the first page, and Classic is drawn
        // as unlocked but not as selected.
        Assert.Equal(-1, panel.SelectedPosition);
        Assert.Equal(0, panel.CurrentPageIndex);
        Assert.Equal(SkinItem.UNLOCKED_BG, shop.BackgroundOf(shop.Item(SkinType.Common, 0)));
        shop.PressRandom();
        shop.FinishDraw();
        // The draw starts from no selection, so there is no earlier cell to repaint, and it must
        // still end with one that is selected.
        Assert.Equal(SkinItem.SELECTED_BG, shop.BackgroundOf(shop.Item(SkinType.Common, panel.SelectedPosition)));
        Assert.NotEqual("Retired", SkinDataManager.UseSkinName);
    }

    [Fact]
    public void The_shop_opens_on_the_page_of_the_skin_in_use_and_turns_pages_by_keys_and_arrows()
    {
        using var shop = new ShopGame(unlocked: new[] { "Orbit" }, useSkin: "Orbit");
        var panel = shop.Open();
        Assert.Equal(2, panel.CurrentPageIndex);
        Assert.Equal(2, panel.pageScrollView!.CenteredPageIndex);
        // The panel opens with the page already centred, so there is no scrolling to wait for.
        Assert.False(panel.pageScrollView.IsSettling);
        Assert.False(panel.nextPageBtn!.Interactable);
        Assert.Equal(500, int.Parse(panel.unlockRandomDiamondText!.Text, System.Globalization.CultureInfo.InvariantCulture));

        // Orbit's page is the last, so Right has nowhere to go and Left leads to page 1. If Right
        // wrapped round or were remembered, the index below would differ.
        shop.Game.Host.PressKey(Key.Right);
        shop.Game.Host.PressKey(Key.Left);
        shop.Game.Host.StepSeconds(0.6f);
        Assert.Equal(1, panel.CurrentPageIndex);
        // The price follows the page: 500 on page 2, 300 on page 1, 150 on page 0.
        Assert.Equal("300", panel.unlockRandomDiamondText.Text);

        shop.Game.Press(panel.prevPageBtn!);
        shop.Game.Host.StepSeconds(0.6f);
        Assert.Equal(0, panel.CurrentPageIndex);
        Assert.Equal("150", panel.unlockRandomDiamondText.Text);
        Assert.False(panel.prevPageBtn!.Interactable);
    }

    [Fact]
    public void While_the_shop_is_open_a_press_on_its_veil_or_tray_neither_starts_the_game_nor_fires_behind_it()
    {
        using var shop = new ShopGame();
        shop.Open();
        var game = shop.Game;
        var shooter = game.Board.Shooters[0];
        game.Tap(shooter);
        game.Host.Click(270, 930);
        game.Host.Drag(new Engine.Ui.UiRect(0, 0, 540, 960).Center, new System.Numerics.Vector2(150, 480), 10);
        // After a tap on a shooter, a click and a drag, the game is still idle: the open shop
        // takes the presses before the board sees them.
        Assert.Equal(GameStatus.Idle, game.Game.GetStatus());
        Assert.False(shooter.IsShooted);

        // Closed, the board takes taps again.
        shop.PressClose();
        game.Host.Step();
        // The same tap as before, now with effect, which shows that the open shop was what held it
        // back.
        game.Tap(shooter);
        Assert.Equal(GameStatus.Playing, game.Game.GetStatus());
        Assert.True(shooter.IsShooted);
    }
}
