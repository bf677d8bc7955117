using System.Globalization;
using System.Numerics;
using System.Text;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using static Sinkball.Game.Ui.UiKit;

namespace Sinkball.Game.Ui;

/// <summary>
/// The screen for game files that cannot be played (a broken level sheet or board file): it
/// covers the game, takes every tap, and names each fault with its file and line, so the player
/// sees why there is no board instead of an empty one.
/// </summary>
public sealed class DataErrorScreen : Component
{
    public const string TITLE = "The level files are damaged";
    public const string INTRO = "The game cannot go on until they are put right:";
    public const string ADVICE = "Reinstalling the game restores its files.\nThe same lines are in sinkball.log in the data folder.";

    /// <summary>Wrapped lines of faults shown at most; the rest are counted.</summary>
    public const int MAX_LINES = 12;

    private const int WRAP_CHARS = 52;
    private const float LINE_HEIGHT = 50f;

    // Placed by the builder.
    public LevelManager? levelManager;
    public SceneObject? screen;
    public RectTransform? card;
    public UiText? faults;

    private int m_shownCount;

    public bool IsShown => screen != null && screen.ActiveSelf;

    /// <summary>The faults as shown on the screen, wrapped.</summary>
    public string ShownText => faults?.Text ?? string.Empty;

    public static DataErrorScreen Build(Scene s, LevelManager levels)
    {
        var canvas = s.CreateObject("Error Canvas");
        canvas.AddComponent<Canvas>().SortingOrder = 30;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = HudBuilder.REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = HudBuilder.MATCH_WIDTH_OR_HEIGHT;
        canvas.AddComponent<ScreenScaler>();
        var errors = canvas.AddComponent<DataErrorScreen>();
        errors.levelManager = levels;

        // Opaque, and a button that does nothing: a press on it is taken by the interface, so
        // nothing of the game below can be reached.
        var screen = Stretch(s, "DataErrorUI", canvas.Transform);
        Card(screen, HudLook.Toggle, 0f).RaycastTarget = true;
        screen.AddComponent<Button>();
        var card = Node(s, "Card", screen.Transform, Middle, Vector2.Zero, new Vector2(980f, 900f));
        Card(card, HudLook.White, 64f);
        var badge = Icon(s, "Badge", card.Transform, CIRCLE, Top, new Vector2(0f, 60f), 150f, HudLook.Retry);
        Label(s, "Mark", badge.Transform, "!", Middle, Vector2.Zero, new Vector2(150f, 150f), 104f, HudLook.White);
        Label(s, "Title", card.Transform, TITLE, Top, new Vector2(0f, 240f), new Vector2(920f, 100f), 64f, HudLook.Ink);
        Label(s, "Intro", card.Transform, INTRO, Top, new Vector2(0f, 330f), new Vector2(920f, 60f), 40f, HudLook.SoftInk);
        var faults = Label(s, "Faults", card.Transform, string.Empty, Top, new Vector2(0f, 410f), new Vector2(900f, LINE_HEIGHT), 36f, HudLook.Ink, TextAlign.Left);
        Label(s, "Advice", card.Transform, ADVICE, Bottom, new Vector2(0f, -50f), new Vector2(920f, 110f), 38f, HudLook.SoftInk);

        screen.SetActive(false);
        errors.screen = screen;
        errors.card = card.GetComponent<RectTransform>();
        errors.faults = faults;
        return errors;
    }

    protected override void OnUpdate()
    {
        int count = levelManager?.DataErrors.Count ?? 0;
        if (count != m_shownCount)
        {
            m_shownCount = count;
            Show(levelManager!.DataErrors);
        }
    }

    /// <summary>Breaks a line at spaces (or, for a long path, anywhere) so that none is longer than <paramref name="width"/>.</summary>
    public static List<string> Wrap(string line, int width)
    {
        var lines = new List<string>();
        string rest = line.Trim();
        while (rest.Length > width)
        {
            int cut = rest.LastIndexOf(' ', width);
            if (cut <= 0)
            {
                cut = width;
            }

            lines.Add(rest[..cut].TrimEnd());
            rest = rest[cut..].TrimStart();
        }

        if (rest.Length > 0)
        {
            lines.Add(rest);
        }

        return lines;
    }

    private void Show(IReadOnlyList<string> errors)
    {
        if (screen == null || faults == null || card == null)
        {
            return;
        }

        var text = new StringBuilder();
        int lines = 0;
        int shown = 0;
        foreach (string error in errors)
        {
            var wrapped = Wrap(error, WRAP_CHARS);
            if (lines + wrapped.Count > MAX_LINES - 1 && shown < errors.Count - 1)
            {
                break;
            }

            // Each fault marked, its further lines indented under it.
            for (int i = 0; i < wrapped.Count; i++)
            {
                text.Append(lines == 0 ? "" : "\n").Append(i == 0 ? "- " : "   ").Append(wrapped[i]);
                lines++;
            }

            shown++;
        }

        if (shown < errors.Count)
        {
            text.Append('\n').Append(CultureInfo.InvariantCulture, $"... and {errors.Count - shown} more in the log");
            lines++;
        }

        faults.Text = text.ToString();
        faults.RectTransform.SizeDelta = new Vector2(900f, LINE_HEIGHT * lines);
        card.SizeDelta = new Vector2(980f, 600f + (LINE_HEIGHT * lines));
        screen.SetActive(errors.Count > 0);
    }
}
