using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Board.LevelFiles;
using Sinkball.Game.Core;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Tools;

/// <summary>
/// Plays the game by itself and wins every level, for the quality runs (crash trials, soak):
/// taps the shooters of the board in a winning order (the solver's search, from the board's file), each
/// once the balls before it have settled, then presses NEXT on the win screen. Every tap goes
/// through the scene's pointer input, as a player's would, pressed in one frame and released in
/// the next. Call <see cref="BeforeStep"/> before each step of the scene.
/// </summary>
public sealed class AutoPlayer
{
    // A tap that did not fire its shooter (it landed on something else) is tried again after this.
    private const int RETAP_FRAMES = 30;

    private readonly Scene m_scene;

    // The order of the board in play only: a restart finds it, and a long run does not keep one a board.
    private int m_orderEntry = -1;
    private LevelModel? m_board;
    private int m_boardNumber;
    private string m_order = string.Empty;
    private int m_next;
    private Shooter? m_fired;
    private int m_framesSinceTap;
    private bool m_releasePending;
    private Vector2 m_pressPoint;
    private bool m_nextPressed;

    public AutoPlayer(Scene scene) => m_scene = scene;

    /// <summary>Levels passed so far.</summary>
    public int LevelsWon { get; private set; }

    /// <summary>Raised when a new board is in play, with its level number.</summary>
    public event Action<int>? BoardStarted;

    public void BeforeStep()
    {
        var input = m_scene.Input;
        if (m_releasePending)
        {
            input.QueuePointerUp(m_pressPoint.X, m_pressPoint.Y);
            m_releasePending = false;
            return;
        }

        var board = LevelManager.Instance.GetCurrentLevelModel();
        if (board == null || board.IsDestroyed)
        {
            return;
        }

        if (board != m_board || LevelManager.Instance.BoardsBuilt != m_boardNumber)
        {
            StartBoard(board);
        }

        switch (GameManager.Instance.GetStatus())
        {
            case GameStatus.Idle:
            case GameStatus.Playing:
                FireNext(board);
                break;
            case GameStatus.LevelPassed:
                PressNext();
                break;
            case GameStatus.LevelFailed:
                // Never in a winning order; said once, and the level is tried again.
                Log.Error($"autoplay lost level {GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture)} with the order {m_order}");
                GameManager.Instance.Restart();
                break;
        }
    }

    private void StartBoard(LevelModel board)
    {
        m_board = board;
        m_boardNumber = LevelManager.Instance.BoardsBuilt;
        m_order = OrderFor(LevelManager.Instance.GetLevelData(GameManager.Instance.CurrentLevel).Level);
        m_next = 0;
        m_fired = null;
        m_nextPressed = false;
        BoardStarted?.Invoke(GameManager.Instance.CurrentLevel);
    }

    private void FireNext(LevelModel board)
    {
        if (m_fired != null)
        {
            m_framesSinceTap++;
            if (!m_fired.IsShooted)
            {
                if (m_framesSinceTap >= RETAP_FRAMES)
                {
                    Tap(m_fired);
                }

                return;
            }

            if (!Settled(m_fired))
            {
                return;
            }
        }

        if (m_next >= m_order.Length)
        {
            return;
        }

        string name = "Shooter_" + m_order[m_next];
        foreach (var shooter in board.Shooters)
        {
            if (shooter.SceneObject.Name == name)
            {
                m_next++;
                m_fired = shooter;
                Tap(shooter);
                return;
            }
        }

        throw new InvalidOperationException($"autoplay: no {name} on the board of level {GameManager.Instance.CurrentLevel}");
    }

    private void PressNext()
    {
        var ui = UIManager.Instance;
        var next = ui.nextLevelBtn;
        if (m_nextPressed || next == null || !next.Interactable || !next.SceneObject.ActiveInHierarchy || ui.IsNextLevelAnimationPlaying)
        {
            return;
        }

        m_nextPressed = true;
        LevelsWon++;
        var rect = next.GetComponent<RectTransform>()!.ScreenRect;
        Press(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
    }

    private void Tap(Shooter shooter)
    {
        var camera = Camera.Main(m_scene) ?? throw new InvalidOperationException("autoplay: no camera");
        var point = camera.WorldToScreenPoint(shooter.Transform.Position + new Vector3(0f, 0.6f, 0f));
        m_framesSinceTap = 0;
        Press(new Vector2(point.X, point.Y));
    }

    private void Press(Vector2 point)
    {
        m_pressPoint = point;
        m_scene.Input.QueuePointerDown(point.X, point.Y);
        m_releasePending = true;
    }

    private string OrderFor(int entry)
    {
        if (entry == m_orderEntry)
        {
            return m_order;
        }

        string resource = LevelTemplates.FILE_PREFIX + entry.ToString(CultureInfo.InvariantCulture);
        string text = m_scene.Resources.LoadText(resource, ".json")
            ?? throw new InvalidOperationException($"autoplay: no level file {resource}.json");
        var level = LevelFileParser.Parse(text, resource + ".json");
        var winning = LevelSolver.Search(level).FirstWinningOrder
            ?? throw new InvalidOperationException($"autoplay: level {entry} cannot be won");
        var ids = new char[winning.Count];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = level.Shooters[winning[i]].Id;
        }

        m_orderEntry = entry;
        return new string(ids);
    }

    private static bool Settled(Shooter shooter)
    {
        if (shooter.NotShootBallCount > 0)
        {
            return false;
        }

        foreach (var ball in shooter.GetBalls())
        {
            if (!ball.IsInHole && !ball.IsFailed)
            {
                return false;
            }
        }

        return true;
    }
}
