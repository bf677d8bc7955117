using System.Collections;
using System.Globalization;
using Sinkball.Engine.Input;
using Sinkball.Engine.Routines;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Audio;
using Sinkball.Game.Economy;
using Sinkball.Game.Services;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Shop;

/// <summary>
/// The skin shop: a page per skin type, each a grid of cells. The player picks any unlocked
/// skin to use, pays the shown page's price for a random draw among its locked skins (a
/// highlight runs over them, slowing down, and the skin it stops on is unlocked, put into use
/// and paid for at the end), or watches a video for free coins. Built anew on every opening.
/// </summary>
public sealed class SkinPanel : Component
{
    public const string SKIN_PAGE_TEMPLATE = "Prefabs/UI/Skin/SkinPage";
    public const string SKIN_ITEM_TEMPLATE = "Prefabs/UI/Skin/SkinItem";
    public const string RISE_TEXT_TEMPLATE = "Prefabs/UI/RiseText";
    public const string NOT_ENOUGH_COIN = "Not Enough Coin";
    public const string ROLL_LOG = "当前滚动到：";
    public const string ALL_UNLOCKED = "ALL UNLOCKED!";
    public const string NO_SKINS = "NO SKINS HERE YET";

    // The draw's number of highlight steps: from 16 up to but not including 24.
    public const int MIN_ROLL_STEPS = 16;
    public const int MAX_ROLL_STEPS = 24;

    // Placed by the template.
    public SceneObject? panel;
    public PageScrollView? pageScrollView;
    public SceneObject? scrollViewContent;
    public Button? unlockRandomBtn;
    public UiText? unlockRandomDiamondText;
    public SceneObject? freeDiamondVideoObj;
    public SceneObject? freeDiamondLoadingObj;
    public UiText? freeDiamondText;
    public SceneObject? randomUnlockBottomMask;
    public Button? closeBtn;
    public Button? prevPageBtn;
    public Button? nextPageBtn;
    public SceneObject? allUnlockedNote;
    public UiImage[] pageDots = Array.Empty<UiImage>();

    public bool isRandomUnlocking;

    // The log line of each highlight position, made once, so a draw writes no new strings.
    private static readonly string[] s_rollLines = MakeRollLines(64);

    // Every wait a draw can ask for, made once, so a draw's frames allocate nothing for them.
    private static readonly bool s_waitsMade = MakeRollWaits();

    private static readonly List<SkinItem> s_noItems = new();

    private readonly Dictionary<SkinType, List<SkinItem>> m_skinItemDict = new();
    private readonly List<int> m_candidates = new();
    private int m_currentSelectPageIndex;
    private SkinType m_selectType = SkinType.Common;
    private int m_selectPosition = -1;
    private int m_dotsShown = -1;

    /// <summary>The index of the page shown, into the page table (0 common, 1 rare, 2 legendary).</summary>
    public int CurrentPageIndex => m_currentSelectPageIndex;

    public SkinType SelectedType => m_selectType;

    /// <summary>The selected cell's index in its page, -1 for none.</summary>
    public int SelectedPosition => m_selectPosition;

    /// <summary>The cells of a type's page in page order; empty for a type without skins.</summary>
    public IReadOnlyList<SkinItem> ItemsOf(SkinType type) =>
        m_skinItemDict.TryGetValue(type, out var list) ? list : Array.Empty<SkinItem>();

    public void Show()
    {
        UpdateFreeDiamondStateUI();
        StartRoutine(BtnInteractableCoroutine());
    }

    public void OnBtnClose()
    {
        if (isRandomUnlocking)
        {
            return;
        }

        ClickSound();
        panel?.SetActive(false);
        StopAllRoutines();
        PanelManager.Instance.DestroyPanel(SceneObject);
    }

    public void OnBtnRandomUnlockSkin()
    {
        if (isRandomUnlocking)
        {
            return;
        }

        ClickSound();
        var type = SkinManager.skinTypes[m_currentSelectPageIndex];
        int price = SkinManager.skinUnlockPrice[m_currentSelectPageIndex];
        if (CoinManager.Instance.CanAfford(price))
        {
            StartRoutine(UnlockRandomSkin(type, price));
        }
        else
        {
            ShowDiamondNotEnough();
        }
    }

    public void OnBtnFreeDiamond()
    {
        if (freeDiamondVideoObj == null || !freeDiamondVideoObj.ActiveInHierarchy)
        {
            return;
        }

        ClickSound();
        AdsManager.instance?.ShowVideo(RewardVideoPlacement.FreeGetCoin, GetFreeDiamondCallBack);
    }

    /// <summary>Builds a page for each type of the page table, with a cell for each of its skins; marks the skin in use.</summary>
    public void InitSkinList()
    {
        var skins = SkinManager.Instance;
        for (int i = 0; i < SkinManager.skinTypes.Length; i++)
        {
            var type = SkinManager.skinTypes[i];
            var list = skins.GetSkinListByType(type) ?? new List<SkinBean>();
            var pageObject = Scene.Instantiate(SKIN_PAGE_TEMPLATE, scrollViewContent?.Transform);
            var page = pageObject.GetComponent<SkinPage>()
                ?? throw new InvalidOperationException($"template '{SKIN_PAGE_TEMPLATE}' has no SkinPage");
            page.InitPage(type);
            for (int p = 0; p < list.Count; p++)
            {
                var skin = list[p];
                var itemObject = Scene.Instantiate(SKIN_ITEM_TEMPLATE, page.gridView?.Transform);
                var item = itemObject.GetComponent<SkinItem>()
                    ?? throw new InvalidOperationException($"template '{SKIN_ITEM_TEMPLATE}' has no SkinItem");
                item.InitItem(this, skin, p);
                if (!m_skinItemDict.TryGetValue(type, out var items))
                {
                    items = new List<SkinItem>();
                    m_skinItemDict[type] = items;
                }

                items.Add(item);
                if (skins.IsUseSkin(skin.name))
                {
                    m_currentSelectPageIndex = i;
                    m_selectType = type;
                    m_selectPosition = p;
                }
            }
        }
    }

    /// <summary>Makes the texts and waits every shop shares, ahead of the first opening (see <see cref="ShopWarmUp"/>); true once made.</summary>
    public static bool MakeShared() => s_waitsMade && s_rollLines.Length > 0 && FreeCoinsCaption.Length > 0;

    /// <summary>Heard from the scroll view when another page comes to the centre.</summary>
    public void OnScrollViewChanged(SceneObject centredPage)
    {
        _ = centredPage;
        if (pageScrollView == null)
        {
            return;
        }

        int index = pageScrollView.CenteredPageIndex;
        if (index != m_currentSelectPageIndex)
        {
            m_currentSelectPageIndex = index;
            UpdatePageUI();
        }
    }

    /// <summary>The random-unlock button (only while the page has a locked skin), its price, and the free-coins reward.</summary>
    public void UpdatePageUI()
    {
        int i = m_currentSelectPageIndex;
        var skins = SkinManager.Instance;
        var type = SkinManager.skinTypes[i];
        bool anyLocked = skins.GetSkinCount(type, UnlockStatus.NotUnlock) > 0;
        unlockRandomBtn?.SceneObject.SetActive(anyLocked);
        allUnlockedNote?.SetActive(!anyLocked);
        var note = allUnlockedNote?.GetComponent<UiText>();
        if (note != null)
        {
            note.Text = skins.GetSkinListByType(type) is { Count: > 0 } ? ALL_UNLOCKED : NO_SKINS;
        }

        unlockRandomDiamondText?.SetNumber(SkinManager.skinUnlockPrice[i]);
        if (freeDiamondText != null)
        {
            freeDiamondText.Text = FreeCoinsCaption;
        }

        UpdatePageMarks();
    }

    public void UpdateFreeDiamondStateUI()
    {
        bool available = IsVideoAvailable();
        freeDiamondVideoObj?.SetActive(available);
        freeDiamondLoadingObj?.SetActive(!available);
    }

    public void UpdateRandomUnlockUI(bool isRandomUnlocking) => randomUnlockBottomMask?.SetActive(isRandomUnlocking);

    /// <summary>Moves the selection mark to a cell and, for an unlocked skin, puts it into use.</summary>
    public void SelectSkin(SkinBean skin, int position)
    {
        ArgumentNullException.ThrowIfNull(skin);
        GetItem(m_selectType, m_selectPosition)?.UpdateSelectStateUI(false, false);
        m_selectType = skin.type;
        m_selectPosition = position;
        if (SkinDataManager.IsUnlockSkin(skin.name))
        {
            SkinManager.Instance.ChangeSkin(skin.name);
            GetItem(m_selectType, m_selectPosition)?.UpdateSelectStateUI(true, false);
        }
    }

    public void GetNewSkin(SkinBean? newSkin, int position)
    {
        if (newSkin == null || string.IsNullOrEmpty(newSkin.name))
        {
            return;
        }

        SkinManager.Instance.UnlockSkin(newSkin.name);
        SelectSkin(newSkin, position);
    }

    public void ShowDiamondNotEnough()
    {
        var message = Scene.Instantiate(RISE_TEXT_TEMPLATE, unlockRandomBtn?.Transform);
        message.GetComponent<RiseText>()?.Init(NOT_ENOUGH_COIN);
    }

    public void GetFreeDiamondCallBack(bool isSuccess)
    {
        // An answer that comes after the shop has closed has no shop to grant in.
        if (isSuccess && !IsDestroyed && !SceneObject.IsDestroyPending)
        {
            StartRoutine(AddDiamondCoroutine());
        }
    }

    public bool IsItemSelected(SkinType skinType, int position) => skinType == m_selectType && position == m_selectPosition;

    public bool IsRandomUnlocking() => isRandomUnlocking;

    /// <summary>The random draw over the page's locked skins; paid for only at its end.</summary>
    public IEnumerator UnlockRandomSkin(SkinType skinType, int price)
    {
        isRandomUnlocking = true;
        UpdateRandomUnlockUI(true);
        var items = m_skinItemDict.TryGetValue(skinType, out var list) ? list : s_noItems;

        // One draw at a time (isRandomUnlocking), so one list serves every draw.
        var candidates = m_candidates;
        candidates.Clear();
        for (int p = 0; p < items.Count; p++)
        {
            if (!SkinDataManager.IsUnlockSkin(items[p].GetSkinName()))
            {
                candidates.Add(p);
            }
        }

        int count = candidates.Count;
        _ = s_waitsMade;
        if (count == 0)
        {
            UpdatePageUI();
            isRandomUnlocking = false;
            UpdateRandomUnlockUI(false);
            yield break;
        }

        yield return Wait.Seconds(0.1f);
        GetItem(m_selectType, m_selectPosition)?.UpdateSelectStateUI(false, false);

        int current;
        if (count == 1)
        {
            current = candidates[0];
        }
        else
        {
            int n = Scene.Random.Range(MIN_ROLL_STEPS, MAX_ROLL_STEPS);
            current = -1;
            for (int i = 0; i < n; i++)
            {
                if (current >= 0)
                {
                    items[current].SetRandomUnlockState(false);
                }

                current = candidates[i % count];
                Scene.Log.Info(RollLine(current));
                items[current].SetRandomUnlockState(true);

                // Single precision, as the steps are specified: i times 0.2, divided by n.
                float wait = (float)i * 0.2f / (float)n;
                yield return Wait.Seconds(wait);
            }
        }

        var drawn = items[current];
        GetNewSkin(drawn.GetSkinData(), current);
        drawn.UpdateStateUI();
        CoinManager.Instance.SpendCoin(price);
        UpdatePageUI();
        isRandomUnlocking = false;
        UpdateRandomUnlockUI(false);
    }

    /// <summary>Waits, a frame at a time, for a video to become available, then shows the video icon.</summary>
    public IEnumerator BtnInteractableCoroutine()
    {
        while (!IsVideoAvailable())
        {
            yield return Wait.NextFrame;
        }

        UpdateFreeDiamondStateUI();
    }

    public IEnumerator AddDiamondCoroutine()
    {
        yield return Wait.Seconds(0.1f);
        CoinManager.Instance.AddCoin(SkinConstants.REWARDVIDEO_FREE_DIAMOND, false, true);
    }

    /// <summary>Left and right turn the page; each presses its arrow button, so it works exactly when the button does.</summary>
    public void OnBtnPreviousPage()
    {
        ClickSound();
        pageScrollView?.ScrollToPage(pageScrollView.TargetPage - 1);
    }

    public void OnBtnNextPage()
    {
        ClickSound();
        pageScrollView?.ScrollToPage(pageScrollView.TargetPage + 1);
    }

    protected override void OnCreate()
    {
        InitSkinList();
        UpdateRandomUnlockUI(false);
    }

    protected override void OnStart()
    {
        pageScrollView?.JumpToPage(m_currentSelectPageIndex);
        if (pageScrollView != null)
        {
            pageScrollView.PageChanged += OnScrollViewChanged;
        }

        UpdatePageUI();
    }

    protected override void OnUpdate()
    {
        // Paused (a video over the game): the keys are the video's.
        var input = Scene.Input;
        if (!Scene.IsPaused && input.WasKeyPressed(Key.Left))
        {
            PressIfShown(prevPageBtn);
        }

        if (!Scene.IsPaused && input.WasKeyPressed(Key.Right))
        {
            PressIfShown(nextPageBtn);
        }

        if (pageScrollView != null && pageScrollView.TargetPage != m_dotsShown)
        {
            UpdatePageMarks();
        }
    }

    protected override void OnDestroy()
    {
        if (pageScrollView != null)
        {
            pageScrollView.PageChanged -= OnScrollViewChanged;
        }
    }

    private static string FreeCoinsCaption { get; } = "+" + SkinConstants.REWARDVIDEO_FREE_DIAMOND.ToString(CultureInfo.InvariantCulture);

    private static void ClickSound() => AudioManager.Instance.PlayOneShot(AudioClips.BUTTON_CLICK);

    private static bool IsVideoAvailable() => AdsManager.instance is { } ads && ads.IsRewardedVideoAvailable();

    private static bool PressIfShown(Button? button)
    {
        if (button == null || !button.Interactable || !button.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        button.Press();
        return true;
    }

    private static string RollLine(int position) =>
        position < s_rollLines.Length ? s_rollLines[position] : ROLL_LOG + position.ToString(CultureInfo.InvariantCulture);

    private static bool MakeRollWaits()
    {
        for (int n = MIN_ROLL_STEPS; n < MAX_ROLL_STEPS; n++)
        {
            for (int i = 0; i < n; i++)
            {
                _ = Wait.Seconds((float)i * 0.2f / (float)n);
            }
        }

        return true;
    }

    private static string[] MakeRollLines(int count)
    {
        var lines = new string[count];
        for (int i = 0; i < count; i++)
        {
            lines[i] = ROLL_LOG + i.ToString(CultureInfo.InvariantCulture);
        }

        return lines;
    }

    /// <summary>The dots under the pages follow the page being turned to; the arrows at the ends go grey.</summary>
    private void UpdatePageMarks()
    {
        int page = pageScrollView?.TargetPage ?? m_currentSelectPageIndex;
        m_dotsShown = page;
        for (int i = 0; i < pageDots.Length; i++)
        {
            pageDots[i].Color = i == page ? ShopLook.DotOn : ShopLook.DotOff;
        }

        int last = SkinManager.skinTypes.Length - 1;
        if (prevPageBtn != null)
        {
            prevPageBtn.Interactable = page > 0;
        }

        if (nextPageBtn != null)
        {
            nextPageBtn.Interactable = page < last;
        }
    }

    private SkinItem? GetItem(SkinType type, int position) =>
        position >= 0 && m_skinItemDict.TryGetValue(type, out var list) && position < list.Count ? list[position] : null;
}
