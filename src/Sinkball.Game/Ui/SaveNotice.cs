using System.Collections;
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;
using static Sinkball.Game.Ui.UiKit;

namespace Sinkball.Game.Ui;

/// <summary>
/// Tells the player, once, that progress cannot be saved: when the store starts to refuse
/// changes (a full disk, a read-only data folder) a card pops up in the top bar for a few
/// seconds. The game plays on with its progress in memory; the card comes back only if saving
/// worked again in between and then failed once more.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float SHOW_SECONDS = 6f;
    public const string TITLE = "Progress can't be saved";
    public const string BODY = "Kept until you close the game.";

    // Placed by the builder.
    public SceneObject? card;

    private bool m_wasRefused;
    private RoutineHandle? m_showing;

    /// <summary>How often the card has appeared this session.</summary>
    public int TimesShown { get; private set; }

    public bool IsShown => card != null && card.ActiveSelf;

    /// <summary>Builds the notice on a canvas of its own, above the screens and the panels.</summary>
    public static SaveNotice Build(Scene s)
    {
        var canvas = s.CreateObject("Notice Canvas");
        canvas.AddComponent<Canvas>().SortingOrder = 20;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = HudBuilder.REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = HudBuilder.MATCH_WIDTH_OR_HEIGHT;
        canvas.AddComponent<ScreenScaler>();
        var notice = canvas.AddComponent<SaveNotice>();

        // In the top bar, between the coin chip and the settings button and centred on their line,
        // so that it hides neither (the reward counts up in the chip while it shows) nor the
        // level caption and the win screen's banner below; it takes no taps.
        const float Left = 40f + 330f + 16f;
        const float Right = 40f + 124f + 16f;
        var card = Node(s, "SaveNotice", canvas.Transform, TopLeft, new Vector2(1f, 0f), Top, new Vector2((Left - Right) / 2f, 64f), new Vector2(-(Left + Right), 100f));
        var face = Face(s, card, HudLook.White, 50f);
        face.GetComponent<UiImage>()!.RaycastTarget = false;
        var badge = Icon(s, "Badge", face.Transform, CIRCLE, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 72f, HudLook.Retry);
        badge.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        Label(s, "Mark", badge.Transform, "!", Middle, new Vector2(0f, 3f), new Vector2(72f, 72f), 52f, HudLook.White);
        var title = Label(s, "Title", face.Transform, TITLE, new Vector2(0f, 0.5f), new Vector2(100f, -17f), new Vector2(600f, 42f), 33f, HudLook.Ink, TextAlign.Left);
        title.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var body = Label(s, "Body", face.Transform, BODY, new Vector2(0f, 0.5f), new Vector2(100f, 21f), new Vector2(600f, 34f), 25f, HudLook.SoftInk, TextAlign.Left);
        body.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);

        var pop = card.AddComponent<TweenAnimation>();
        pop.Property = TweenAnimationProperty.LocalScale;
        pop.From = new Vector3(0.85f, 0.85f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.3f;
        pop.Ease = Ease.OutBack;
        pop.PlayOnEnable = true;

        card.SetActive(false);
        notice.card = card;
        return notice;
    }

    protected override void OnUpdate()
    {
        bool refused = Scene.Prefs?.SaveRefused == true;
        if (refused && !m_wasRefused)
        {
            Show();
        }

        m_wasRefused = refused;
    }

    private void Show()
    {
        if (card == null)
        {
            return;
        }

        TimesShown++;
        StopRoutine(m_showing);
        card.SetActive(true);
        m_showing = StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(SHOW_SECONDS);
        card?.SetActive(false);
    }
}
