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
            GameEvents.CoinValueChanged += Events.Add;
        }

        public GameTestHost Game { get; }

        public List<int> Events { get; } = new();

        public CoinManager Coins => CoinManager.Instance;

        public void Dispose()
        {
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
        Assert.Equal((balance, granted, bought), (DataManager.CoinAmount, DataManager.GivingCoin, DataManager.BuyCoin));
    }

    [Fact]
    public void Spending_all_leaves_zero_and_affording_is_exact()
    {
        using var wallet = new Wallet();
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
        PlayerPrefs.DeleteAll();
        Assert.Equal(10, wallet.Coins.GetCoin());
        wallet.Coins.AddCoin(1, false, false);
        Assert.Equal(41, wallet.Coins.GetCoin());
    }

    [Fact]
    public void A_gain_before_the_wallet_has_started_keeps_the_saved_balance()
    {
        using var host = new HeadlessHost(new HeadlessOptions { InMemoryStore = true });
        DataManager.CoinAmount = 500;

        // A wallet made on demand, used in the same frame, before its start step.
        CoinManager.Instance.AddCoin(5, false, false);
        Assert.Equal(505, DataManager.CoinAmount);
    }
}
