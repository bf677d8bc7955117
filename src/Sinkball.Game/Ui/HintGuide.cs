using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Board;
using Sinkball.Game.Core;
using Sinkball.Game.Services;
using Sinkball.Game.Tools;

namespace Sinkball.Game.Ui;

/// <summary>
/// The hint of the play screen. One rewarded video buys it for the level in play: the tutorial
/// hand then points at the next shooter of a winning order, moves on after every shot (the
/// player's own choice included), starts over from the first shot after a restart, and ends
/// when the level is won or skipped. When no winning order is left it says so and points at
/// the restart button. Every answer is read from the board as it stands, so the hand never
/// stays on a shooter already fired or on a board that is gone. While balls are on their way
/// the hand waits out of sight: a shooter fired before they land may take a hole they need.
/// </summary>
public sealed class HintGuide : Component
{
    public const string NO_WIN_TEXT = "Can't win now. Restart!";

    // Placed by the scene builder.
    public Button? hintBtn;
    public Button? restartBtn;
    public FloatingTip? noVideoTip;
    public FloatingTip? noWinTip;

    private Action<bool>? m_answer;
    private bool m_isAsked;
    private bool m_isShowing;
    private bool m_isLost;
    private bool m_isWaiting;
    private int m_level;

    /// <summary>True while a hint bought for this level shows the way.</summary>
    public bool IsShowing => m_isShowing;

    /// <summary>True from a press until its video has answered or closed.</summary>
    public bool IsAsked => m_isAsked;

    /// <summary>Whether a press may ask for a video: not while one is asked for or a hint shows.</summary>
    public bool CanAsk => !m_isAsked && !m_isShowing;

    protected override void OnCreate() => m_answer = HintCallBack;

    protected override void OnUpdate()
    {
        // A video closed before its end never answers; once the game is back from under it,
        // the hint can be asked for again.
        if (m_isAsked && !Scene.IsPaused)
        {
            m_isAsked = false;
        }

        if (m_isWaiting && m_isShowing)
        {
            var board = LevelManager.Instance.GetCurrentLevelModel();
            if (board == null || IsSettled(board))
            {
                Point();
            }
        }
    }

    /// <summary>Asks for the video; the answer may come inside this call.</summary>
    public void Ask()
    {
        if (!CanAsk)
        {
            return;
        }

        m_isAsked = true;
        var ads = AdsManager.instance;
        if (ads == null)
        {
            HintCallBack(false);
            return;
        }

        ads.ShowVideo(RewardVideoPlacement.Hint, m_answer);
    }

    public void HintCallBack(bool isSuccess)
    {
        m_isAsked = false;
        if (!isSuccess)
        {
            // No video to watch: say so over the button rather than do nothing.
            noVideoTip?.Play();
            return;
        }

        // Paid once: a second answer, or one for a level already won, shows nothing more.
        if (m_isShowing || GameManager.Instance.GetStatus() == GameStatus.LevelPassed)
        {
            return;
        }

        m_isShowing = true;
        m_isLost = false;
        m_level = GameManager.Instance.CurrentLevel;
        SetButton(false);
        Point();
    }

    /// <summary>Puts the hand where the hint points now: the next shooter to fire, the restart button, or nowhere.</summary>
    public void Point()
    {
        var ui = UIManager.Instance;
        var board = LevelManager.Instance.GetCurrentLevelModel();
        var status = GameManager.Instance.GetStatus();
        m_isWaiting = false;
        if (!m_isShowing || board == null || board.IsDestroyed || status is GameStatus.LevelPassed or GameStatus.LevelFailed)
        {
            ui.guideUI?.SetActive(false);
            return;
        }

        if (!IsSettled(board))
        {
            m_isWaiting = true;
            ui.guideUI?.SetActive(false);
            return;
        }

        var next = BoardHint.NextShooter(board);
        if (next != null)
        {
            Log.Info("hint: " + next.SceneObject.Name);
            m_isLost = false;
            var camera = Camera.Main(Scene);
            if (camera != null)
            {
                ShowHand(camera.WorldToScreenPoint(next.Transform.Position));
            }

            return;
        }

        // Every shooter fired: the balls on their way decide, there is nothing left to point at.
        if (board.GetNotShootShooter(0) == null)
        {
            ui.guideUI?.SetActive(false);
            return;
        }

        if (!m_isLost)
        {
            Log.Info("hint: no winning order left, restart");
            m_isLost = true;
            noWinTip?.Play();
        }

        if (restartBtn != null && restartBtn.SceneObject.ActiveInHierarchy)
        {
            var rect = restartBtn.GetComponent<RectTransform>()!.ScreenRect;
            ShowHand(new Vector3(rect.X + (rect.Width / 2f), rect.Y + (rect.Height * 0.3f), 0f));
        }
        else
        {
            ui.guideUI?.SetActive(false);
        }
    }

    /// <summary>A new board is being set up: the same level keeps its hint (a restart), another level ends it.</summary>
    public void OnReset()
    {
        if (m_isShowing && m_level != GameManager.Instance.CurrentLevel)
        {
            End();
        }

        m_isLost = false;
        m_isWaiting = false;
    }

    /// <summary>The level is won or skipped: the hint has done its work.</summary>
    public void End()
    {
        m_isShowing = false;
        m_isLost = false;
        m_isWaiting = false;
        SetButton(true);
    }

    /// <summary>Every ball of every fired shooter lies in a hole (one that rolled off ends the level anyway).</summary>
    public static bool IsSettled(LevelModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var shooters = board.Shooters;
        for (int s = 0; s < shooters.Count; s++)
        {
            if (!shooters[s].IsShooted)
            {
                continue;
            }

            var balls = shooters[s].GetBalls();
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

    private void ShowHand(Vector3 screenPoint)
    {
        var ui = UIManager.Instance;
        ui.guideUI?.SetActive(true);
        if (ui.guideHand != null)
        {
            ui.guideHand.Transform.Position = screenPoint;
        }
    }

    private void SetButton(bool interactable)
    {
        // Greyed while its hint shows, so a player sees it is in use rather than broken.
        if (hintBtn != null)
        {
            hintBtn.Interactable = interactable;
        }
    }
}
