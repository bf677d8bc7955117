using Sinkball.Engine.Logging;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Storage;
using Sinkball.Engine.Tweens;
using Sinkball.Game.Audio;
using Sinkball.Game.Board;
using Sinkball.Game.Economy;
using Sinkball.Game.Services;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Core;

/// <summary>Runs the play of the current board: its state, the ball count, pass, fail, next level and restart.</summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public int fullInBallCount;
    private GameStatus m_gameStatus;

    // The level being played, counted from 1; reloaded from the saved level whenever the game
    // data is reset, raised when a level is passed.
    private int m_currentLevel = 1;
    private readonly List<Sequence> m_ballSequenceList = new();

    // The win's bobbing columns, made with the board so that the win itself makes nothing.
    private readonly List<int> m_columnKeys = new();
    private RoutineHandle? m_celebrate;
    private static readonly WaitForSeconds s_betweenColumns = Wait.Seconds(0.3f);

    /// <summary>True on the levels that show the tutorial hand (1 to <see cref="GameConfig.GUIDE_LEVEL"/>).</summary>
    public static bool IsNeedGuide => Instance.m_currentLevel <= GameConfig.GUIDE_LEVEL;

    /// <summary>The level being played, counted from 1.</summary>
    public int CurrentLevel => m_currentLevel;

    /// <summary>The celebration sequences now bobbing (for tests and tools).</summary>
    public IReadOnlyList<Sequence> BallSequences => m_ballSequenceList;

    protected override void OnCreate() => ResetData();

    protected override void OnStart() => CreateSetup();

    public void ResetData()
    {
        m_currentLevel = DataManager.Level;
        m_gameStatus = GameStatus.Idle;
        fullInBallCount = 0;
    }

    public void CreateSetup()
    {
        LevelManager.Instance.CreateLevel(m_currentLevel);
        CorvaneHub.PrepareLevel(m_currentLevel);
        var board = LevelManager.Instance.GetCurrentLevelModel();
        m_celebrate ??= PrepareRoutine(new SteppedRoutine(CelebrateStep));
        int columns = board?.ColumnCount ?? 0;
        m_columnKeys.EnsureCapacity(columns);
        m_ballSequenceList.EnsureCapacity(columns);
        UIManager.Instance.UpdateGuideUI(IsNeedGuide, board?.GetNotShootShooter(0));
    }

    public void StartGame()
    {
        m_gameStatus = GameStatus.Playing;
        UIManager.Instance.StartGame();
        CorvaneHub.OnGameStarted(m_currentLevel);
    }

    public void FullInBall()
    {
        fullInBallCount++;
        var board = LevelManager.Instance.GetCurrentLevelModel();
        // Once passed (a skipped level whose balls are still rolling) the last drop passes nothing again.
        if (board != null && fullInBallCount >= board.TotalBallCount && m_gameStatus != GameStatus.LevelPassed)
        {
            Log.Info("过关");
            LevelPassed();
        }
    }

    public void LevelPassed()
    {
        Log.Info("通过关卡");
        m_gameStatus = GameStatus.LevelPassed;
        UIManager.Instance.LevelPassed();
        int levelPlayed = m_currentLevel;

        // The new level and the reward (step 8) reach the store together, in one transaction, when this call ends.
        using var save = PlayerPrefs.BeginBatch();
        m_currentLevel = Math.Min(m_currentLevel, int.MaxValue - 1) + 1;
        DataManager.Level = m_currentLevel;
        var celebrate = m_celebrate ??= PrepareRoutine(new SteppedRoutine(CelebrateStep));
        StopRoutine(celebrate);
        Scene.Routines.Rearm(celebrate);
        StartRoutine(celebrate);
        AudioManager.Instance.PlayOneShot(AudioClips.WIN);
        CorvaneHub.OnGameFinished(levelPlayed, true);
        CoinManager.Instance.AddCoin(Constants.LEVEL_PASSED_COIN, false, false);
    }

    public void LevelFailed()
    {
        // Only a game in play is lost, and only once: the later balls of the same shot, or balls
        // still rolling after a skipped level, change nothing.
        if (m_gameStatus != GameStatus.Playing)
        {
            return;
        }

        m_gameStatus = GameStatus.LevelFailed;
        UIManager.Instance.LevelFailed();
        CorvaneHub.OnGameFinished(m_currentLevel, false);
    }

    public void NextLevel()
    {
        Reset();
        CreateSetup();
        UIManager.Instance.Reset();
    }

    public void Restart()
    {
        if (m_gameStatus == GameStatus.Playing)
        {
            CorvaneHub.OnGameFinished(m_currentLevel, false);
        }

        Reset();
        CreateSetup();
    }

    public void Reset()
    {
        StopAllRoutines();
        if (m_ballSequenceList.Count > 0)
        {
            foreach (var sequence in m_ballSequenceList)
            {
                sequence.Kill();
            }

            m_ballSequenceList.Clear();
        }

        ResetData();
        UIManager.Instance.Reset();
    }

    public GameStatus GetStatus() => m_gameStatus;

    public bool IsPlaying() => m_gameStatus == GameStatus.Playing;

    /// <summary>Step k of the win's wave: the k-th filled column from the left starts to bob, the next 0.3 s later.</summary>
    private object? CelebrateStep(int k)
    {
        var columns = LevelManager.Instance.GetCurrentLevelModel()?.GetBallColumDict();
        if (columns == null || columns.Count == 0)
        {
            return null;
        }

        var keys = m_columnKeys;
        if (k == 0)
        {
            keys.Clear();

            // The pairs, not Keys: a dictionary makes its key collection the first time it is asked.
            foreach (var pair in columns)
            {
                keys.Add(pair.Key);
            }

            keys.Sort();
        }

        if (k >= keys.Count || !columns.TryGetValue(keys[k], out var column) || column == null || column.IsDestroyed)
        {
            return null;
        }

        var sequence = column.Bob;
        sequence.Restart();
        m_ballSequenceList.Add(sequence);
        return s_betweenColumns;
    }
}
