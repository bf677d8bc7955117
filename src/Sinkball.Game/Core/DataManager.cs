using Sinkball.Engine.Storage;

namespace Sinkball.Game.Core;

/// <summary>Saved progress: every read goes to the store and every write is stored at once.</summary>
public static class DataManager
{
    public static int Level
    {
        get => PlayerPrefs.GetInt(Constants.PrefsLevel, 1);
        set => PlayerPrefs.SetInt(Constants.PrefsLevel, value);
    }

    public static int CoinAmount
    {
        get => PlayerPrefs.GetInt(Constants.COIN_AMOUNT, Constants.INIT_COIN);
        set => PlayerPrefs.SetInt(Constants.COIN_AMOUNT, value);
    }

    public static int GivingCoin
    {
        get => PlayerPrefs.GetInt(Constants.GIVING_COIN_AMOUNT, Constants.INIT_COIN);
        set => PlayerPrefs.SetInt(Constants.GIVING_COIN_AMOUNT, value);
    }

    public static int BuyCoin
    {
        get => PlayerPrefs.GetInt(Constants.BUY_COIN_AMOUNT, 0);
        set => PlayerPrefs.SetInt(Constants.BUY_COIN_AMOUNT, value);
    }
}
