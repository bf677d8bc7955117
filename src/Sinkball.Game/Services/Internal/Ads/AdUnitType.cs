namespace Sinkball.Game.Services.Internal.Ads;

/// <summary>The kinds of ad unit; rewarded videos are the only ads of the game.</summary>
public enum AdUnitType
{
    RewardedVideo = 2,
}
