using Sinkball.Engine.Logging;
using Sinkball.Engine.Scenes;

namespace Sinkball.Game.Services;

/// <summary>
/// Rewarded videos for the game's screens. Until the video service is in, no video is ever
/// available: a request is logged and answered at once with a failure, so the caller stays
/// where it was.
/// </summary>
public sealed class AdsManager : Component
{
    // Per thread, as every manager slot, so that the level checker's scenes stay apart.
    [ThreadStatic]
    private static AdsManager? t_instance;

    [ThreadStatic]
    private static bool t_isInitialized;

    /// <summary>The registered component; the screens call it through this.</summary>
    public static AdsManager? instance => t_instance;

    /// <summary>False until a component has registered.</summary>
    public static bool isInitialized => t_isInitialized;

    protected override void OnCreate()
    {
        // A second component stays inert.
        if (t_instance != null && !t_instance.IsDestroyed && t_instance.Scene == Scene)
        {
            return;
        }

        t_instance = this;
        t_isInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (t_instance == this)
        {
            t_instance = null;
        }
    }

    public bool IsRewardedVideoAvailable() => false;

    public void ShowVideo(RewardVideoPlacement placement, Action<bool>? callback)
    {
        Log.Info($"no rewarded video available for {placement}");
        callback?.Invoke(false);
    }
}
