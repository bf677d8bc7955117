using Sinkball.Game.Core;

namespace Sinkball.Game.Economy;

/// <summary>
/// The wallet: the balance and two running totals by source, stored at every change. Sums stop
/// at the ends of the 32-bit range instead of wrapping round, so no gain, however large, turns
/// a balance negative.
/// </summary>
public sealed class CoinManager : MonoSingleton<CoinManager>
{
    private int m_coin;
    private int m_giving_coin;
    private int m_buy_coin;
    private bool m_loaded;

    protected override void OnStart()
    {
        Load();
        GameEvents.SendCoinValueChangedEvent(m_coin);
    }

    public void AddCoin(int amount, bool isBuy) => AddCoin(amount, isBuy, true);

    public void AddCoin(int amount, bool isBuy, bool isNoticeChange)
    {
        EnsureLoaded();
        m_coin = Saturating(m_coin, amount);
        DataManager.CoinAmount = m_coin;
        if (isNoticeChange)
        {
            GameEvents.SendCoinValueChangedEvent(m_coin);
        }

        if (isBuy)
        {
            m_buy_coin = Saturating(m_buy_coin, amount);
            DataManager.BuyCoin = m_buy_coin;
        }
        else
        {
            m_giving_coin = Saturating(m_giving_coin, amount);
            DataManager.GivingCoin = m_giving_coin;
        }
    }

    public void SpendCoin(int cost)
    {
        EnsureLoaded();
        m_coin = Saturating(m_coin, -(long)cost);
        DataManager.CoinAmount = m_coin;
        GameEvents.SendCoinValueChangedEvent(m_coin);
    }

    public bool CanAfford(int cost) => DataManager.CoinAmount >= cost;

    public int GetCoin() => DataManager.CoinAmount;

    public int GetGivingCoin() => DataManager.GivingCoin;

    public int GetBuyCoin() => DataManager.BuyCoin;

    private static int Saturating(int value, long change) => (int)Math.Clamp(value + change, int.MinValue, int.MaxValue);

    private void Load()
    {
        m_coin = DataManager.CoinAmount;
        m_giving_coin = DataManager.GivingCoin;
        m_buy_coin = DataManager.BuyCoin;
        m_loaded = true;
    }

    // A change that comes before the start step (a wallet created on demand mid-frame) loads
    // first, so the zeroed fields never overwrite what was saved.
    private void EnsureLoaded()
    {
        if (!m_loaded)
        {
            Load();
        }
    }
}
