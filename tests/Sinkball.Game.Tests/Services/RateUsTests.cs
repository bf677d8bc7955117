/*
 * Checks when the rate-us prompt is due, how it is created, and how the player's answer travels
 * back. The prompt's level rule is tested alone and then through the NEXT button of a whole game.
 * The other tests raise answers on IOSRateUsPopUp, either through a created popup or directly, and
 * read what StoreKitMgr logs. The popup's completion event is static, so its handlers are shared
 * by whatever runs in the process, while the manager has to exist and be enabled to hear an
 * answer.
 */
using Sinkball.Engine.Logging;
using Sinkball.Game.Core;
using Sinkball.Game.Services;

namespace Sinkball.Game.Tests.Services;

public sealed class RateUsTests
{
    /// <summary>
    /// Both neighbours of 15 and 40 are refused, so a rule such as "from level 15 on" would fail
    /// here.
    /// </summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(40, true)]
    [InlineData(14, false)]
    [InlineData(16, false)]
    [InlineData(39, false)]
    [InlineData(41, false)]
    [InlineData(0, false)]
    [InlineData(-15, false)]
    public void The_prompt_is_due_on_moving_on_to_levels_15_and_40_only(int level, bool due) =>
        Assert.Equal(due, CorvaneHub.IsNeedRateUsApp(level));

    /// <summary>
    /// The level passed is one below the level tested for: passing 14 moves on to 15 and asks,
    /// while passing 15 moves on to 16 and does not.
    /// </summary>
    [Theory]
    [InlineData(14, true)]
    [InlineData(39, true)]
    [InlineData(13, false)]
    [InlineData(15, false)]
    public void Passing_a_level_and_pressing_NEXT_asks_for_the_prompt_when_the_next_level_is_15_or_40(int passed, bool asked)
    {
        using var game = new GameTestHost(level: passed);
        game.Ui.SkipLevelCallBack(true);
        Assert.True(game.Host.StepUntil(() => game.Ui.nextLevelBtn!.Interactable && game.Ui.nextLevelBtn.SceneObject.ActiveInHierarchy, 2));
        // HasInstance is read because touching Instance would itself create the manager and spoil
        // the check after the press.
        Assert.False(StoreKitMgr.HasInstance);

        game.Press(game.Ui.nextLevelBtn!);
        Assert.True(game.Host.StepUntil(() => !game.Ui.IsNextLevelAnimationPlaying, 5));

        Assert.Equal(passed + 1, GameManager.Instance.CurrentLevel);
        Assert.Equal(asked, StoreKitMgr.HasInstance);
    }

    [Fact]
    public void The_first_request_creates_the_rate_us_manager_and_the_next_reuses_it()
    {
        using var services = new ServicesHost();
        CorvaneHub.RateUsApp();
        var manager = StoreKitMgr.Instance;
        CorvaneHub.RateUsApp();
        Assert.Same(manager, StoreKitMgr.Instance);
        Assert.Single(services.Scene.Roots, r => r.Name == nameof(StoreKitMgr));
    }

    /// <summary>
    /// A null button counts as "0", and blanks around a number are accepted. "3" and "-1" are
    /// numbers with no answer of their own: nothing is raised or logged, yet the bridge is still
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData("0", MessageState.RATED, "Rate Button pressed")]
    [InlineData(null, MessageState.RATED, "Rate Button pressed")]
    [InlineData("1", MessageState.REMIND, "Remind Button pressed")]
    [InlineData(" 2 ", MessageState.DECLINED, "Declined Button pressed")]
    [InlineData("3", null, null)]
    [InlineData("-1", null, null)]
    public void The_pressed_button_is_passed_on_once_and_the_bridge_goes(string? button, MessageState? state, string? line)
    {
        using var services = new ServicesHost();
        // Creates the manager before the answer comes, since it is the listener that writes the
        // log line.
        _ = StoreKitMgr.Instance;
        var answers = new List<MessageState>();
        OnRateUSPopupComplete record = answers.Add;
        IOSRateUsPopUp.onRateUSPopupComplete += record;
        try
        {
            var popup = IOSRateUsPopUp.Create();
            Assert.Equal(("Like the Game?", "Rate US", "Rate Now", "Ask me later", "No, thanks"), (popup.title, popup.message, popup.rate, popup.remind, popup.declined));
            Assert.Equal(IOSRateUsPopUp.OBJECT_NAME, popup.SceneObject.Name);

            popup.OnRatePopUpCallBack(button);
            services.Host.Step();

            Assert.True(popup.IsDestroyed);
            Assert.Equal(state == null ? [] : [state.Value], answers);
            var logged = services.Host.Log.Entries.Where(e => e.Message.EndsWith("Button pressed", StringComparison.Ordinal)).Select(e => e.Message);
            Assert.Equal(line == null ? [] : [line], logged);
        }
        finally
        {
            IOSRateUsPopUp.onRateUSPopupComplete -= record;
        }
    }

    /// <summary>
    /// "70000" is a number but too large for 16 bits. The failure comes before any answer is raised
    /// and before the bridge is destroyed.
    /// </summary>
    [Theory]
    [InlineData("rate")]
    [InlineData("70000")]
    [InlineData("")]
    public void An_answer_that_is_not_a_16_bit_number_is_refused_and_leaves_the_bridge(string button)
    {
        using var services = new ServicesHost();
        var answers = new List<MessageState>();
        IOSRateUsPopUp.onRateUSPopupComplete += answers.Add;
        var popup = IOSRateUsPopUp.Create("Enjoying it?", "Tell us");
        Assert.Equal("Rate Now", popup.rate);

        Assert.ThrowsAny<Exception>(() => popup.OnRatePopUpCallBack(button));
        services.Host.Step();

        Assert.False(popup.IsDestroyed);
        Assert.Empty(answers);
    }

    [Fact]
    public void A_disabled_manager_hears_no_answer_and_one_with_no_handler_at_all_is_fine()
    {
        using var services = new ServicesHost();
        // Three raises give one log line: the first finds no manager yet, the second finds it
        // disabled, and the third is heard.
        IOSRateUsPopUp.RaiseOnOnRateUSPopupComplete(MessageState.RATED);
        StoreKitMgr.Instance.Enabled = false;
        IOSRateUsPopUp.RaiseOnOnRateUSPopupComplete(MessageState.RATED);
        StoreKitMgr.Instance.Enabled = true;
        IOSRateUsPopUp.RaiseOnOnRateUSPopupComplete(MessageState.RATED);
        Assert.Single(services.Host.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Rate Button pressed");

        var native = new NativeRateUS("Like this game?", "Please rate to support future updates!");
        Assert.Equal(("Rate app", "Later", "No, thanks", null), (native.yes, native.later, native.no, native.appleId));
    }
}
