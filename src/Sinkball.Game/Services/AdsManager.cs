using Sinkball.Engine.Logging;
using Sinkball.Game.Core;

namespace Sinkball.Game.Services;

/// <summary>
/// Rewarded videos. Until the video service is in, no video is ever available: the request is
/// logged and answered at once with a failure, so the caller stays where it was.
/// </summary>
public sealed class AdsManager : MonoSingleton<AdsManager>
{
    public void ShowVideo(RewardVideoPlacement placement, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Log.Info($"no rewarded video available for {placement}");
        callback(false);
    }
}
