using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Tools;
using Sinkball.Game.Ui;

namespace Sinkball.Bench;

/// <summary>
/// A level played through as a player plays it, twice: won (each shooter fired, in a winning
/// order, once the balls before have settled; the win's columns bob; NEXT sends the coins up)
/// and lost (every shooter fired at once), after one such round to warm everything up. Each
/// frame is labelled with what happened in it, so the frames that build a board (the next
/// level, a restart) can be told apart from the frames of play.
/// </summary>
internal sealed class WholeLevelTimeline : IFrameTimeline
{
    private const int PauseFrames = 30;
    private const int WinFrames = 90;
    private const int FrameLimit = 60 * 120;

    private readonly int m_level;
    private readonly List<string> m_order;
    private readonly List<string> m_fireLabels;
    private int m_round;
    private Step m_step = Step.Settle;
    private int m_next;
    private int m_countdown = PauseFrames;
    private LevelModel? m_board;
    private int m_boardNumber;

    public WholeLevelTimeline(int level, LevelFile file)
    {
        m_level = level;
        var win = LevelSolver.Solve(file).FirstWinningOrder
            ?? throw new InvalidOperationException($"level {level} has no winning order");
        m_order = win.Shooters.Select(i => "Shooter_" + file.Shooters[i].Id).ToList();
        m_fireLabels = win.Shooters.Select(i => "fire " + file.Shooters[i].Id).ToList();
    }

    /// <summary>The winning order played, by shooter letters.</summary>
    public string Order => string.Concat(m_fireLabels.Select(l => l[^1]));

    private enum Step
    {
        Settle,
        FireInOrder,
        Won,
        Coins,
        LoseAll,
        Lost,
        Restarted,
    }

    /// <summary>In round 0, which builds each board for the first time; the boards built after it are built from kept pieces.</summary>
    public bool WarmingUp => m_round == 0;

    /// <summary>
    /// Bytes the bench itself allocated in the frame about to be stepped (its own write of the
    /// level to play to the store), to be taken off that frame's figure: they are not the game's.
    /// </summary>
    public long BenchBytes { get; private set; }

    /// <summary>Round 0 warms up; rounds 1 (won) and 2 (lost) are measured.</summary>
    public bool Measuring => m_round >= 1 && m_step != Step.Settle && !Done;

    public bool Done { get; private set; }

    public int Balls { get; private set; }

    /// <summary>What the bench does in the frame about to be stepped: a shooter fired, NEXT pressed, or only "play".</summary>
    public string Label { get; private set; } = "start";

    public void BeforeStep(int frame)
    {
        if (frame > FrameLimit)
        {
            throw new InvalidOperationException($"level {m_level} was not played through in {FrameLimit} frames (step {m_step}, round {m_round})");
        }

        Label = "play";
        BenchBytes = 0;
        var board = LevelManager.Instance.GetCurrentLevelModel();
        switch (m_step)
        {
            case Step.Settle:
                if (--m_countdown == 0)
                {
                    m_board = board;
                    m_boardNumber = LevelManager.Instance.BoardsBuilt;
                    m_next = 0;
                    m_step = Step.FireInOrder;
                }

                break;
            case Step.FireInOrder:
                if (GameManager.Instance.GetStatus() == GameStatus.LevelPassed && AllSettled())
                {
                    m_countdown = WinFrames;
                    m_step = Step.Won;
                }
                else if (m_next < m_order.Count && AllSettled())
                {
                    Fire(m_next++);
                }

                break;
            case Step.Won:
                if (--m_countdown == 0)
                {
                    Label = "NEXT pressed";
                    UIManager.Instance.OnBtnNextLevel();
                    m_step = Step.Coins;
                }

                break;
            case Step.Coins:
                if (LevelManager.Instance.BoardsBuilt != m_boardNumber)
                {
                    // The coins are up and the next board was built in the frame just shown: back to the level measured.
                    SetLevel();
                    GameManager.Instance.Restart();
                    m_board = LevelManager.Instance.GetCurrentLevelModel();
                    m_boardNumber = LevelManager.Instance.BoardsBuilt;
                    m_countdown = PauseFrames;
                    m_step = Step.LoseAll;
                }

                break;
            case Step.LoseAll:
                if (--m_countdown == 0)
                {
                    Label = "every shooter fired";
                    GameManager.Instance.StartGame();
                    // By index: a foreach over the list's interface would box its enumerator, the bench's own garbage.
                    var shooters = m_board!.Shooters;
                    for (int i = 0; i < shooters.Count; i++)
                    {
                        shooters[i].Shoot();
                    }

                    m_step = Step.Lost;
                }

                break;
            case Step.Lost:
                if (AllSettled())
                {
                    m_countdown = PauseFrames;
                    m_step = Step.Restarted;
                }

                break;
            case Step.Restarted:
                if (--m_countdown == 0)
                {
                    SetLevel();
                    GameManager.Instance.Restart();
                    m_round++;
                    Done = m_round > 1;
                    m_countdown = PauseFrames;
                    m_step = Step.Settle;
                }

                break;
        }
    }

    private void SetLevel()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        DataManager.Level = m_level;
        BenchBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Fire(int index)
    {
        Shooter? shooter = null;
        var shooters = m_board!.Shooters;
        for (int i = 0; i < shooters.Count; i++)
        {
            if (shooters[i].SceneObject.Name == m_order[index])
            {
                shooter = shooters[i];
            }
        }

        if (shooter == null)
        {
            throw new InvalidOperationException($"no {m_order[index]} on level {m_level}");
        }

        if (index == 0)
        {
            GameManager.Instance.StartGame();
        }

        Label = m_fireLabels[index];
        shooter.Shoot();
        Balls += m_round == 1 ? shooter.ballCount : 0;
    }

    private bool AllSettled()
    {
        if (m_board == null || m_board.IsDestroyed)
        {
            return true;
        }

        foreach (var shooter in m_board.Shooters)
        {
            if (shooter.IsShooted && shooter.NotShootBallCount > 0)
            {
                return false;
            }

            foreach (var ball in shooter.GetBalls())
            {
                if (shooter.IsShooted && !ball.IsInHole && !ball.IsFailed)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
