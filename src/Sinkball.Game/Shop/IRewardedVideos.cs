using Sinkball.Game.Services;

namespace Sinkball.Game.Shop;

/// <summary>What the shop asks of rewarded videos: whether one can be shown now, and to show one.</summary>
public interface IRewardedVideos
{
    bool IsRewardedVideoAvailable();

    /// <summary>Shows a video; the callback hears true once it has earned its reward, false when it cannot be shown or fails.</summary>
    void ShowVideo(RewardVideoPlacement placement, Action<bool>? callback);
}
