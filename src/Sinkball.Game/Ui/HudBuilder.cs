/*
 * Creates the interface in code. Build makes the event system and two canvases, then calls one
 * builder per screen; each stretches a root object over the HUD canvas and fills it with the UiKit
 * helpers. Buttons get their UIManager handlers as they are made, and whatever must be changed or
 * pressed later is stored on the UIManager, the HintGuide or the DesktopShortcuts. Offsets grow to
 * the right and downwards, so things anchored to the bottom have a negative y.
 */
using System.Globalization;
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;
using Sinkball.Game.Core;
using static Sinkball.Game.Ui.UiKit;

namespace Sinkball.Game.Ui;

/// <summary>
/// Lays out the interface in reference pixels of a 1080x1920 portrait screen: the top bar
/// (coins, level, settings), the start, play, win and loss screens, the settings panel, the
/// tutorial hand and the canvas that panels open on.
/// </summary>
public static class HudBuilder
{
    /// <summary>
    /// Shared with the canvas of DataErrorScreen. As the height is matched, a 1920x1080 window has
    /// a scale of 1080/1920 = 0.5625 and is about 3413 reference pixels wide, so controls are
    /// anchored to corners and edges instead of counting on a width of 1080.
    /// </summary>
    public static readonly Vector2 REFERENCE_RESOLUTION = new(1080f, 1920f);

    /// <summary>The editor's match value: fit the height, so wider windows keep the whole layout.</summary>
    public const float MATCH_WIDTH_OR_HEIGHT = 1f;

    /// <summary>
    /// Call it once per scene: each call creates another event system and pair of canvases and adds
    /// more restart buttons to the shortcuts. It hides none of the screens; that is left to the
    /// holders of the references.
    /// </summary>
    public static void Build(Scene s, UIManager ui, PanelManager panels, DesktopShortcuts keys)
    {
        s.CreateObject("EventSystem").AddComponent<EventSystem>();

        var hud = CanvasObject(s, "HUD Canvas", 0);
        // Order 10 puts panels over the HUD at 0 and leaves them under the error screen, which
        // uses 30.
        var panelCanvas = CanvasObject(s, "Panel Canvas", 10);
        panels.m_canvasList = new[] { hud, panelCanvas };
        var root = hud.Transform;

        // The top bar and the guide store their own parts on the UIManager; the four screens
        // return their roots, which are assigned here.
        BuildTopBar(s, root, ui);
        ui.mainUI = BuildMainScreen(s, root, ui);
        ui.playingUI = BuildPlayScreen(s, root, ui, keys);
        ui.levelPassedUI = BuildWinScreen(s, root, ui, keys);
        ui.levelFailedUI = BuildLossScreen(s, root, ui, keys);
        BuildGuide(s, root, ui);
        UiPrefabs.Register(s.Resources);
    }

    /// <summary>
    /// Both canvases get the same scaler settings, so a size in reference pixels means the same on
    /// either.
    /// </summary>
    private static SceneObject CanvasObject(Scene s, string name, int order)
    {
        var obj = s.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = MATCH_WIDTH_OR_HEIGHT;
        obj.AddComponent<ScreenScaler>();
        return obj;
    }

    private static void BuildTopBar(Scene s, Transform root, UIManager ui)
    {
        var bar = Stretch(s, "TopBar", root);

        // Coin counter: a white chip with the coin and the total.
        var chip = Node(s, "Coins", bar.Transform, TopLeft, new Vector2(40f, 56f), new Vector2(330f, 116f));
        // The radius of 58 is half the chip's height of 116, which makes the ends fully round;
        // change the two together. The chip only displays, so it takes no taps.
        Card(chip, HudLook.Chip, 58f).RaycastTarget = false;
        ui.coinImage = Icon(s, "CoinIcon", chip.Transform, "Textures/UI/Coin", new Vector2(0f, 0.5f), new Vector2(14f, 0f), 96f, HudLook.White);
        // With the pivot at the left middle, 14 is the gap before the icon. The icon ends at 14 +
        // 96 = 110 and the text starts at 128, so 18 lie between them.
        ui.coinImage.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        ui.coinText = Label(s, "CoinText", chip.Transform, "0", new Vector2(0f, 0.5f), new Vector2(128f, 0f), new Vector2(190f, 100f), 60f, HudLook.Ink, TextAlign.Left);
        ui.coinText.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        // The count shrinks from 1.35 to its normal size, dipping slightly below it on the way
        // because of OutBack. It ends at scale one, so the text rests at its true size.
        var bump = ui.coinText.SceneObject.AddComponent<TweenAnimation>();
        bump.Property = TweenAnimationProperty.LocalScale;
        bump.From = new Vector3(1.35f, 1.35f, 1f);
        bump.To = Vector3.One;
        bump.Duration = 0.35f;
        bump.Ease = Ease.OutBack;

        ui.levelText = Label(s, "LevelText", bar.Transform, "LEVEL 1", Top, new Vector2(0f, 170f), new Vector2(560f, 120f), 80f, HudLook.Ink);
        ui.levelText.OutlineColor = HudLook.White;
        ui.levelText.Outline = 5f;

        RoundButton(s, "SettingsButton", bar.Transform, TopRight, new Vector2(-40f, 52f), 124f, HudLook.Chip, "Textures/UI/Settings", HudLook.Ink, ui.OnBtnSettings, out _);

        // The settings drop-down under the button: vibration and sound toggles.
        var settings = Node(s, "SettingsUI", bar.Transform, TopRight, new Vector2(-32f, 196f), new Vector2(140f, 300f));
        // The panel is centred under the settings button: 32 + 140/2 and 40 + 124/2 are both 102
        // from the right edge. Its top at 196 is 20 below the button's bottom at 52 + 124 = 176.
        Card(settings, HudLook.Chip, 70f);
        // Unlike the settings button's icon, these two are kept, so that the UIManager can reach
        // the pictures of the toggles.
        RoundButton(s, "VibrationButton", settings.Transform, Top, new Vector2(0f, 16f), 112f, HudLook.Toggle, "Textures/UI/VibrationOn", HudLook.Ink, ui.OnBtnVibration, out var vibration);
        RoundButton(s, "SoundButton", settings.Transform, Top, new Vector2(0f, 160f), 112f, HudLook.Toggle, "Textures/UI/SoundOn", HudLook.Ink, ui.OnBtnSound, out var sound);
        vibration.GetComponent<RectTransform>()!.SizeDelta = new Vector2(80f, 80f);
        sound.GetComponent<RectTransform>()!.SizeDelta = new Vector2(80f, 80f);
        ui.vibrationImage = vibration;
        ui.soundImage = sound;
        ui.settingsUI = settings;
    }

    private static SceneObject BuildMainScreen(Scene s, Transform root, UIManager ui)
    {
        var screen = Stretch(s, "MainUI", root);
        var hint = Node(s, "Hint", screen.Transform, Bottom, new Vector2(0f, -110f), new Vector2(580f, 110f));
        Card(hint, HudLook.Chip, 55f).RaycastTarget = false;
        Label(s, "HintText", hint.Transform, "Tap a shooter to fire", Middle, Vector2.Zero, new Vector2(560f, 100f), 46f, HudLook.SoftInk);

        // Same corner, offset and size as the restart button of the play screen, so the two
        // screens must not be shown together.
        RoundButton(s, "SkinButton", screen.Transform, BottomLeft, new Vector2(48f, -70f), 150f, HudLook.Accent, "Textures/UI/Shop", HudLook.White, ui.OnBtnSkin, out _);
        return screen;
    }

    private static SceneObject BuildPlayScreen(Scene s, Transform root, UIManager ui, DesktopShortcuts keys)
    {
        var screen = Stretch(s, "PlayingUI", root);
        var restart = RoundButton(s, "RestartButton", screen.Transform, BottomLeft, new Vector2(48f, -70f), 150f, HudLook.Chip, "Textures/UI/Restart", HudLook.Ink, ui.OnBtnRestart, out _);
        // The R key presses the first button in this list that is on screen and interactable; the
        // loss screen adds its own later.
        keys.restartButtons.Add(restart);
        BuildHint(s, screen.Transform, ui, keys, restart);
        PillButton(s, "SkipButton", screen.Transform, BottomRight, new Vector2(-48f, -80f), new Vector2(330f, 130f), HudLook.Video, "SKIP", "Textures/UI/Video", ui.OnBtnSkipLevel);

        // Rises over SKIP when there is no video to watch.
        var tip = Node(s, "NoVideoTip", screen.Transform, BottomRight, new Vector2(-48f, -236f), new Vector2(430f, 96f));
        Card(tip, HudLook.Dim, 48f).RaycastTarget = false;
        Label(s, "Text", tip.Transform, UIManager.NO_VIDEO_TEXT, Middle, Vector2.Zero, new Vector2(410f, 90f), 40f, HudLook.White);
        // Added after the card and its text, because FloatingTip gathers the graphics below it
        // when created and fades just those.
        ui.noVideoTip = tip.AddComponent<FloatingTip>();
        return screen;
    }

    /// <summary>The hint beside the restart button: a bulb with a video badge, and its two messages.</summary>
    private static void BuildHint(Scene s, Transform screen, UIManager ui, DesktopShortcuts keys, Button restart)
    {
        // The restart button ends at 48 + 150 = 198, so 234 leaves a gap of 36.
        var button = RoundButton(s, "HintButton", screen, BottomLeft, new Vector2(234f, -70f), 150f, HudLook.Chip, "Textures/UI/Hint", HudLook.GoldText, ui.OnBtnHint, out _);
        var badge = Node(s, "VideoBadge", button.Transform, TopRight, new Vector2(14f, -14f), new Vector2(64f, 64f));
        Card(badge, HudLook.Video, 32f).RaycastTarget = false;
        Icon(s, "Icon", badge.Transform, "Textures/UI/Video", Middle, Vector2.Zero, 42f, HudLook.White);

        // The guide sits on the UIManager's object rather than on the play screen, so hiding that
        // screen does not stop its updates.
        var hint = ui.SceneObject.AddComponent<HintGuide>();
        hint.hintBtn = button;
        hint.restartBtn = restart;
        // "No video" over the hint button itself; "no way to win" over both buttons, where the hand will point.
        hint.noVideoTip = Tip(s, "HintNoVideoTip", screen, 94f, new Vector2(430f, 96f), UIManager.NO_VIDEO_TEXT);
        // The tip above is centred on the hint button: 94 + 430/2 = 309 = 234 + 150/2. This one
        // starts at the restart button's left edge and reaches 528, past both buttons.
        hint.noWinTip = Tip(s, "HintNoWinTip", screen, 48f, new Vector2(480f, 96f), HintGuide.NO_WIN_TEXT);
        // A tip stays fully opaque for half its duration, so this longer text can be read for 1.2
        // seconds before it fades instead of 0.7.
        hint.noWinTip.duration = 2.4f;
        ui.hintGuide = hint;
        keys.hintButton = button;
    }

    /// <summary>A message that rises over the bottom left buttons.</summary>
    private static FloatingTip Tip(Scene s, string name, Transform screen, float left, Vector2 size, string text)
    {
        // The buttons reach up to 70 + 150 = 220, so the tip starts 16 above them.
        var tip = Node(s, name, screen, BottomLeft, new Vector2(left, -236f), size);
        Card(tip, HudLook.Dim, 48f).RaycastTarget = false;
        Label(s, "Text", tip.Transform, text, Middle, Vector2.Zero, size - new Vector2(20f, 6f), 40f, HudLook.White);
        // Comes last for the same reason as in the play screen: the graphics must exist when the
        // tip gathers them.
        return tip.AddComponent<FloatingTip>();
    }

    private static SceneObject BuildWinScreen(Scene s, Transform root, UIManager ui, DesktopShortcuts keys)
    {
        // A light veil that takes the taps but leaves the board and its wave of columns in view.
        var screen = Stretch(s, "LevelPassedUI", root);
        Card(screen, HudLook.Veil, 0f);

        var banner = Node(s, "Banner", screen.Transform, Top, new Vector2(0f, 250f), new Vector2(900f, 380f));
        var glow = Icon(s, "Glow", banner.Transform, "Textures/UI/Glow", Top, new Vector2(0f, -120f), 520f, HudLook.Gold);
        // Keeps the gold but lowers the alpha to 0.55.
        glow.Color = new Vector4(HudLook.Gold.X, HudLook.Gold.Y, HudLook.Gold.Z, 0.55f);
        // The stars stand at x = -190, 0 and 190. The middle one is larger and starts higher, yet
        // all end at the same line: 0 + 190 = 40 + 150. Between neighbours 190 - 95 - 75 = 20
        // remain.
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 190f : 150f;
            float y = i == 1 ? 0f : 40f;
            Icon(s, "Star" + i.ToString(CultureInfo.InvariantCulture), banner.Transform, "Textures/UI/Star", Top, new Vector2((i - 1) * 190f, y), size, HudLook.Gold);
        }

        var title = Label(s, "Title", banner.Transform, "LEVEL CLEAR!", Top, new Vector2(0f, 230f), new Vector2(900f, 140f), 100f, HudLook.Ink);
        title.OutlineColor = HudLook.White;
        title.Outline = 6f;

        var card = Node(s, "Card", screen.Transform, Bottom, new Vector2(0f, -60f), new Vector2(860f, 470f));
        Card(card, HudLook.White, 64f);
        var reward = Node(s, "Reward", card.Transform, Top, new Vector2(0f, 50f), new Vector2(420f, 140f));
        Card(reward, HudLook.Toggle, 70f).RaycastTarget = false;
        Icon(s, "RewardIcon", reward.Transform, "Textures/UI/Coin", Middle, new Vector2(-90f, 0f), 104f, HudLook.White);
        Label(s, "RewardText", reward.Transform, "+" + Constants.LEVEL_PASSED_COIN.ToString(CultureInfo.InvariantCulture), Middle, new Vector2(60f, 0f), new Vector2(220f, 120f), 76f, HudLook.GoldText);
        // An empty point at the coin icon's place, kept for the UIManager. Its offset repeats the
        // icon's, so move both together.
        ui.rewardCoin = Node(s, "RewardCoin", reward.Transform, Middle, new Vector2(-90f, 0f), Vector2.Zero);

        ui.nextLevelBtn = PillButton(s, "NextLevelButton", card.Transform, Bottom, new Vector2(0f, -60f), new Vector2(560f, 170f), HudLook.Go, "NEXT", "Textures/UI/Next", ui.OnBtnNextLevel);
        // Enter and Space press this same button, so they obey its Interactable state.
        keys.nextLevelButton = ui.nextLevelBtn;
        return screen;
    }

    private static SceneObject BuildLossScreen(Scene s, Transform root, UIManager ui, DesktopShortcuts keys)
    {
        var screen = Stretch(s, "LevelFailedUI", root);
        Card(screen, HudLook.Veil, 0f);
        var card = Node(s, "Card", screen.Transform, Bottom, new Vector2(0f, -60f), new Vector2(860f, 600f));
        Card(card, HudLook.White, 64f);
        Label(s, "Title", card.Transform, "SO CLOSE!", Top, new Vector2(0f, 70f), new Vector2(800f, 130f), 88f, HudLook.Ink);
        Label(s, "Reason", card.Transform, "A ball rolled off the board.", Top, new Vector2(0f, 190f), new Vector2(800f, 90f), 46f, HudLook.SoftInk);
        Label(s, "Advice", card.Transform, "Try another order!", Top, new Vector2(0f, 260f), new Vector2(800f, 90f), 46f, HudLook.SoftInk);
        // Uses the same handler as the play screen's restart button and joins the same list, so R
        // works on either screen.
        keys.restartButtons.Add(PillButton(s, "RestartButton", card.Transform, Bottom, new Vector2(0f, -70f), new Vector2(640f, 170f), HudLook.Retry, "TRY AGAIN", "Textures/UI/Restart", ui.OnBtnRestart));
        return screen;
    }

    /// <summary>
    /// HintGuide switches the root on and off and moves the holder to a screen point, so the ring
    /// and the hand are placed relative to the holder alone.
    /// </summary>
    private static void BuildGuide(Scene s, Transform root, UIManager ui)
    {
        var guide = Stretch(s, "GuideUI", root);

        // The holder sits on the shooter's screen point; the hand's fingertip is at the holder.
        var holder = Node(s, "GuideHand", guide.Transform, TopLeft, Vector2.Zero, Vector2.Zero);
        var ring = Icon(s, "Ring", holder.Transform, "Textures/UI/Circle", TopLeft, Vector2.Zero, 120f, new Vector4(1f, 1f, 1f, 0.55f));
        // Centres the ring on the holder, so it grows and shrinks around the point shown.
        ring.GetComponent<RectTransform>()!.Pivot = Middle;
        var pulse = ring.SceneObject.AddComponent<TweenAnimation>();
        pulse.From = new Vector3(0.6f, 0.6f, 1f);
        pulse.To = new Vector3(1.15f, 1.15f, 1f);
        pulse.Duration = 0.6f;
        pulse.Loops = -1;
        pulse.LoopType = LoopType.Yoyo;
        pulse.Ease = Ease.InOutSine;
        pulse.PlayOnEnable = true;

        var hand = Icon(s, "Hand", holder.Transform, "Textures/UI/Hand", TopLeft, new Vector2(0f, 10f), 210f, HudLook.White);
        // The pivot is the fingertip's place within the picture: 0.29 and 0.08 of 210 are about 61
        // from the left and 17 from the top. A new hand picture needs new values.
        hand.GetComponent<RectTransform>()!.Pivot = new Vector2(0.29f, 0.08f);
        var tap = hand.SceneObject.AddComponent<TweenAnimation>();
        tap.Property = TweenAnimationProperty.LocalPositionOffset;
        // The hand starts 40 below its place and moves up to it. Duration, loop and ease match the
        // ring's, so when both start together the ring is widest as the finger arrives.
        tap.From = new Vector3(0f, 40f, 0f);
        tap.To = Vector3.Zero;
        tap.Duration = 0.6f;
        tap.Loops = -1;
        tap.LoopType = LoopType.Yoyo;
        tap.Ease = Ease.InOutSine;
        tap.PlayOnEnable = true;

        ui.guideUI = guide;
        ui.guideHand = holder;
    }
}
