using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Lays its active children out in a grid of equal cells, row by row, left to right: a number
/// of columns, a cell size and the gaps between cells, in reference pixels. The block of cells
/// sits in the element's rectangle as <see cref="Alignment"/> says (the last row starts at the
/// left of the block). Children are placed again whenever their number, the settings or the
/// element's size change; each child's anchors, pivot and size are the grid's to set.
/// </summary>
public sealed class GridLayout : Component, IUiLayout
{
    private Vector2 m_cellSize = new(100f, 100f);
    private Vector2 m_spacing;
    private int m_columns = 3;
    private UiAnchor m_alignment = UiAnchor.Top;
    private Vector2 m_padding;
    private bool m_dirty = true;
    private int m_laidOutChildren = -1;
    private int m_laidOutHash;
    private Vector2 m_laidOutSize;

    public Vector2 CellSize
    {
        get => m_cellSize;
        set => Change(ref m_cellSize, value);
    }

    /// <summary>Gaps between columns (x) and between rows (y).</summary>
    public Vector2 Spacing
    {
        get => m_spacing;
        set => Change(ref m_spacing, value);
    }

    /// <summary>Cells per row, at least one.</summary>
    public int Columns
    {
        get => m_columns;
        set
        {
            value = Math.Max(1, value);
            if (m_columns != value)
            {
                m_columns = value;
                m_dirty = true;
            }
        }
    }

    /// <summary>Where the block of cells sits in the rectangle.</summary>
    public UiAnchor Alignment
    {
        get => m_alignment;
        set
        {
            if (m_alignment != value)
            {
                m_alignment = value;
                m_dirty = true;
            }
        }
    }

    /// <summary>Room kept free inside the rectangle's edges: left and right (x), top and bottom (y).</summary>
    public Vector2 Padding
    {
        get => m_padding;
        set => Change(ref m_padding, value);
    }

    Transform IUiLayout.LayoutTransform => Transform;

    /// <summary>The top-left corner of cell <paramref name="index"/> for <paramref name="count"/> cells in a rectangle of <paramref name="size"/>, from its top-left corner.</summary>
    public Vector2 CellPosition(int index, int count, Vector2 size)
    {
        int columns = Math.Max(1, Math.Min(m_columns, count));
        int rows = count == 0 ? 0 : ((count - 1) / columns) + 1;
        var block = new Vector2(
            (columns * m_cellSize.X) + ((columns - 1) * m_spacing.X),
            (rows * m_cellSize.Y) + (Math.Max(0, rows - 1) * m_spacing.Y));
        var room = size - (2f * m_padding) - block;
        var align = RectTransform.AnchorPoint(m_alignment);
        var origin = m_padding + (room * align);
        int column = index % columns;
        int row = index / columns;
        return origin + new Vector2(column * (m_cellSize.X + m_spacing.X), row * (m_cellSize.Y + m_spacing.Y));
    }

    /// <summary>Places the children again in the next layout pass even if nothing seems changed.</summary>
    public void SetDirty() => m_dirty = true;

    void IUiLayout.ApplyLayout()
    {
        if (SceneObject == null || IsDestroyed)
        {
            return;
        }

        var t = Transform;
        int count = 0;
        int hash = 17;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.ActiveSelf)
            {
                count++;
                hash = unchecked((hash * 31) + i);
            }
        }

        var size = RectTransform.Of(SceneObject).Size;
        if (!m_dirty && count == m_laidOutChildren && hash == m_laidOutHash && size == m_laidOutSize)
        {
            return;
        }

        m_dirty = false;
        m_laidOutChildren = count;
        m_laidOutHash = hash;
        m_laidOutSize = size;
        int index = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf)
            {
                continue;
            }

            var rect = RectTransform.Of(child);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = m_cellSize;
            rect.AnchoredPosition = CellPosition(index, count, size) + (m_cellSize * 0.5f);
            index++;
        }
    }

    protected internal override void OnEnable()
    {
        m_dirty = true;
        Scene.Ui.Register(this);
    }

    protected internal override void OnDisable() => Scene.Ui.Unregister(this);

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field != value)
        {
            field = value;
            m_dirty = true;
        }
    }
}
