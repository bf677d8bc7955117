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
/// changes (a full disk, a read-only data folder) a card drops in under the top bar for a few
/// seconds. The game plays on with its progress in memory; the card comes back only if saving
/// worked again in between and then failed once more.
/// </summary>
public sealed class SaveNotice : Component
{
    public const float SHOW_SECONDS = 6f;
    public const string TITLE = "Progress can't be saved";
    public const string BODY = "Play on: it is kept until you close the game.";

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

        // Over the coin chip and the settings button, clear of the level caption and of the win
        // screen's banner below it; it takes no taps, so everything under it still answers.
        var card = Node(s, "SaveNotice", canvas.Transform, Top, new Vector2(0f, 26f), new Vector2(1010f, 156f));
        var face = Face(s, card, HudLook.White, 56f);
        face.GetComponent<UiImage>()!.RaycastTarget = false;
        var badge = Icon(s, "Badge", face.Transform, CIRCLE, new Vector2(0f, 0.5f), new Vector2(28f, 0f), 104f, HudLook.Retry);
        badge.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        Label(s, "Mark", badge.Transform, "!", Middle, new Vector2(0f, 4f), new Vector2(104f, 104f), 74f, HudLook.White);
        var title = Label(s, "Title", face.Transform, TITLE, new Vector2(0f, 0.5f), new Vector2(160f, -28f), new Vector2(820f, 64f), 50f, HudLook.Ink, TextAlign.Left);
        title.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var body = Label(s, "Body", face.Transform, BODY, new Vector2(0f, 0.5f), new Vector2(160f, 32f), new Vector2(820f, 54f), 36f, HudLook.SoftInk, TextAlign.Left);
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
