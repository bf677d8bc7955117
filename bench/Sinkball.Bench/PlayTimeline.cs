using Sinkball.Game.Board;
using Sinkball.Game.Core;

namespace Sinkball.Bench;

/// <summary>
/// The play the frame benchmarks measure, the same in the window and in the recording made for
/// the direct drawing: the board is played once to warm everything up (every shooter fired at
/// once, until every ball has settled), restarted, and played again; the second play, from the
/// firing frame until the last ball has settled, is the measured window.
/// </summary>
internal sealed class PlayTimeline : IFrameTimeline
{
    public const int FirstFireFrame = 30;
    private const int PauseFrames = 30;
    private const int FrameLimit = 60 * 60;

    private readonly int m_level;
    private Phase m_phase = Phase.BeforeWarmUp;
    private int m_countdown;

    public PlayTimeline(int level) => m_level = level;

    private enum Phase
    {
        BeforeWarmUp,
        WarmUp,
        AfterWarmUp,
        BeforeMeasure,
        Measuring,
        Done,
    }

    public bool Measuring => m_phase == Phase.Measuring;

    public bool Done => m_phase == Phase.Done;

    public int Balls { get; private set; }

    public void BeforeStep(int frame)
    {
        if (frame > FrameLimit)
        {
            throw new InvalidOperationException($"the balls of level {m_level} had not settled after {FrameLimit} frames");
        }

        switch (m_phase)
        {
            case Phase.BeforeWarmUp:
                if (frame == FirstFireFrame)
                {
                    FireAll();
                    m_phase = Phase.WarmUp;
                }

                break;
            case Phase.WarmUp:
                if (AllSettled())
                {
                    m_countdown = PauseFrames;
                    m_phase = Phase.AfterWarmUp;
                }

                break;
            case Phase.AfterWarmUp:
                if (--m_countdown == 0)
                {
                    // A won level moves the saved level on; the checker goes back the same way.
                    DataManager.Level = m_level;
                    GameManager.Instance.Restart();
                    m_countdown = PauseFrames;
                    m_phase = Phase.BeforeMeasure;
                }

                break;
            case Phase.BeforeMeasure:
                if (--m_countdown == 0)
                {
                    FireAll();
                    m_phase = Phase.Measuring;
                }

                break;
            case Phase.Measuring:
                if (AllSettled())
                {
                    m_phase = Phase.Done;
                }

                break;
        }
    }

    /// <summary>What a tap on every shooter does: the game starts and every shooter fires.</summary>
    private void FireAll()
    {
        var board = Board();
        GameManager.Instance.StartGame();
        var shooters = board.Shooters;
        int balls = 0;
        for (int i = 0; i < shooters.Count; i++)
        {
            shooters[i].Shoot();
            balls += shooters[i].ballCount;
        }

        Balls = balls;
    }

    private bool AllSettled()
    {
        var shooters = Board().Shooters;
        for (int i = 0; i < shooters.Count; i++)
        {
            var shooter = shooters[i];
            if (shooter.NotShootBallCount > 0)
            {
                return false;
            }

            var balls = shooter.GetBalls();
            for (int b = 0; b < balls.Count; b++)
            {
                if (!balls[b].IsInHole && !balls[b].IsFailed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private LevelModel Board() =>
        LevelManager.Instance.GetCurrentLevelModel()
        ?? throw new InvalidOperationException($"level {m_level} has no board (see the log)");
}
