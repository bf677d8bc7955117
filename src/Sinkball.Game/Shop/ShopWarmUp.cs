using System.Runtime.CompilerServices;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Economy;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Shop;

/// <summary>
/// Builds the shop once, unseen, in idle frames of the start screen, and throws it away, one
/// piece a frame: a cell, a page, the whole panel (hidden), then the panel live for a frame on
/// no canvas, then the clearing up. Code runs compiled on its first use, and compiling
/// the shop's took half of its first opening; after this the first opening costs about what any
/// other does. Nothing built here can be seen or hit, its cells show no pictures (so none is made
/// for it), no search for the shop finds it (the panel component itself stays switched off while
/// its parts are live), and the player's data is only read. A panel opened meanwhile
/// stops it at once; it goes on once the start screen is idle again. Where the code was compiled
/// ahead of time (the published game) there is nothing to gain, and it does nothing.
/// </summary>
public sealed class ShopWarmUp : Component
{
    /// <summary>The start's own first frames come first; the warm-up waits until this frame.</summary>
    public const int FIRST_FRAME = 10;

    /// <summary>Pieces of work, one a frame: a cell, a page, the panel, the panel live, and the clearing up.</summary>
    public const int PIECES = 5;

    /// <summary>Name of the object the shop is built under.</summary>
    public const string HOLDER_NAME = "ShopWarmUp";

    private const int PanelPiece = 2;

    private SceneObject? m_holder;
    private SkinPanel? m_panel;

    /// <summary>How many pieces are done; <see cref="PIECES"/> once it is over.</summary>
    public int PiecesDone { get; private set; }

    public bool IsDone => PiecesDone >= PIECES;

    protected override void OnCreate()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            PiecesDone = PIECES;
        }
    }

    protected override void OnUpdate()
    {
        if (IsDone || Scene.Time.FrameCount < FIRST_FRAME)
        {
            return;
        }

        if (!IsIdleStartScreen())
        {
            // The live panel goes at once, so nothing but the player's own shop is open; it is built again later.
            if (m_holder != null && m_holder.ActiveSelf)
            {
                DropHolder();
                PiecesDone = PanelPiece;
            }

            return;
        }

        switch (PiecesDone)
        {
            case 0:
                BuildCell();
                break;
            case 1:
                var page = Scene.Instantiate(SkinPanel.SKIN_PAGE_TEMPLATE, Holder().Transform);
                page.GetComponent<SkinPage>()?.InitPage(SkinType.Common);
                page.Destroy();
                break;
            case PanelPiece:
                m_panel = Scene.Instantiate(ShopPrefabs.PANEL_TEMPLATE, Holder().Transform).GetComponent<SkinPanel>();
                break;
            case 3:
                GoLive();
                break;
            default:
                DropHolder();
                break;
        }

        PiecesDone++;
    }

    protected override void OnDestroy() => DropHolder();

    /// <summary>The start screen on show, with no panel over it: the player is looking, not doing.</summary>
    private bool IsIdleStartScreen()
    {
        if (Scene.IsPaused)
        {
            return false;
        }

        var start = UIManager.Instance.mainUI;
        return start != null && start.ActiveInHierarchy && !PanelManager.Instance.IsAnyPanelShowing();
    }

    /// <summary>A cell of the first skin, for a shop that exists only to answer its questions.</summary>
    private void BuildCell()
    {
        _ = SkinPanel.MakeShared();
        var cell = Scene.Instantiate(SkinPanel.SKIN_ITEM_TEMPLATE, Holder().Transform);
        var item = cell.GetComponent<SkinItem>();
        var skins = SkinManager.Instance.GetSkinList();
        if (item != null && skins.Count > 0)
        {
            item.InitItem(new SkinPanel(), skins[0], 0);
        }

        // Only the panel's own cells are to go live.
        cell.Destroy();
    }

    /// <summary>The panel's parts made live, on no canvas: enabled now, laid out at the end of this frame, started in the next.</summary>
    private void GoLive()
    {
        var panel = m_panel;
        if (panel == null || panel.IsDestroyed || m_holder == null)
        {
            return;
        }

        // Its cells' pictures stay hidden, so the renderer is asked for none.
        for (int t = 0; t < SkinManager.skinTypes.Length; t++)
        {
            var items = panel.ItemsOf(SkinManager.skinTypes[t]);
            for (int i = 0; i < items.Count; i++)
            {
                items[i].m_skinImg?.SceneObject.SetActive(false);
            }
        }

        // The panel itself stays switched off, so no search for the shop finds it and it neither
        // starts nor updates; what its start does is done here, on its parts, which go live.
        panel.Enabled = false;
        panel.pageScrollView?.JumpToPage(panel.CurrentPageIndex);
        panel.UpdatePageUI();
        panel.UpdateFreeDiamondStateUI();
        m_holder.SetActive(true);
    }

    /// <summary>
    /// An inactive object at the root of the scene, on no canvas: what is built under it takes the
    /// shop's paths, but is never drawn, hit by the pointer, or counted as a panel.
    /// </summary>
    private SceneObject MakeHolder()
    {
        var holder = Scene.CreateObject(HOLDER_NAME);
        holder.SetActive(false);
        RectTransform.Of(holder).SizeDelta = ShopPrefabs.CARD_SIZE;
        return holder;
    }

    // Made again should anything have taken it away between pieces.
    private SceneObject Holder()
    {
        if (m_holder == null || m_holder.IsDestroyed || m_holder.IsDestroyPending)
        {
            m_holder = MakeHolder();
        }

        return m_holder;
    }

    private void DropHolder()
    {
        if (m_holder != null && !m_holder.IsDestroyed && !m_holder.IsDestroyPending)
        {
            // Hidden at once, so no search finds it before it goes at the end of the frame.
            m_holder.SetActive(false);
            m_holder.Destroy();
        }

        m_holder = null;
        m_panel = null;
    }
}
