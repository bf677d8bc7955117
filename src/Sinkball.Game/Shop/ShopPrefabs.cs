/*
 * Builds the shop's object trees in code and registers each builder under the template name that
 * Scene.Instantiate is later given, so Register has to run before the shop is first opened. The
 * builders only lay out parts and fill the public fields of SkinPanel, SkinPage and SkinItem;
 * those components put in the real texts, prices and states afterwards. Pages and cells are
 * separate templates because SkinPanel.InitSkinList makes one page for each skin type and one cell
 * for each skin. Positions count downwards, so a larger y is lower on the card. Two sampling
 * methods animate the loading dots and the rising message from the clip's time alone.
 */
using System.Numerics;
using Sinkball.Engine.Animation;
using Sinkball.Engine.Assets;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Tweens;
using Sinkball.Engine.Ui;
using Sinkball.Game.Ui;
using static Sinkball.Game.Ui.UiKit;

namespace Sinkball.Game.Shop;

/// <summary>
/// The skin shop's templates, built in code in reference pixels of the 1080x1920 layout: the
/// panel (a card over a veil, with the coin chip, the close button, the page tray, the page
/// marks and the two buttons), a page, a cell and the rising message.
/// </summary>
public static class ShopPrefabs
{
    public const string PANEL_TEMPLATE = PanelManager.PANEL_FOLDER + UIManager.SKIN_PANEL;

    /// <summary>
    /// ShopWarmUp gives its holder this size too, so the unseen panel is laid out in a space as
    /// large as the card.
    /// </summary>
    public static readonly Vector2 CARD_SIZE = new(1040f, 1480f);
    public static readonly Vector2 TRAY_SIZE = new(1000f, 900f);
    /// <summary>
    /// Three cells and two gaps take 3 * 312 + 2 * 20 = 976 pixels, which just fits the page grid's
    /// width of 980; change the cell size, spacing or column count together.
    /// </summary>
    public static readonly Vector2 CELL_SIZE = new(312f, 312f);
    public static readonly Vector2 CELL_SPACING = new(20f, 24f);
    public const int COLUMNS = 3;

    /// <summary>
    /// Static fields are set in the order they are written, so this and CELL_SIZE must stay above
    /// s_pictures; below it, they would still be zero when the table copies them.
    /// </summary>
    private static readonly Vector2 TitleSize = new(650f, 159f);
    private const float CloseSize = 116f;
    private const float PageButtonSize = 96f;
    private const float DiceSize = 112f;
    private const float VideoSize = 104f;
    private const float ChipCoinSize = 92f;
    private const float LoadingDotSize = 22f;

    // The loading dots swell to this share of their size.
    private const float LoadingDotSwell = 1.1f;

    // The pictures the shop shows, each with the largest size it is shown at in the shop (as built
    // below), so each is loaded ahead no larger than the screen needs.
    private static readonly (string Path, Vector2 Size)[] s_pictures =
    {
        (SkinItem.SELECTED_BG, CELL_SIZE), (SkinItem.UNLOCKED_BG, CELL_SIZE), (SkinItem.LOCKED_BG, CELL_SIZE), (SkinItem.RANDOM_BG, CELL_SIZE),
        (SkinPage.TITLE_COMMON, TitleSize), (SkinPage.TITLE_RARE, TitleSize), (SkinPage.TITLE_LEGENDARY, TitleSize),
        (ArrowLeft, Square(PageButtonSize * ROUND_ICON)), (ArrowRight, Square(PageButtonSize * ROUND_ICON)), (Dice, Square(DiceSize)),
        ("Textures/UI/Close", Square(CloseSize * ROUND_ICON)), ("Textures/UI/Video", Square(VideoSize)), ("Textures/UI/Coin", Square(ChipCoinSize)),
        (CIRCLE, Square(LoadingDotSize * LoadingDotSwell)),
    };

    /// <summary>
    /// These are constants, filled in at compile time, so the table above can use them although
    /// they are declared after it.
    /// </summary>
    private const string ArrowLeft = "Textures/Skin/UI/ArrowLeft";
    private const string ArrowRight = "Textures/Skin/UI/ArrowRight";
    private const string Dice = "Textures/Skin/UI/Dice";

    private const float RiseSeconds = 1.1f;
    private const float RiseHeight = 150f;
    private const float DotsSeconds = 0.9f;

    /// <summary>
    /// Makes the four templates known by name and starts loading the pictures. A picture newly used
    /// by a builder needs its own entry in s_pictures to be loaded ahead as well.
    /// </summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTemplate(PANEL_TEMPLATE, BuildPanel);
        resources.RegisterTemplate(SkinPanel.SKIN_PAGE_TEMPLATE, BuildPage);
        resources.RegisterTemplate(SkinPanel.SKIN_ITEM_TEMPLATE, BuildItem);
        resources.RegisterTemplate(SkinPanel.RISE_TEXT_TEMPLATE, BuildRiseText);

        // The shop shows all of these at once; loaded ahead and kept, it opens in a frame.
        foreach (var (picture, size) in s_pictures)
        {
            resources.LoadPictureAhead(picture, size);
        }
    }

    private static Vector2 Square(float size) => new(size, size);

    /// <summary>
    /// Fills every field that SkinPanel marks as placed by the template. SkinPanel reads most of
    /// them through null checks, so a forgotten one shows up as a part that does nothing, not as an
    /// error.
    /// </summary>
    private static SceneObject BuildPanel(Scene s)
    {
        var root = s.CreateObject("SkinPanel");
        RectTransform.Of(root).Stretch();
        var shop = root.AddComponent<SkinPanel>();

        // The veil takes every tap that misses the card, so nothing reaches the board below.
        var veil = Stretch(s, "Veil", root.Transform);
        Card(veil, ShopLook.Backdrop, 0f);

        // A little above the middle: on the reference screen the card covers the level caption whole.
        var body = Node(s, "Panel", root.Transform, Middle, new Vector2(0f, -80f), CARD_SIZE);
        // OnBtnClose hides this object at once, before it asks for the whole panel to be
        // destroyed.
        shop.panel = body;
        var shadow = Stretch(s, "Shadow", body.Transform);
        // Sixteen pixels lower than the card, so the shadow shows along the bottom edge; it takes
        // no taps, which leaves that strip to the veil.
        shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 16f);
        Card(shadow, HudLook.Shadow, 72f).RaycastTarget = false;
        var card = Stretch(s, "Card", body.Transform);
        Card(card, ShopLook.Card, 72f);
        var t = card.Transform;

        Label(s, "Title", t, "SKINS", Top, new Vector2(0f, 44f), new Vector2(440f, 120f), 88f, HudLook.Ink);
        BuildCoinChip(s, t);
        shop.closeBtn = RoundButton(s, "CloseButton", t, TopRight, new Vector2(-40f, 40f), CloseSize, ShopLook.Close, "Textures/UI/Close", HudLook.White, shop.OnBtnClose, out _);
        shop.closeBtn.SceneObject.AddComponent<EscapeButton>();

        // The tray the pages slide in: it clips them and takes the drags.
        var tray = Node(s, "PageScrollView", t, Top, new Vector2(0f, 180f), TRAY_SIZE);
        Card(tray, ShopLook.Well, 56f);
        tray.AddComponent<RectMask>();
        var scroll = tray.AddComponent<PageScrollView>();
        var content = s.CreateObject("Content", tray.Transform);
        scroll.Content = content.AddComponent<RectTransform>();
        shop.pageScrollView = scroll;
        // InitSkinList puts the pages under this same object that the scroll view moves; the two
        // references must stay the same, or the pages would not slide.
        shop.scrollViewContent = content;

        BuildPageMarks(s, t, shop);
        BuildUnlockButton(s, t, shop);
        BuildFreeCoinsButton(s, t, shop);

        var note = Label(s, "AllUnlocked", t, SkinPanel.ALL_UNLOCKED, Top, new Vector2(-200f, 1276f), new Vector2(560f, 100f), 56f, HudLook.GoldText);
        note.OutlineColor = HudLook.White;
        note.Outline = 4f;
        shop.allUnlockedNote = note.SceneObject;
        note.SceneObject.SetActive(false);

        // Spans 1212 to 1448 and so covers both bottom buttons, which span 1236 to 1416, while a
        // draw runs. It is left active here; SkinPanel.OnCreate hides it, and UnlockRandomSkin
        // shows and hides it around the draw.
        var mask = Node(s, "RandomUnlockMask", t, Top, new Vector2(0f, 1212f), new Vector2(1000f, 236f));
        Card(mask, ShopLook.Mask, 60f);
        var luck = Label(s, "Caption", mask.Transform, "GOOD LUCK!", Middle, Vector2.Zero, new Vector2(900f, 120f), 72f, HudLook.GoldText);
        luck.OutlineColor = HudLook.White;
        luck.Outline = 5f;
        shop.randomUnlockBottomMask = mask;
        return root;
    }

    private static void BuildCoinChip(Scene s, Transform parent)
    {
        var chip = Node(s, "Coins", parent, TopLeft, new Vector2(40f, 44f), new Vector2(290f, 108f));
        Card(chip, HudLook.Toggle, 54f).RaycastTarget = false;
        var icon = Icon(s, "CoinIcon", chip.Transform, "Textures/UI/Coin", new Vector2(0f, 0.5f), new Vector2(10f, 0f), ChipCoinSize, HudLook.White);
        // With the pivot on the left edge, x is the gap from the chip's edge: the coin runs from
        // 10 to 102 and the number from 112 to 282, inside the chip's 290.
        icon.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        var text = Label(s, "CoinText", chip.Transform, "0", new Vector2(0f, 0.5f), new Vector2(112f, 0f), new Vector2(170f, 96f), 56f, HudLook.Ink, TextAlign.Left);
        text.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        chip.AddComponent<ShopCoinChip>().coinText = text;
    }

    /// <summary>
    /// Only places the arrows and dots. SkinPanel.UpdatePageMarks later lights the dot of the
    /// target page and disables the arrow that has no page to turn to.
    /// </summary>
    private static void BuildPageMarks(Scene s, Transform parent, SkinPanel shop)
    {
        shop.prevPageBtn = RoundButton(s, "PreviousPage", parent, Top, new Vector2(-210f, 1098f), PageButtonSize, HudLook.Accent, ArrowLeft, HudLook.White, shop.OnBtnPreviousPage, out _);
        shop.nextPageBtn = RoundButton(s, "NextPage", parent, Top, new Vector2(210f, 1098f), PageButtonSize, HudLook.Accent, ArrowRight, HudLook.White, shop.OnBtnNextPage, out _);
        // One dot for each page, matched by index to SkinManager.skinTypes; another skin type
        // needs another dot here and a new centring offset below.
        var dots = new UiImage[3];
        for (int i = 0; i < dots.Length; i++)
        {
            // Gives x of -56, 0 and 56. The dots' middle, 1132 + 14 = 1146, is also the arrows'
            // middle, 1098 + 48.
            var dot = Node(s, "PageDot", parent, Top, new Vector2((i - 1) * 56f, 1132f), new Vector2(28f, 28f));
            dots[i] = Card(dot, ShopLook.DotOff, 14f);
            dots[i].RaycastTarget = false;
        }

        shop.pageDots = dots;
    }

    private static void BuildUnlockButton(Scene s, Transform parent, SkinPanel shop)
    {
        var size = new Vector2(560f, 180f);
        var obj = Node(s, "RandomUnlockButton", parent, Top, new Vector2(-200f, 1236f), size);
        var face = Face(s, obj, ShopLook.Unlock, 64f);
        var button = Press(obj, shop.OnBtnRandomUnlockSkin);
        // The graphic tied to the button is the coloured face, a child of the object that takes
        // the press, so it has to be looked up on the face.
        button.TargetGraphic = face.GetComponent<UiImage>();
        var f = face.Transform;
        Icon(s, "Dice", f, Dice, Middle, new Vector2(-190f, 0f), DiceSize, HudLook.White);
        Label(s, "Caption", f, "RANDOM SKIN", Middle, new Vector2(50f, -38f), new Vector2(380f, 60f), 44f, HudLook.White);
        Icon(s, "CoinIcon", f, "Textures/UI/Coin", Middle, new Vector2(-30f, 36f), 66f, HudLook.White);
        // The number is only a filler until UpdatePageUI writes the shown page's price, which
        // differs by page index.
        shop.unlockRandomDiamondText = Label(s, "Price", f, "150", Middle, new Vector2(90f, 36f), new Vector2(180f, 80f), 62f, HudLook.White, TextAlign.Left);
        shop.unlockRandomBtn = button;
    }

    private static void BuildFreeCoinsButton(Scene s, Transform parent, SkinPanel shop)
    {
        var size = new Vector2(340f, 180f);
        var obj = Node(s, "FreeCoinsButton", parent, Top, new Vector2(300f, 1236f), size);
        var face = Face(s, obj, ShopLook.Video, 64f);
        var button = Press(obj, shop.OnBtnFreeDiamond);
        button.TargetGraphic = face.GetComponent<UiImage>();
        var f = face.Transform;
        // The video icon and the loading dots share one spot, and UpdateFreeDiamondStateUI
        // activates exactly one of them. OnBtnFreeDiamond also reads this icon's active state to
        // decide whether a tap counts, so it is more than decoration.
        shop.freeDiamondVideoObj = Icon(s, "VideoIcon", f, "Textures/UI/Video", Middle, new Vector2(-100f, 0f), VideoSize, HudLook.White).SceneObject;
        shop.freeDiamondLoadingObj = LoadingDots(s, f, new Vector2(-100f, 0f));
        Icon(s, "CoinIcon", f, "Textures/UI/Coin", Middle, new Vector2(-6f, 0f), 64f, HudLook.White);
        shop.freeDiamondText = Label(s, "Reward", f, "+100", Middle, new Vector2(98f, 0f), new Vector2(130f, 90f), 54f, HudLook.White, TextAlign.Left);
    }

    /// <summary>Three dots that swell one after another: a video is on its way.</summary>
    private static SceneObject LoadingDots(Scene s, Transform parent, Vector2 position)
    {
        var holder = Node(s, "Loading", parent, Middle, position, new Vector2(96f, 32f));
        for (int i = 0; i < 3; i++)
        {
            var dot = Node(s, "Dot", holder.Transform, Middle, new Vector2((i - 1) * 32f, 0f), new Vector2(LoadingDotSize, LoadingDotSize));
            Picture(dot, CIRCLE, HudLook.White);
        }

        var player = holder.AddComponent<ClipPlayer>();
        player.Clip = new DelegateClip(DotsSeconds, true, SampleDots);
        // The holder is switched on and off as videos come and go; playing on enable starts the
        // dots whenever it appears.
        player.PlayOnEnable = true;
        return holder;
    }

    /// <summary>
    /// Sets every child of the holder from the time alone, with no state kept between frames. It
    /// counts the children, so the holder must contain nothing but dots.
    /// </summary>
    private static void SampleDots(SceneObject target, float time)
    {
        var dots = target.Transform;
        for (int i = 0; i < dots.ChildCount; i++)
        {
            // Each dot runs 0.18 of a loop, about 0.16 seconds, behind the one before. The phase
            // may be negative at first, which the cosine takes without a jump.
            float phase = (time / DotsSeconds) - (i * 0.18f);
            // Turns the phase into a smooth 0 to 1 to 0. For the first dot, time 0 gives wave 0
            // and scale 0.6, and 0.45 seconds gives wave 1 and scale 1.1; at 0.9 it is back at the
            // start, so the loop has no seam.
            float wave = 0.5f - (0.5f * MathF.Cos(phase * MathF.Tau));
            float scale = 0.6f + ((LoadingDotSwell - 0.6f) * wave);
            dots.GetChild(i).LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>
    /// Leaves the grid empty: InitSkinList adds the cells under gridView, and InitPage replaces the
    /// common ribbon and text set here.
    /// </summary>
    private static SceneObject BuildPage(Scene s)
    {
        var root = s.CreateObject("SkinPage");
        root.AddComponent<RectTransform>();
        var page = root.AddComponent<SkinPage>();

        var title = Node(s, "Title", root.Transform, Top, new Vector2(0f, 24f), TitleSize);
        page.titleImage = Picture(title, SkinPage.TITLE_COMMON, HudLook.White);
        var text = Label(s, "TitleText", title.Transform, "COMMON", Middle, new Vector2(0f, 6f), new Vector2(520f, 100f), 62f, HudLook.White);
        text.Outline = 5f;
        page.titleText = text;

        // Twenty pixels narrower than the tray. Two rows of cells take 2 * 312 + 24 = 648 of the
        // 720 height, and a third would need 984.
        var grid = Node(s, "Grid", root.Transform, Top, new Vector2(0f, 212f), new Vector2(TRAY_SIZE.X - 20f, 720f));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = CELL_SIZE;
        layout.Spacing = CELL_SPACING;
        layout.Columns = COLUMNS;
        layout.Alignment = UiAnchor.Top;
        page.gridView = grid;
        return root;
    }

    /// <summary>
    /// Starts as a locked cell without picture or name; InitItem then brings it to its skin's real
    /// state.
    /// </summary>
    private static SceneObject BuildItem(Scene s)
    {
        var root = s.CreateObject("SkinItem");
        RectTransform.Of(root).SizeDelta = CELL_SIZE;
        var bg = root.AddComponent<UiImage>();
        bg.Picture = SkinItem.LOCKED_BG;
        // The press itself does nothing, because SkinItem.OnCreate subscribes to the button's
        // Clicked event through m_btn.
        var button = Press(root, static () => { });
        button.TargetGraphic = bg;
        var item = root.AddComponent<SkinItem>();
        item.m_bg = bg;
        item.m_btn = button;

        // The size holds only until UpdateStateUI sets one from the picture's own pixels; it stays
        // if that size cannot be read.
        var picture = Node(s, "SkinImage", root.Transform, Middle, new Vector2(0f, -18f), new Vector2(220f, 220f));
        var image = picture.AddComponent<UiImage>();
        image.PreserveAspect = true;
        // Keeps the picture from taking the tap meant for the cell's background and button.
        image.RaycastTarget = false;
        item.m_skinImg = image;
        picture.SetActive(false);
        item.m_nameText = Label(s, "Name", root.Transform, string.Empty, Bottom, new Vector2(0f, -16f), new Vector2(270f, 58f), 36f, HudLook.SoftInk);
        return root;
    }

    /// <summary>
    /// ShowDiamondNotEnough places this under the random button and hands RiseText the words, so no
    /// text is set here.
    /// </summary>
    private static SceneObject BuildRiseText(Scene s)
    {
        var root = s.CreateObject("RiseText");
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Top;
        rect.AnchorMax = Top;
        // Anchored to the parent's top but held by its own bottom edge, the message starts just
        // above the button, 6 pixels clear of it.
        rect.Pivot = Bottom;
        rect.SizeDelta = new Vector2(760f, 90f);
        rect.AnchoredPosition = new Vector2(0f, -6f);
        var text = root.AddComponent<UiText>();
        text.FontSize = 56f;
        text.Color = ShopLook.Warning;
        text.OutlineColor = HudLook.White;
        text.Outline = 6f;
        root.AddComponent<RiseText>();
        var rise = root.AddComponent<ClipPlayer>();
        // Plays once, without looping; the same 1.1 seconds divide the time in SampleRise, so both
        // must use RiseSeconds.
        rise.Clip = new DelegateClip(RiseSeconds, false, SampleRise);
        rise.PlayOnEnable = true;
        return root;
    }

    /// <summary>Pops up, rises and fades out over its time.</summary>
    private static void SampleRise(SceneObject target, float time)
    {
        float t = Math.Clamp(time / RiseSeconds, 0f, 1f);
        // Fast at first, then slowing: halfway through, rise is 1 - 0.125 = 0.875, so the message
        // is already 131 of its 150 pixels up.
        float rise = 1f - ((1f - t) * (1f - t) * (1f - t));
        var rect = target.GetComponent<RectTransform>();
        if (rect != null)
        {
            // Repeats the starting offset of -6 from BuildRiseText; if the two differ, the message
            // jumps on its first frame.
            rect.AnchoredPosition = new Vector2(0f, -6f - (RiseHeight * rise));
        }

        float pop = Math.Clamp(time / 0.15f, 0f, 1f);
        // Grows from 0.6 to full size in the first 0.15 seconds; OutBack runs a little past 1
        // before settling, which makes the pop.
        float scale = 0.6f + (0.4f * Easing.Evaluate(Ease.OutBack, pop));
        target.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var text = target.GetComponent<UiText>();
        if (text != null)
        {
            var c = text.Color;
            // Opaque for the first 65 percent, about 0.72 seconds, then fading evenly: at t =
            // 0.825 alpha is 0.5, and at the end 0.
            float alpha = t < 0.65f ? 1f : 1f - ((t - 0.65f) / 0.35f);
            text.Color = new Vector4(c.X, c.Y, c.Z, Math.Clamp(alpha, 0f, 1f));
        }
    }
}
