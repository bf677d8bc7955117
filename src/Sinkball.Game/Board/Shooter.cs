using System.Collections;
using System.Numerics;
using Sinkball.Engine.Logging;
using Sinkball.Engine.Paths;
using Sinkball.Engine.Rendering;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;

namespace Sinkball.Game.Board;

/// <summary>A shooter on the board: its balls wait in it until a tap fires them along its path.</summary>
public sealed class Shooter : Component
{
    public const string BALL_PATH = BoardPrefabs.BALL;

    public Transform? ballParent;
    public Transform? buttonTransform;
    public Text3D? ballCountText;
    public int ballCount;
    public Spline? _pathSpline;

    private int m_notShootBallCount = 1;
    private bool m_isShooted;
    private readonly List<Ball> m_ballList = new();
    private LevelModel? m_levelModel;

    // Made with the shooter and played by the tap, so that firing makes nothing.
    private RoutineHandle? m_shootRoutine;
    private Tween? m_pressTween;

    public bool IsShooted => m_isShooted;

    public int NotShootBallCount => m_notShootBallCount;

    /// <summary>The board the shooter stands on, once the board has indexed it.</summary>
    public LevelModel? LevelModel => m_levelModel;

    protected override void OnCreate()
    {
        m_isShooted = false;
        m_notShootBallCount = ballCount;
        UpdateInfoUI();
        CreateBalls();
        m_shootRoutine = PrepareRoutine(ShootIEnumerator());
        m_pressTween = buttonTransform?.TweenLocalZ(0.84f, 0.5f).Paused();
        if (_pathSpline != null && ballParent != null && _pathSpline.ControlPointCount > 0)
        {
            _pathSpline.ControlPoints[0].Position = ballParent.Position;
        }
    }

    protected override void OnStart()
    {
        if (buttonTransform != null)
        {
            buttonTransform.Rotation = Engine.Scenes.EulerMath.FromEuler(-90f, 0f, 90f);
        }
    }

    public void SetLevelModel(LevelModel levelModel) => m_levelModel = levelModel;

    public List<Ball> GetBalls() => m_ballList;

    public void Shoot()
    {
        if (m_isShooted)
        {
            return;
        }

        Log.Info("发射");
        m_isShooted = true;
        StartRoutine(m_shootRoutine ?? PrepareRoutine(ShootIEnumerator()));
        m_pressTween?.Restart();
        m_levelModel?.Shoot(this);
    }

    private void UpdateInfoUI()
    {
        if (ballCountText == null)
        {
            return;
        }

        if (m_notShootBallCount != 0)
        {
            ballCountText.SceneObject.SetActive(true);
            ballCountText.SetNumber(m_notShootBallCount);
        }
        else
        {
            ballCountText.SceneObject.SetActive(false);
        }
    }

    private void CreateBalls()
    {
        for (int i = 0; i < m_notShootBallCount; i++)
        {
            var obj = Scene.Instantiate(BALL_PATH, ballParent);
            obj.Transform.LocalPosition = Vector3.Zero;
            var ball = obj.GetComponent<Ball>()
                ?? throw new InvalidOperationException($"template '{BALL_PATH}' has no ball");
            ball.SetShooter(this);
            m_ballList.Add(ball);
            obj.SetActive(i == 0);
        }
    }

    private IEnumerator ShootIEnumerator()
    {
        foreach (var ball in m_ballList)
        {
            ball.SceneObject.SetActive(true);
            ball.Shoot(_pathSpline!);
            m_notShootBallCount--;
            UpdateInfoUI();
            yield return Wait.Seconds(0.4f);
        }
    }
}
