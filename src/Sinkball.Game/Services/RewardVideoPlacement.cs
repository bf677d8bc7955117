namespace Sinkball.Game.Services;

/// <summary>Where in the game a rewarded video is offered.</summary>
public enum RewardVideoPlacement
{
    SkipLevel,
    FreeCoin,
}
