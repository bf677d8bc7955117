using Sinkball.Game.Debugging;
using Sinkball.Game.Ui;

namespace Sinkball.Bench;

/// <summary>
/// Developer mode over the start screen and the largest board: the settings button opens the
/// developer panel, a number stands in the coins field (no field has the focus), and frames are
/// measured after a warm-up long enough for every text size to be made; the frame-rate overlay
/// shows all along and changes its value twice in the measured window.
/// </summary>
internal sealed class DebugPanelTimeline : IFrameTimeline
{
    private const int OpenFrame = 20;
    private const int WarmUpFrames = 180;
    private const int MeasuredFrames = 300;

    public bool Measuring { get; private set; }

    public bool Done { get; private set; }

    public int Balls => 0;

    public bool Developer => true;

    public void BeforeStep(int frame)
    {
        if (frame == OpenFrame)
        {
            UIManager.Instance.OnBtnSettings();
            var debug = DebugManager.Instance;
            if (!debug.IsPanelShowing)
            {
                throw new InvalidOperationException("the settings button did not open the developer panel (is the game in developer mode?)");
            }

            debug.m_addCoinInput!.Text = "250";
        }

        Measuring = frame > WarmUpFrames && frame <= WarmUpFrames + MeasuredFrames;
        Done = frame > WarmUpFrames + MeasuredFrames;
    }
}
