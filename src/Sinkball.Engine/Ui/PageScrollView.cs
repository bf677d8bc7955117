using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// A horizontal strip of pages seen through its element (the viewport), one page at a time.
/// The pages are the active children of <see cref="Content"/>; each is given the viewport's size
/// and laid side by side. The player drags the strip with the pointer (past either end it
/// gives way only a little), and on release it settles on a page: the nearest one, or the
/// next one in the direction of a flick, coming to rest smoothly from the speed it was let go
/// at. The mouse wheel turns one page a notch. Code can jump to a page at once or scroll to it.
/// <see cref="PageChanged"/> is raised whenever the page nearest the centre changes.
///
/// Put a <see cref="RectMask"/> on the same element to clip the pages to the viewport, and a
/// raycast target on it (an image, even a see-through one) so that a drag can start anywhere.
/// </summary>
public sealed class PageScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IUiLayout
{
    // A release this fast (reference pixels a second) moves on a page even if it did not get half way.
    private const float FlickSpeed = 450f;

    // How far ahead of the release point the strip is taken to coast, in seconds of its speed.
    private const float CoastSeconds = 0.15f;

    // Past either end the strip follows the pointer at this fraction of its movement.
    private const float Overdrag = 0.35f;

    // Stiffness of the settling spring, per second; critically damped, so it never overshoots a page.
    private const float SettleRate = 15f;

    private RectTransform? m_content;
    private float m_position;
    private float m_fingerPosition;
    private float m_velocity;
    private float m_pageWidth;
    private float m_pageHeight;
    private int m_laidOutPages = -1;
    private int m_target;
    private int m_centred;
    private int m_dragStartPage;
    private double m_lastDragTime;
    private bool m_dragging;
    private bool m_settling;

    /// <summary>Raised with the centred page's object when another page becomes the one nearest the centre.</summary>
    public event Action<SceneObject>? PageChanged;

    /// <summary>The strip that holds the pages; its active children are the pages, in order.</summary>
    public RectTransform? Content
    {
        get => m_content;
        set
        {
            m_content = value;
            m_laidOutPages = -1;
        }
    }

    public int PageCount
    {
        get
        {
            if (m_content == null || m_content.IsDestroyed)
            {
                return 0;
            }

            int count = 0;
            var t = m_content.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).SceneObject.ActiveSelf)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The index of the page nearest the centre of the viewport (0 when there are no pages).</summary>
    public int CenteredPageIndex => PageAt(m_position);

    /// <summary>Where the strip is, in pages: 1.5 is half way from the second page to the third.</summary>
    public float ScrollPosition => m_pageWidth <= 0f ? 0f : m_position / m_pageWidth;

    /// <summary>The page the strip is settling on (or rests on).</summary>
    public int TargetPage => m_settling ? m_target : CenteredPageIndex;

    public bool IsDragging => m_dragging;

    /// <summary>True while the strip moves on its own towards a page.</summary>
    public bool IsSettling => m_settling;

    Transform IUiLayout.LayoutTransform => Transform;

    /// <summary>Puts a page in the centre at once, without animation.</summary>
    public void JumpToPage(int index)
    {
        LayOutPages();
        m_settling = false;
        m_velocity = 0f;
        m_target = ClampPage(index);
        m_position = m_target * m_pageWidth;
        MoveContent();
    }

    /// <summary>Scrolls to a page, smoothly; the strip keeps the speed it had and settles on the page.</summary>
    public void ScrollToPage(int index)
    {
        if (m_dragging)
        {
            return;
        }

        m_target = ClampPage(index);
        m_settling = true;
    }

    /// <summary>The object of the page at an index, or null.</summary>
    public SceneObject? GetPage(int index)
    {
        if (m_content == null || m_content.IsDestroyed || index < 0)
        {
            return null;
        }

        var t = m_content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var page = t.GetChild(i).SceneObject;
            if (page.ActiveSelf && index-- == 0)
            {
                return page;
            }
        }

        return null;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        LayOutPages();
        m_dragging = true;
        m_settling = false;
        m_velocity = 0f;
        m_dragStartPage = CenteredPageIndex;
        m_lastDragTime = Time.UnscaledTime;

        // Where the finger would have the strip if nothing held it back at the ends.
        float end = MaxPosition;
        m_fingerPosition = m_position < 0f ? m_position / Overdrag
            : m_position > end ? end + ((m_position - end) / Overdrag)
            : m_position;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!m_dragging)
        {
            return;
        }

        float scale = RectTransform.Of(SceneObject).PixelScale;
        m_fingerPosition += scale <= 0f ? 0f : -eventData.Delta.X / scale;
        float end = MaxPosition;
        float next = m_fingerPosition < 0f ? m_fingerPosition * Overdrag
            : m_fingerPosition > end ? end + ((m_fingerPosition - end) * Overdrag)
            : m_fingerPosition;
        float moved = next - m_position;
        m_position = next;
        double now = Time.UnscaledTime;
        float elapsed = (float)Math.Max(now - m_lastDragTime, 1.0 / 120.0);
        m_lastDragTime = now;

        // Smoothed, so one uneven frame does not decide the flick.
        m_velocity = (m_velocity * 0.4f) + (moved / elapsed * 0.6f);
        MoveContent();
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        if (!m_dragging)
        {
            return;
        }

        m_dragging = false;

        // A pointer held still before it let go throws nothing.
        if (Time.UnscaledTime - m_lastDragTime > 0.1)
        {
            m_velocity = 0f;
        }

        int target = m_pageWidth <= 0f ? 0 : (int)MathF.Round((m_position + (m_velocity * CoastSeconds)) / m_pageWidth);
        if (MathF.Abs(m_velocity) >= FlickSpeed && target == m_dragStartPage)
        {
            target += Math.Sign(m_velocity);
        }

        target = Math.Clamp(target, m_dragStartPage - 1, m_dragStartPage + 1);
        m_target = ClampPage(target);

        // However hard the throw, the strip must not swing past the page it settles on into the next one.
        float most = m_pageWidth * 0.3f * SettleRate * MathF.E;
        m_velocity = Math.Clamp(m_velocity, -most, most);
        m_settling = true;
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (m_dragging || eventData.ScrollDelta == 0f)
        {
            return;
        }

        // Turning the wheel towards the player reads on, like scrolling down a page.
        int from = m_settling ? m_target : CenteredPageIndex;
        ScrollToPage(from + (eventData.ScrollDelta < 0f ? 1 : -1));
    }

    void IUiLayout.ApplyLayout()
    {
        if (SceneObject != null && !IsDestroyed)
        {
            LayOutPages();
        }
    }

    protected internal override void OnEnable() => Scene.Ui.Register(this);

    protected internal override void OnDisable()
    {
        Scene.Ui.Unregister(this);
        if (m_dragging)
        {
            m_dragging = false;
            m_settling = true;
        }
    }

    protected internal override void OnUpdate()
    {
        if (!m_settling || m_dragging)
        {
            return;
        }

        LayOutPages();
        float goal = m_target * m_pageWidth;
        float dt = Time.UnscaledDeltaTime;

        // The exact step of a critically damped spring, so the frame length does not change the path.
        float offset = m_position - goal;
        float decay = MathF.Exp(-SettleRate * dt);
        float push = m_velocity + (SettleRate * offset);
        float nextOffset = (offset + (push * dt)) * decay;
        m_velocity = (m_velocity - (SettleRate * push * dt)) * decay;
        m_position = goal + nextOffset;
        if (MathF.Abs(nextOffset) < 0.5f && MathF.Abs(m_velocity) < 20f)
        {
            m_position = goal;
            m_velocity = 0f;
            m_settling = false;
        }

        MoveContent();
    }

    private float MaxPosition => Math.Max(0, PageCount - 1) * m_pageWidth;

    private int ClampPage(int index) => Math.Clamp(index, 0, Math.Max(0, PageCount - 1));

    private int PageAt(float position) =>
        m_pageWidth <= 0f ? 0 : ClampPage((int)MathF.Round(position / m_pageWidth));

    /// <summary>Gives every page the viewport's size and its place on the strip; keeps the strip's position in pages when the viewport changed size.</summary>
    private void LayOutPages()
    {
        if (m_content == null || m_content.IsDestroyed)
        {
            return;
        }

        var size = RectTransform.Of(SceneObject).Size;
        int pages = PageCount;
        if (pages == m_laidOutPages && size.X == m_pageWidth && size.Y == m_pageHeight)
        {
            return;
        }

        if (m_pageWidth > 0f && size.X > 0f && size.X != m_pageWidth)
        {
            m_position *= size.X / m_pageWidth;
            m_velocity *= size.X / m_pageWidth;
        }

        m_pageWidth = size.X;
        m_pageHeight = size.Y;
        m_laidOutPages = pages;
        var t = m_content.Transform;
        int index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var page = t.GetChild(i).SceneObject;
            if (!page.ActiveSelf)
            {
                continue;
            }

            var rect = RectTransform.Of(page);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(index * size.X, 0f);
            index++;
        }

        m_content.AnchorMin = Vector2.Zero;
        m_content.AnchorMax = Vector2.Zero;
        m_content.Pivot = Vector2.Zero;
        m_content.SizeDelta = new Vector2(pages * size.X, size.Y);
        MoveContent();
    }

    private void MoveContent()
    {
        if (m_content == null || m_content.IsDestroyed)
        {
            return;
        }

        var at = new Vector2(-m_position, 0f);
        if (m_content.AnchoredPosition != at)
        {
            m_content.AnchoredPosition = at;
        }

        int centred = PageAt(m_position);
        if (centred != m_centred)
        {
            m_centred = centred;
            RaisePageChanged(centred);
        }
    }

    private void RaisePageChanged(int index)
    {
        var handlers = PageChanged;
        var page = GetPage(index);
        if (handlers == null || page == null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Scene.Invoke(this, (Handler: handler, Page: page), static (_, e) => e.Handler(e.Page), "PageChanged");
        }
    }
}
