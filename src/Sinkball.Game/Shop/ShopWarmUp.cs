using System.Runtime.CompilerServices;
using Sinkball.Engine.Scenes;
using Sinkball.Engine.Ui;
using Sinkball.Game.Ui;

namespace Sinkball.Game.Shop;

/// <summary>
/// Builds the shop once, hidden, in idle frames of the start screen, and throws it away: a cell,
/// then a page, then the whole panel with its pages and cells, one piece a frame. Code runs
/// compiled on its first use, and compiling the shop's took half of its first opening; after
/// this the player's first opening costs what any other does. Nothing built here is shown, hit,
/// updated or given a picture (the panel stays inactive), and the player's data is only read.
/// Where the code was compiled ahead of time (the published game) there is nothing to gain, and
/// it does nothing.
/// </summary>
public sealed class ShopWarmUp : Component
{
    /// <summary>The start's own first frames come first; the warm-up waits until this frame.</summary>
    public const int FIRST_FRAME = 10;

    /// <summary>Pieces of work, one a frame: a cell, a page, the panel, and the clearing up.</summary>
    public const int PIECES = 4;

    private SceneObject? m_holder;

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
        if (IsDone || Scene.Time.FrameCount < FIRST_FRAME || !IsIdleStartScreen())
        {
            return;
        }

        switch (PiecesDone)
        {
            case 0:
                m_holder = MakeHolder();
                _ = SkinPanel.MakeShared();
                Scene.Instantiate(SkinPanel.SKIN_ITEM_TEMPLATE, m_holder.Transform);
                break;
            case 1:
                Scene.Instantiate(SkinPanel.SKIN_PAGE_TEMPLATE, Holder().Transform);
                break;
            case 2:
                Scene.Instantiate(ShopPrefabs.PANEL_TEMPLATE, Holder().Transform);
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
        if (Scene.IsPaused || !UIManager.HasInstance || !PanelManager.HasInstance)
        {
            return false;
        }

        var start = UIManager.Instance.mainUI;
        return start != null && start.ActiveInHierarchy && !PanelManager.Instance.IsAnyPanelShowing();
    }

    /// <summary>An inactive object on the shop's canvas, where the shop itself is built, so its build takes the same paths.</summary>
    private SceneObject MakeHolder()
    {
        var canvases = PanelManager.Instance.m_canvasList;
        var parent = canvases.Length > 1 ? canvases[1].Transform : null;
        var holder = Scene.CreateObject(nameof(ShopWarmUp), parent);
        holder.SetActive(false);
        RectTransform.Of(holder).Stretch();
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
            m_holder.Destroy();
        }

        m_holder = null;
    }
}
