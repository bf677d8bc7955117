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

    /// <summary>Where the button stands before the shooter is fired, on its body.</summary>
    public static readonly Vector3 BUTTON_UP = new(0, 0, 1.0f);

    /// <summary>How far the button sinks (its local z) when the shooter fires.</summary>
    public const float BUTTON_DOWN_Z = 0.84f;

    private static readonly Quaternion s_buttonRotation = Engine.Scenes.EulerMath.FromEuler(-90f, 0f, 90f);

    public Transform? ballParent;
    public Transform? buttonTransform;
    public Text3D? ballCountText;
    public int ballCount;
    public Spline? _pathSpline;

    private int m_notShootBallCount = 1;
    private bool m_isShooted;
    private readonly List<Ball> m_ballList = new();
    private LevelModel? m_levelModel;

    // Made with the shooter and played by the tap, so that firing makes nothing; a shooter built
    // again for a new board plays them again.
    private RoutineHandle? m_shootRoutine;
    private Tween? m_pressTween;
    private readonly Func<int, object?> m_shootStep;

    public Shooter() => m_shootStep = ShootStep;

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
        m_shootRoutine = PrepareRoutine(new SteppedRoutine(m_shootStep));
        m_pressTween = buttonTransform?.TweenLocalZ(BUTTON_DOWN_Z, 0.5f).Paused();
        PlacePathStart();
    }

    protected override void OnStart()
    {
        if (buttonTransform != null)
        {
            buttonTransform.Rotation = s_buttonRotation;
        }
    }

    /// <summary>
    /// A shooter taken again for a new board, its fields set: what its creation and start do for
    /// a new one. Nothing of the board before stays: not its firing, its sunk button, its balls.
    /// </summary>
    internal void Reuse()
    {
        StopRoutine(m_shootRoutine);
        m_pressTween?.Kill();
        if (buttonTransform != null)
        {
            buttonTransform.LocalPosition = BUTTON_UP;
            buttonTransform.Rotation = s_buttonRotation;
        }

        m_levelModel = null;
        m_isShooted = false;
        m_notShootBallCount = ballCount;
        UpdateInfoUI();
        CreateBalls();
        if (m_shootRoutine != null)
        {
            Scene.Routines.Rearm(m_shootRoutine);
        }

        PlacePathStart();
    }

    /// <summary>The balls go back to the board pool with the shooter; the list is refilled when it is built again.</summary>
    internal void ReleaseBalls(BoardPool pool)
    {
        for (int i = 0; i < m_ballList.Count; i++)
        {
            pool.PutBall(m_ballList[i]);
        }

        m_ballList.Clear();
    }

    private void PlacePathStart()
    {
        if (_pathSpline != null && ballParent != null && _pathSpline.ControlPointCount > 0)
        {
            _pathSpline.ControlPoints[0].Position = ballParent.Position;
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
        StartRoutine(m_shootRoutine ?? PrepareRoutine(new SteppedRoutine(m_shootStep)));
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
        // Balls of boards before are taken first; the board pool keeps them dressed in the skin in use.
        var pool = BoardPool.Of(Scene);
        m_ballList.Clear();
        m_ballList.EnsureCapacity(m_notShootBallCount);
        for (int i = 0; i < m_notShootBallCount; i++)
        {
            var ball = pool.TakeBall(ballParent);
            if (ball != null)
            {
                ball.Reuse();
            }
            else
            {
                var made = Scene.Instantiate(BALL_PATH, ballParent);
                ball = made.GetComponent<Ball>()
                    ?? throw new InvalidOperationException($"template '{BALL_PATH}' has no ball");
            }

            var obj = ball.SceneObject;
            obj.Transform.LocalPosition = Vector3.Zero;
            ball.SetShooter(this);
            m_ballList.Add(ball);
            obj.SetActive(i == 0);
        }
    }

    /// <summary>Step k of the firing: ball k leaves, and the next one 0.4 s later.</summary>
    private object? ShootStep(int k)
    {
        if (k >= m_ballList.Count)
        {
            return null;
        }

        var ball = m_ballList[k];
        ball.SceneObject.SetActive(true);
        ball.Shoot(_pathSpline!);
        m_notShootBallCount--;
        UpdateInfoUI();
        return s_betweenBalls;
    }

    private static readonly WaitForSeconds s_betweenBalls = Wait.Seconds(0.4f);
}
