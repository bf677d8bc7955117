namespace Sinkball.Game.Services.AdMediation;

/// <summary>The placement a rewarded video was shown for, with the reward it gives.</summary>
public sealed record AdPlacementInfo(string PlacementName, string RewardName, int RewardAmount);
