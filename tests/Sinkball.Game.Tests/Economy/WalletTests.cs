/*
 * Checks the coin wallet through a running game scene: the coins granted on a fresh start, how
 * gains and spends reach the saved balance, and what the coin event and label show. Tests mostly
 * go through the Wallet helper, which builds a GameTestHost and then records coin events.
 * CoinManager, GameEvents, DataManager and PlayerPrefs are reached statically, so a host is
 * created before they are used and disposed when the test ends. The manager keeps a total in
 * memory beside the saved one, and several tests make the two differ to show which is read.
 */
using Sinkball.Engine.Hosting;
using Sinkball.Engine.Storage;
using Sinkball.Game.Core;
using Sinkball.Game.Economy;

namespace Sinkball.Game.Tests.Economy;

public sealed class WalletTests
{
    private sealed class Wallet : IDisposable
    {
        public Wallet()
        {
            Game = new GameTestHost();
            // Subscribed after the host has built the scene and stepped once, so Events holds only
            // what the test's own calls send, not anything from start-up.
            GameEvents.CoinValueChanged += Events.Add;
        }

        public GameTestHost Game { get; }

        public List<int> Events { get; } = new();

        public CoinManager Coins => CoinManager.Instance;

        public void Dispose()
        {
            // Removal works because delegates made from the same method of the same list compare
            // equal, and Events returns one list for the wallet's whole life.
            GameEvents.CoinValueChanged -= Events.Add;
            Game.Dispose();
        }
    }

    [Fact]
    public void A_fresh_install_starts_with_ten_granted_coins_and_shows_them()
    {
        using var wallet = new Wallet();
        Assert.Equal((10, 10, 0), (wallet.Coins.GetCoin(), wallet.Coins.GetGivingCoin(), wallet.Coins.GetBuyCoin()));
        Assert.Equal("10", wallet.Game.Ui.coinText!.Text);
    }

    /// <summary>
    /// The start is 10 granted and 0 bought. With isBuy the 50 goes to bought and granted stays 10,
    /// giving 60; a negative gain is taken off, 10 - 5 = 5. The two-argument form announces, since
    /// its row expects an event of 60.
    /// </summary>
    [Theory]
    // amount, isBuy, notice (null = the two-argument form), balance, granted, bought, events sent
    [InlineData(10, false, false, 20, 20, 0, new int[0])]
    [InlineData(100, false, true, 110, 110, 0, new[] { 110 })]
    [InlineData(-5, false, true, 5, 5, 0, new[] { 5 })]
    [InlineData(50, true, null, 60, 10, 50, new[] { 60 })]
    public void Gains_are_stored_at_once_in_the_right_total_and_announced_when_asked(int amount, bool isBuy, bool? notice, int balance, int granted, int bought, int[] events)
    {
        using var wallet = new Wallet();
        if (notice is bool n)
        {
            wallet.Coins.AddCoin(amount, isBuy, n);
        }
        else
        {
            wallet.Coins.AddCoin(amount, isBuy);
        }

        Assert.Equal(events, wallet.Events);
        // Read from DataManager with no frame stepped in between, so a gain held back for a later
        // save would fail here.
        Assert.Equal((balance, granted, bought), (DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));
    }

    [Fact]
    public void Spending_all_leaves_zero_and_affording_is_exact()
    {
        using var wallet = new Wallet();
        // 10 + 140 = 150 without an event, so the single 0 in Events comes from SpendCoin, which
        // announces without being asked.
        wallet.Coins.AddCoin(140, false, false);
        Assert.True(wallet.Coins.CanAfford(150));
        Assert.False(wallet.Coins.CanAfford(151));
        wallet.Coins.SpendCoin(150);
        Assert.Equal(0, wallet.Coins.GetCoin());
        Assert.Equal(new[] { 0 }, wallet.Events);
        Assert.Equal("0", wallet.Game.Ui.coinText!.Text);
    }

    [Fact]
    public void An_emptied_store_reads_the_default_while_the_next_gain_starts_from_memory()
    {
        using var wallet = new Wallet();
        wallet.Coins.AddCoin(30, false, false);
        // Memory holds 10 + 30 = 40 when the store is emptied. GetCoin asks the store and gets the
        // default 10, while AddCoin builds on memory: 40 + 1 = 41, which is stored again.
        PlayerPrefs.DeleteAll();
        Assert.Equal(10, wallet.Coins.GetCoin());
        wallet.Coins.AddCoin(1, false, false);
        Assert.Equal(41, wallet.Coins.GetCoin());
    }

    [Theory]
    [InlineData(5, 505)]
    [InlineData(-5, 495)]
    public void A_change_before_the_wallet_has_started_keeps_the_saved_balance(int change, int balance)
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        // Only a bare host exists here, with no game scene built on it. A change applied to a
        // total not yet loaded would overwrite the saved 500 instead of giving 505 or 495.
        DataManager.CoinAmount = 500;

        // A wallet made on demand, used in the same frame, before its start step.
        if (change > 0)
        {
            CoinManager.Instance.AddCoin(change, false, false);
        }
        else
        {
            CoinManager.Instance.SpendCoin(-change);
        }

        Assert.Equal(balance, DataManager.CoinAmount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_coin_event_goes_out_before_the_running_total_moves(bool isBuy)
    {
        using var wallet = new Wallet();
        var seen = new List<(int Event, int Balance, int Granted, int Bought)>();
        // Reads the getters while the event is being sent, the one moment at which the balance has
        // moved and the granted or bought total has not.
        void Look(int value) => seen.Add((value, wallet.Coins.GetCoin(), wallet.Coins.GetGivingCoin(), wallet.Coins.GetBuyCoin()));
        GameEvents.CoinValueChanged += Look;
        wallet.Coins.AddCoin(100, isBuy, true);
        GameEvents.CoinValueChanged -= Look;

        // The balance is stored before the event; the total it is booked on only after it.
        Assert.Equal(new[] { (110, 110, 10, 0) }, seen);
        Assert.Equal(isBuy ? (10, 100) : (110, 0), (wallet.Coins.GetGivingCoin(), wallet.Coins.GetBuyCoin()));
    }

    [Fact]
    public void A_new_game_scene_drops_the_coin_and_skin_listeners_of_the_one_before()
    {
        var heard = new List<string>();
        using (var first = new GameTestHost())
        {
            // Neither listener is removed here, so an entry in heard would mean that it outlived
            // its scene.
            GameEvents.CoinValueChanged += v => heard.Add("coin");
            GameEvents.SkinChanged += n => heard.Add("skin");
        }

        using var second = new GameTestHost();
        CoinManager.Instance.AddCoin(5, false, true);
        GameEvents.SendSkinChangedEvent("Classic");
        Assert.Empty(heard);
        Assert.Equal("15", second.Ui.coinText!.Text);
    }

    [Fact]
    public void Affording_asks_the_saved_balance_not_the_one_in_memory()
    {
        using var wallet = new Wallet();
        // Written past the manager, whose memory still holds 10, so affording 500 shows that the
        // store is asked.
        DataManager.CoinAmount = 500;
        Assert.True(wallet.Coins.CanAfford(500));
        Assert.False(wallet.Coins.CanAfford(501));
        Assert.Equal(500, wallet.Coins.GetCoin());

        PlayerPrefs.DeleteAll();
        Assert.True(wallet.Coins.CanAfford(Constants.INIT_COIN));
        Assert.False(wallet.Coins.CanAfford(Constants.INIT_COIN + 1));
    }

    [Theory]
    // Huge gains and spends stop at the ends of the 32-bit range instead of wrapping round.
    [InlineData(false, int.MaxValue, int.MaxValue, int.MaxValue, 0)]
    [InlineData(true, int.MaxValue, int.MaxValue, 10, int.MaxValue)]
    [InlineData(false, int.MinValue, int.MinValue, int.MinValue, 0)]
    public void A_huge_number_of_coins_saturates_the_wallet_instead_of_overflowing(bool isBuy, int amount, int balance, int granted, int bought)
    {
        using var wallet = new Wallet();
        wallet.Coins.AddCoin(amount, isBuy, true);
        wallet.Coins.AddCoin(amount, isBuy, true);

        Assert.Equal((balance, granted, bought), (DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));
        // 10L makes the sum a long before it is clamped. For int.MinValue the first gain stays in
        // range at 10 - 2147483648 = -2147483638 and the second stops at the bottom; for
        // int.MaxValue both stop at the top.
        Assert.Equal(new[] { Saturated(10L + amount), balance }, wallet.Events);

        // Spending from the bottom, or a negative cost from the top, stays in range too.
        wallet.Coins.SpendCoin(amount > 0 ? int.MinValue : int.MaxValue);
        Assert.Equal(balance, DataManager.CoinAmount);
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
