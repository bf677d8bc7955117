using System.Numerics;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Shop;
using Sinkball.Game.Ui;
using static Sinkball.Game.Ui.UiKit;

namespace Sinkball.Game.Debugging;

/// <summary>
/// Lays out the developer panel in reference pixels of the 1080x1920 layout, in the shop's look:
/// a white card over a veil with a close button in its header; a well for the level (a number
/// field between the previous and next level buttons, and GO), a well for coins (the balance, a
/// number field and ADD), then the buttons that unlock every skin, play the level to its win
/// and clear the saved data, and a line saying what the last press did. The panel lies on a
/// canvas of its own, over the shop's, under the rewarded-video card.
/// </summary>
public static class DebugPanelBuilder
{
    public const int SORTING_ORDER = 500;
    public static readonly Vector2 CARD_SIZE = new(1000f, 1300f);

    // Numbers of the 32-bit range fit: ten digits and a sign.
    public const int NUMBER_LIMIT = 11;

    public static void Build(Scene s, DebugManager debug)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(debug);
        var canvas = s.CreateObject("Debug Canvas");
        canvas.AddComponent<Canvas>().SortingOrder = SORTING_ORDER;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = HudBuilder.REFERENCE_RESOLUTION;
        scaler.MatchWidthOrHeight = HudBuilder.MATCH_WIDTH_OR_HEIGHT;
        canvas.AddComponent<ScreenScaler>();

        var root = Stretch(s, "DebugPanel", canvas.Transform);

        // The veil takes every tap that misses the card, and leaves the board in view behind it.
        Card(Stretch(s, "Veil", root.Transform), HudLook.Dim, 0f);

        var body = Node(s, "Panel", root.Transform, Middle, new Vector2(0f, -40f), CARD_SIZE);
        var shadow = Stretch(s, "Shadow", body.Transform);
        shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 16f);
        Card(shadow, HudLook.Shadow, 72f).RaycastTarget = false;
        var card = Stretch(s, "Card", body.Transform);
        Card(card, ShopLook.Card, 72f);
        var t = card.Transform;

        Label(s, "Title", t, "DEVELOPER", Top, new Vector2(0f, 50f), new Vector2(600f, 110f), 80f, HudLook.Ink);
        RoundButton(s, "CloseButton", t, TopRight, new Vector2(-40f, 40f), 116f, ShopLook.Close, "Textures/UI/Close", HudLook.White, debug.OnBtnClose, out _);

        var level = Well(s, t, "LevelWell", "LEVEL", 190f, 300f);
        RoundButton(s, "LevelDownButton", level, Middle, new Vector2(-382f, 30f), 120f, HudLook.Accent, "Textures/Skin/UI/ArrowLeft", HudLook.White, debug.OnBtnPrevLevel, out _);
        debug.m_levelInput = NumberField(s, level, "LevelInput", new Vector2(-128f, 30f), "level", new Vector2(340f, 130f));
        debug.m_levelInput.Submitted += _ => debug.OnBtnChangeLevel();
        RoundButton(s, "LevelUpButton", level, Middle, new Vector2(126f, 30f), 120f, HudLook.Accent, "Textures/Skin/UI/ArrowRight", HudLook.White, debug.OnBtnNextLevel, out _);
        PillButton(s, "ChangeLevelButton", level, Middle, new Vector2(332f, 30f), new Vector2(220f, 130f), HudLook.Go, "GO", null, debug.OnBtnChangeLevel);

        var coins = Well(s, t, "CoinWell", "COINS", 515f, 250f);
        BuildBalance(s, coins);
        debug.m_addCoinInput = NumberField(s, coins, "AddCoinInput", new Vector2(-200f, 30f), "amount", new Vector2(484f, 130f));
        debug.m_addCoinInput.Submitted += _ => debug.OnBtnAddCoin();
        PillButton(s, "AddCoinButton", coins, Middle, new Vector2(260f, 30f), new Vector2(364f, 130f), HudLook.GoldText, "ADD", "Textures/UI/Coin", debug.OnBtnAddCoin);

        PillButton(s, "UnlockSkinButton", t, Top, new Vector2(-235f, 800f), new Vector2(450f, 150f), HudLook.Accent, "ALL SKINS", null, debug.OnBtnUnlockSkin);
        PillButton(s, "SolveButton", t, Top, new Vector2(235f, 800f), new Vector2(450f, 150f), HudLook.Video, "SOLVE", "Textures/UI/Hint", debug.OnBtnSolve);
        PillButton(s, "ClearDataButton", t, Top, new Vector2(0f, 990f), new Vector2(920f, 150f), HudLook.Retry, "CLEAR SAVED DATA", null, debug.OnBtnClearData);

        debug.m_statusText = Label(s, "Status", t, DebugManager.READY_TEXT, Top, new Vector2(0f, 1170f), new Vector2(920f, 80f), 44f, debug.m_statusColor);

        debug.m_debugPanel = root;
        debug.m_autoPlayer = debug.SceneObject.AddComponent<LevelAutoPlayer>();
    }

    /// <summary>The balance at the top right of the coins well (the HUD's counter is under the veil), following the coin event as the shop's does.</summary>
    private static void BuildBalance(Scene s, Transform well)
    {
        var chip = Node(s, "Balance", well, TopRight, new Vector2(-40f, 14f), new Vector2(300f, 76f));
        var icon = Icon(s, "CoinIcon", chip.Transform, "Textures/UI/Coin", new Vector2(1f, 0.5f), Vector2.Zero, 64f, HudLook.White);
        icon.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        var text = Label(s, "CoinText", chip.Transform, "0", new Vector2(1f, 0.5f), new Vector2(-76f, 0f), new Vector2(224f, 76f), 50f, HudLook.Ink, TextAlign.Right);
        text.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
        chip.AddComponent<ShopCoinChip>().coinText = text;
    }

    /// <summary>A soft well in the card with its caption at the top left; its children sit round its middle.</summary>
    private static Transform Well(Scene s, Transform card, string name, string caption, float top, float height)
    {
        var well = Node(s, name, card, Top, new Vector2(0f, top), new Vector2(920f, height));
        Card(well, ShopLook.Well, 48f).RaycastTarget = false;
        Label(s, "Caption", well.Transform, caption, TopLeft, new Vector2(40f, 22f), new Vector2(400f, 60f), 44f, HudLook.SoftInk, TextAlign.Left);
        return well.Transform;
    }

    /// <summary>A white box for a whole number, framed in the colour of its state (blue with the focus, red when refused), with a grey hint while it is empty.</summary>
    private static InputField NumberField(Scene s, Transform parent, string name, Vector2 position, string hint, Vector2 size)
    {
        var obj = Node(s, name, parent, Middle, position, size);
        var frame = Card(obj, ShopLook.DotOff, 36f);
        var face = Node(s, "Face", obj.Transform, Middle, Vector2.Zero, size - new Vector2(14f, 14f));
        Card(face, HudLook.White, 30f).RaycastTarget = false;
        var text = Label(s, "Text", obj.Transform, string.Empty, Middle, Vector2.Zero, size - new Vector2(40f, 0f), 64f, HudLook.Ink);
        var placeholder = Label(s, "Placeholder", obj.Transform, hint, Middle, Vector2.Zero, size - new Vector2(40f, 0f), 52f, ShopLook.DotOff);

        var field = obj.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.Outline = frame;
        field.OutlineColor = ShopLook.DotOff;
        field.FocusedOutlineColor = HudLook.Accent;
        field.RefusedOutlineColor = ShopLook.Warning;
        field.CaretColor = HudLook.Accent;
        field.CaretWidth = 4f;
        field.ContentType = InputContentType.IntegerNumber;
        field.CharacterLimit = NUMBER_LIMIT;
        return field;
    }
}
