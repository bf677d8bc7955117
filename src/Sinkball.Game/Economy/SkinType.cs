namespace Sinkball.Game.Economy;

/// <summary>The rarity of a skin, which is also its page in the shop; the values stand in the skin sheet.</summary>
public enum SkinType
{
    Common = 0,
    Rare = 1,
    Legendary = 2,

    /// <summary>No page: the catalogue keeps no lists for it and no sheet row may use it.</summary>
    Blank = 100,
}
