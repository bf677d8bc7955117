namespace Sinkball.Game.Services;

/// <summary>Which offer asked for a rewarded video; the values are stored and reported, so they never change.</summary>
public enum RewardVideoPlacement
{
    None = 0,
    FreeGetCoin = 1,
    SkipLevel = 2,
}
