using Sinkball.Game.Services.Internal.Logger;

namespace Sinkball.Game.Services.Internal.Ads;

/// <summary>The ad unit identifiers of one platform, inside the services settings.</summary>
public sealed class AdUnits
{
    /// <summary>The rewarded-video unit; empty when none is set.</summary>
    public string RewardedVideoAdUnit = string.Empty;

    /// <summary>An empty record, as the settings reader makes it before filling it in.</summary>
    public AdUnits()
    {
    }

    public AdUnits(string rewardedVideoAdUnit)
    {
        RewardedVideoAdUnit = rewardedVideoAdUnit;
        CorvaneLogger.Info("RewardedVideoAdUnit :" + rewardedVideoAdUnit);
    }
}
