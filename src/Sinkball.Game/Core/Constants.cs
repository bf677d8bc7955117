namespace Sinkball.Game.Core;

public static class Constants
{
    public const string PrefsLevel = "Level";
    public const string COIN_AMOUNT = "Coin_Amount";
    public const string GIVING_COIN_AMOUNT = "Giving_Coin_Amount";
    public const string BUY_COIN_AMOUNT = "Buy_Coin_Amount";

    /// <summary>Coins of a new player.</summary>
    public const int INIT_COIN = 10;

    /// <summary>Coins for a passed level.</summary>
    public const int LEVEL_PASSED_COIN = 10;
}
