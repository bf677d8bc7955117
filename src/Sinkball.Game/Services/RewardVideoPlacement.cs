namespace Sinkball.Game.Services;

/// <summary>Which offer asked for a rewarded video; the values are stored and reported, so they never change and new ones go last.</summary>
public enum RewardVideoPlacement
{
    None = 0,
    FreeGetCoin = 1,
    SkipLevel = 2,
    Hint = 3,
}
