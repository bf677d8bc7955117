using Sinkball.Game.Services;
using Sinkball.Game.Shop;

namespace Sinkball.Game.Tests.Shop;

/// <summary>Rewarded videos under the test's control: availability is a switch; a request is held until the test answers it.</summary>
internal sealed class FakeVideos : IRewardedVideos
{
    public bool Available { get; set; }

    public List<RewardVideoPlacement> Shown { get; } = new();

    public Action<bool>? Pending { get; private set; }

    public bool IsRewardedVideoAvailable() => Available;

    public void ShowVideo(RewardVideoPlacement placement, Action<bool>? callback)
    {
        Shown.Add(placement);
        Pending = callback;
    }

    public void Answer(bool rewarded)
    {
        var callback = Pending;
        Pending = null;
        callback?.Invoke(rewarded);
    }
}
