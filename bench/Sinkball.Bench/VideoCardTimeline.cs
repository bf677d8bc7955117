using Sinkball.Game.Services;
using Sinkball.Game.Services.AdMediation;
using Sinkball.Game.Ui;

namespace Sinkball.Bench;

/// <summary>
/// The video card on screen over the start screen and the largest board: SKIP is pressed once
/// the stand-in video has loaded, and frames of the card playing are measured after a short
/// warm-up (its texts and pictures made), well before the video ends.
/// </summary>
internal sealed class VideoCardTimeline : IFrameTimeline
{
    private const int SkipFrame = 150;
    private const int WarmUpFrames = 30;
    private const int MeasuredFrames = 220;

    public bool Measuring { get; private set; }

    public bool Done { get; private set; }

    public int Balls => 0;

    public void BeforeStep(int frame)
    {
        if (frame == SkipFrame)
        {
            UIManager.Instance.OnBtnSkipLevel();
            if (OutsideServices.Current.AdMediation is not HouseAdMediation { IsShowing: true })
            {
                throw new InvalidOperationException("SKIP showed no video card (was the video loaded?)");
            }
        }

        int start = SkipFrame + WarmUpFrames;
        Measuring = frame > start && frame <= start + MeasuredFrames;
        Done = frame > start + MeasuredFrames;
    }
}
