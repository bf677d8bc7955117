using System.Globalization;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Storage;

namespace Sinkball.Game.Core;

/// <summary>Saved progress: every read goes to the store and every write is stored at once.</summary>
public static class DataManager
{
    /// <summary>
    /// The level to play next, from 1. A saved value below 1, or one that is not a whole number
    /// (text, a fraction, from an old or edited save), reads as 1: it is replaced by 1 in the
    /// store with a warning, so that it is reported once and not on every board. A number past
    /// the catalogue stays as it is; the catalogue wraps it.
    /// </summary>
    public static int Level
    {
        get
        {
            if (PlayerPrefs.TryGetInt(Constants.PrefsLevel, out int level) && level >= 1)
            {
                return level;
            }

            if (!PlayerPrefs.HasKey(Constants.PrefsLevel))
            {
                return 1;
            }

            Log.Warning($"The saved level {DescribeSavedLevel()} is not a level number; the game goes on from level 1.");
            PlayerPrefs.SetInt(Constants.PrefsLevel, 1);
            return 1;
        }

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

    private static string DescribeSavedLevel()
    {
        const string NotText = "\u0000";
        if (PlayerPrefs.TryGetInt(Constants.PrefsLevel, out int number))
        {
            return number.ToString(CultureInfo.InvariantCulture);
        }

        string text = PlayerPrefs.GetString(Constants.PrefsLevel, NotText);
        if (!ReferenceEquals(text, NotText))
        {
            return "\"" + (text.Length > 40 ? text[..40] + "..." : text) + "\"";
        }

        return PlayerPrefs.GetFloat(Constants.PrefsLevel, float.NaN).ToString("R", CultureInfo.InvariantCulture);
    }
}
