namespace Sinkball.Game.Economy;

/// <summary>The skins' fixed names and numbers: the default skin, the two store keys and the free-coins reward.</summary>
public static class SkinConstants
{
    /// <summary>The skin of a new player; always counts as unlocked.</summary>
    public const string DEFAULT_SKIN_NAME = "Classic";

    /// <summary>Store key of the skin in use.</summary>
    public const string KEY_USE_SKIN = "use_skin";

    /// <summary>Prefix of a skin's unlock key; the key is the prefix followed by the skin's name.</summary>
    public const string KEY_SKIN_UNLOCK = "skin_unlock_";

    /// <summary>Coins the shop's free-coins video gives.</summary>
    public const int REWARDVIDEO_FREE_DIAMOND = 100;
}
