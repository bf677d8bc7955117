using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// A bench board left in view with nothing moving, or with balls rolling over it: after a
/// warm-up long enough for every ball to be out and every text made, frames are measured.
/// </summary>
internal sealed class ScaleTimeline : IFrameTimeline
{
    private const int RollFrame = 30;
    private const int WarmUpFrames = 180;
    private const int MeasuredFrames = 300;

    private readonly int m_balls;

    public ScaleTimeline(int balls) => m_balls = balls;

    public bool Measuring { get; private set; }

    public bool Done { get; private set; }

    public int Balls => m_balls;

    public void BeforeStep(int frame)
    {
        if (frame == RollFrame && m_balls > 0)
        {
            var board = LevelManager.Instance.GetCurrentLevelModel()
                ?? throw new InvalidOperationException("the bench board was not built (see the log)");
            ScaleBoards.SetRolling(board, m_balls);
        }

        Measuring = frame > WarmUpFrames && frame <= WarmUpFrames + MeasuredFrames;
        Done = frame > WarmUpFrames + MeasuredFrames;
    }
}
