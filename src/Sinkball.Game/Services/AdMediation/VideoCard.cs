using System.Numerics;
using Sinkball.Engine.Input;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Ui;
using static Sinkball.Game.Ui.UiKit;

namespace Sinkball.Game.Services.AdMediation;

/// <summary>
/// The full-window card a stand-in rewarded video plays on: its title, a short looping
/// animation of our own (balls rolling from a shooter into a row of holes), a countdown with a
/// progress bar, and a close button, which Esc presses too. While it shows, the game is paused
/// as when the window loses focus and the game clock stands still; both come back in the frame
/// after the card closes. The card runs on real time.
/// </summary>
public sealed class VideoCard
{
    public const int SORTING_ORDER = 1000;
    public const string CAPTION = "Watch to the end to earn your reward";

    private const float LOOP_SECONDS = 3.6f;
    private const float SHOOTER_X = -330f;
    private const float ROW_Y = 40f;
    private const float BALL_SPEED = 700f;
    private const float DROP_SECONDS = 0.2f;
    private const float FADE_SECONDS = 0.35f;
    private const float PROGRESS_WIDTH = 900f;
    private const float PROGRESS_HEIGHT = 26f;

    private static readonly float[] s_holeX = [-150f, 15f, 180f, 345f];
    private static readonly Vector4[] s_ballColors =
    [
        Hex(0xFF8A80), Hex(0x6FA8FF), Hex(0x7EDDB5), Hex(0xFFD966),
    ];

    private static readonly Vector4 s_backdrop = Hex(0x172036);
    private static readonly Vector4 s_chip = Hex(0xFFFFFF, 0.14f);
    private static readonly Vector4 s_softLight = Hex(0xB4C4E6);
    private static readonly Vector4 s_screen = Hex(0xDCEEFB);
    private static readonly Vector4 s_track = Hex(0xBFD3EA);
    private static readonly Vector4 s_hole = Hex(0x2B3550);
    private static readonly Vector4 s_rim = Hex(0xFFFFFF, 0.9f);
    private static readonly Vector4 s_shooter = Hex(0xFF7A6B);

    private readonly Scene m_scene;
    private readonly HouseAdAgent m_agent;
    private readonly SceneObject m_root;
    private readonly UiText m_countdown;
    private readonly UiText m_shooterCount;
    private readonly RectTransform m_progress;
    private readonly UiImage[] m_balls = new UiImage[4];
    private readonly UiImage[] m_glows = new UiImage[4];
    private float m_length;
    private float m_elapsed;
    private float m_savedTimeScale = 1f;
    private bool m_showing;
    private bool m_resumePending;
    private int m_closedInFrame;

    private VideoCard(Scene scene, HouseAdAgent agent, SceneObject root, UiText countdown, UiText shooterCount, RectTransform progress, Button close)
    {
        m_scene = scene;
        m_agent = agent;
        m_root = root;
        m_countdown = countdown;
        m_shooterCount = shooterCount;
        m_progress = progress;
        CloseButton = close;
    }

    public bool IsShowing => m_showing;

    /// <summary>Whole seconds left on the countdown, as shown.</summary>
    public int SecondsShown => (int)MathF.Ceiling(MathF.Max(0f, m_length - m_elapsed));

    /// <summary>The card's top object (with its canvas); inactive while no video plays.</summary>
    public SceneObject Root => m_root;

    public Button CloseButton { get; }

    /// <summary>The picture the animation plays in; a click on it is reported as a click on the ad.</summary>
    public Button Picture { get; private set; } = null!;

    /// <summary>Builds the card, hidden, under the agent's object.</summary>
    internal static VideoCard Build(SceneObject parent, HouseAdAgent agent)
    {
        var s = parent.Scene;

        // The card's buttons need pointer routing even in a scene with no interface of its own.
        if (EventSystem.Current(s) == null)
        {
            s.CreateObject("EventSystem", parent.Transform).AddComponent<EventSystem>();
        }

        var root = s.CreateObject("VideoCard", parent.Transform);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = HudBuilder.REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = HudBuilder.MATCH_WIDTH_OR_HEIGHT;
        root.AddComponent<ScreenScaler>();
        var t = root.Transform;

        // The backdrop takes every tap, so nothing under the card can be pressed.
        Card(Stretch(s, "Backdrop", t), s_backdrop, 0f);

        var bubble = Node(s, "Countdown", t, TopLeft, new Vector2(48f, 52f), new Vector2(124f, 124f));
        Card(bubble, s_chip, 62f).RaycastTarget = false;
        var countdown = Label(s, "Seconds", bubble.Transform, "5", Middle, Vector2.Zero, new Vector2(124f, 124f), 60f, HudLook.White);

        VideoCard? card = null;
        var close = RoundButton(s, "CloseButton", t, TopRight, new Vector2(-48f, 52f), 124f, s_chip, "Textures/UI/Close", HudLook.White, () => card?.Close(false), out _);

        Label(s, "Kind", t, "REWARDED VIDEO", Top, new Vector2(0f, 92f), new Vector2(560f, 70f), 40f, s_softLight);
        // The title stays with the picture, on tall and wide windows alike.
        var title = Label(s, "Title", t, "Sinkball", Middle, new Vector2(0f, -520f), new Vector2(900f, 150f), 124f, HudLook.White);
        title.OutlineColor = s_shooter;
        title.Outline = 6f;
        Label(s, "Tagline", t, "Every ball finds its hole", Middle, new Vector2(0f, -405f), new Vector2(900f, 80f), 52f, s_softLight);

        var screen = Node(s, "Picture", t, Middle, new Vector2(0f, 70f), new Vector2(900f, 820f));
        Card(screen, s_screen, 64f);
        var picture = screen.AddComponent<Button>();
        picture.Clicked += agent.OnCardClicked;
        var p = screen.Transform;
        Label(s, "Level", p, "LEVEL 1", Top, new Vector2(0f, 70f), new Vector2(600f, 90f), 60f, HudLook.Ink);
        Card(Node(s, "Track", p, Middle, new Vector2(10f, ROW_Y), new Vector2(700f, 44f)), s_track, 22f).RaycastTarget = false;

        var glows = new UiImage[4];
        for (int i = 0; i < s_holeX.Length; i++)
        {
            var at = new Vector2(s_holeX[i], ROW_Y);
            glows[i] = Icon(s, "Glow", p, CIRCLE, Middle, at, 182f, WithAlpha(HudLook.Gold, 0f));
            Icon(s, "Rim", p, CIRCLE, Middle, at, 148f, s_rim);
            Icon(s, "Hole", p, CIRCLE, Middle, at, 116f, s_hole);
        }

        var shooter = Node(s, "Shooter", p, Middle, new Vector2(SHOOTER_X, ROW_Y), new Vector2(170f, 170f));
        Card(shooter, s_shooter, 44f).RaycastTarget = false;
        var count = Label(s, "Count", shooter.Transform, "4", Middle, Vector2.Zero, new Vector2(170f, 170f), 76f, HudLook.White);

        var balls = new UiImage[4];
        for (int i = 0; i < balls.Length; i++)
        {
            balls[i] = Icon(s, "Ball", p, CIRCLE, Middle, new Vector2(SHOOTER_X, ROW_Y), 104f, WithAlpha(s_ballColors[i], 0f));
        }

        Label(s, "Hint", p, "Tap a shooter. Fill every hole.", Bottom, new Vector2(0f, -80f), new Vector2(840f, 80f), 48f, HudLook.SoftInk);

        var bar = Node(s, "Progress", t, Middle, new Vector2(0f, 560f), new Vector2(PROGRESS_WIDTH, PROGRESS_HEIGHT));
        Card(bar, s_chip, PROGRESS_HEIGHT / 2f).RaycastTarget = false;
        var fill = Node(s, "Fill", bar.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, PROGRESS_HEIGHT));
        Card(fill, HudLook.Go, PROGRESS_HEIGHT / 2f).RaycastTarget = false;
        Label(s, "Caption", t, CAPTION, Middle, new Vector2(0f, 650f), new Vector2(960f, 80f), 46f, s_softLight);

        card = new VideoCard(s, agent, root, countdown, count, fill.GetComponent<RectTransform>()!, close) { Picture = picture };
        Array.Copy(balls, card.m_balls, balls.Length);
        Array.Copy(glows, card.m_glows, glows.Length);
        return card;
    }

    /// <summary>Opens the card for a video of this length and pauses the game under it.</summary>
    public void Show(float seconds)
    {
        m_length = MathF.Max(seconds, 0.01f);
        m_elapsed = 0f;
        m_showing = true;
        if (m_resumePending)
        {
            // Closed and opened again before the game came back: it simply stays paused.
            m_resumePending = false;
        }
        else
        {
            m_savedTimeScale = m_scene.Time.TimeScale;
        }

        m_scene.Time.TimeScale = 0f;
        m_scene.SetPaused(true);
        m_root.SetActive(true);
        Animate();
    }

    /// <summary>Every frame, from the agent: the countdown, the picture, Esc, and the resume after a close.</summary>
    internal void Tick()
    {
        if (m_resumePending && m_scene.Time.FrameCount > m_closedInFrame)
        {
            m_resumePending = false;
            m_scene.Time.TimeScale = m_savedTimeScale;
            m_scene.SetPaused(false);
        }

        if (!m_showing)
        {
            return;
        }

        // The window came back into focus while the video plays: the game stays paused until it ends.
        if (!m_scene.IsPaused)
        {
            m_scene.SetPaused(true);
        }

        if (m_scene.Input.WasKeyPressed(Key.Escape))
        {
            CloseButton.Press();
            return;
        }

        m_elapsed += m_scene.Time.UnscaledDeltaTime;
        if (m_elapsed >= m_length)
        {
            m_elapsed = m_length;
            Animate();
            Close(true);
            return;
        }

        Animate();
    }

    private void Close(bool watched)
    {
        if (!m_showing)
        {
            return;
        }

        m_showing = false;
        m_root.SetActive(false);
        m_resumePending = true;
        m_closedInFrame = m_scene.Time.FrameCount;
        m_agent.OnCardFinished(watched);
    }

    private void Animate()
    {
        m_countdown.SetNumber(SecondsShown);
        var size = m_progress.SizeDelta;
        size.X = PROGRESS_WIDTH * (m_elapsed / m_length);
        m_progress.SizeDelta = size;

        float t = m_elapsed % LOOP_SECONDS;
        float fade = MathF.Min(1f, MathF.Max(0f, (LOOP_SECONDS - t) / FADE_SECONDS));
        int launched = 0;
        int settled = 0;
        float lastSettle = 0f;
        for (int i = 0; i < m_balls.Length; i++)
        {
            float launch = 0.3f + (0.4f * i);
            float arrive = launch + ((s_holeX[i] - SHOOTER_X) / BALL_SPEED);
            var ball = m_balls[i];
            var color = s_ballColors[i];
            float scale = 1f;
            float x = SHOOTER_X;
            float y = ROW_Y;
            float alpha = 0f;
            if (t >= launch)
            {
                launched++;
                alpha = fade;
                if (t < arrive)
                {
                    x = SHOOTER_X + ((t - launch) * BALL_SPEED);
                    y = ROW_Y - (10f * MathF.Abs(MathF.Sin((t - launch) * 14f)));
                }
                else
                {
                    x = s_holeX[i];
                    float drop = MathF.Min(1f, (t - arrive) / DROP_SECONDS);
                    scale = 1f - (0.28f * drop);
                    color *= new Vector4(1f - (0.3f * drop), 1f - (0.3f * drop), 1f - (0.3f * drop), 1f);
                    if (drop >= 1f)
                    {
                        settled++;
                        lastSettle = arrive + DROP_SECONDS;
                    }
                }
            }

            ball.RectTransform.AnchoredPosition = new Vector2(x, y);
            ball.Transform.LocalScale = new Vector3(scale, scale, 1f);
            color.W = alpha;
            ball.Color = color;
        }

        m_shooterCount.SetNumber(m_balls.Length - launched);

        // Every hole filled: the row glows gold until the loop starts again.
        float glow = settled == m_balls.Length ? MathF.Min(1f, (t - lastSettle) / 0.2f) * 0.6f * fade : 0f;
        for (int i = 0; i < m_glows.Length; i++)
        {
            m_glows[i].Color = WithAlpha(HudLook.Gold, glow);
        }
    }

    private static Vector4 WithAlpha(Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);

    private static Vector4 Hex(uint rgb, float alpha = 1f) => new(
        ((rgb >> 16) & 0xFF) / 255f,
        ((rgb >> 8) & 0xFF) / 255f,
        (rgb & 0xFF) / 255f,
        alpha);
}
