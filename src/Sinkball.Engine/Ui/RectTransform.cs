using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// The rectangle of an interface element, laid out in reference pixels (y down) inside the
/// rectangle of its parent: anchors pin it to fractions of the parent (0,0 top left, 1,1 bottom
/// right), the pivot is the point of its own rectangle that its transform stands on, the
/// anchored position is the pivot's offset from the anchors' reference point, and the size
/// delta is its size (added to the anchors' span when they differ).
///
/// The transform stays the truth for where the element is: this component derives the anchored
/// position from the local position, and when the rectangle it is anchored to changes (the
/// screen, a parent's size, its own anchors or pivot), it shifts the local position by as much
/// as the anchor reference point moved. So a position set by a tween or by the game is kept,
/// and is moved only by what the layout itself changed.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 s_half = new(0.5f, 0.5f);

    private Vector2 m_anchorMin = s_half;
    private Vector2 m_anchorMax = s_half;
    private Vector2 m_pivot = s_half;
    private Vector2 m_sizeDelta = new(100f, 100f);

    // What the local position was last laid out against.
    private bool m_synced;
    private Transform? m_syncedParent;
    private Vector2 m_syncedReference;
    private Vector2 m_syncedLocal;

    /// <summary>Top-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set
        {
            if (m_anchorMin == value)
            {
                return;
            }

            Sync();
            m_anchorMin = value;
            SyncTree();
        }
    }

    /// <summary>Bottom-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set
        {
            if (m_anchorMax == value)
            {
                return;
            }

            Sync();
            m_anchorMax = value;
            SyncTree();
        }
    }

    /// <summary>The point of the own rectangle the transform stands on (0,0 top left, 0.5,0.5 centre).</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set
        {
            if (m_pivot == value)
            {
                return;
            }

            Sync();
            m_pivot = value;
            SyncTree();
        }
    }

    /// <summary>Reference pixels from the anchors' reference point to the pivot (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - m_syncedReference;
        }

        set
        {
            Sync();
            var t = Transform;
            var local = m_syncedReference + value;
            t.LocalPosition = new Vector3(local.X, local.Y, t.LocalPosition.Z);
            m_syncedLocal = local;
        }
    }

    /// <summary>The size when both anchors coincide; otherwise what is added to the anchors' span.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            if (m_sizeDelta == value)
            {
                return;
            }

            Sync();
            m_sizeDelta = value;
            SyncTree();
        }
    }

    /// <summary>The own rectangle's size in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            if (SceneObject == null)
            {
                return m_sizeDelta;
            }

            var canvas = GetComponent<Canvas>();
            if (canvas != null)
            {
                return canvas.Size;
            }

            ParentRect(Transform.Parent, out var parentSize, out _);
            return m_sizeDelta + ((m_anchorMax - m_anchorMin) * parentSize);
        }
    }

    /// <summary>The top-left corner's offset from the top-left anchor, in reference pixels.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (m_sizeDelta * m_pivot);
        set
        {
            var anchored = AnchoredPosition;
            var offset = value - (anchored - (m_sizeDelta * m_pivot));
            SizeDelta = m_sizeDelta - offset;
            AnchoredPosition = anchored + (offset * (Vector2.One - m_pivot));
        }
    }

    /// <summary>The bottom-right corner's offset from the bottom-right anchor, in reference pixels.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (m_sizeDelta * (Vector2.One - m_pivot));
        set
        {
            var anchored = AnchoredPosition;
            var offset = value - (anchored + (m_sizeDelta * (Vector2.One - m_pivot)));
            SizeDelta = m_sizeDelta + offset;
            AnchoredPosition = anchored + (offset * m_pivot);
        }
    }

    /// <summary>The rectangle on the screen, in pixels, with every scale above it applied.</summary>
    public UiRect ScreenRect
    {
        get
        {
            Sync();
            var size = Size;
            var pivot = EffectivePivot;
            var t = Transform;
            var a = t.TransformPoint(new Vector3(-pivot.X * size.X, -pivot.Y * size.Y, 0f));
            var b = t.TransformPoint(new Vector3((1f - pivot.X) * size.X, (1f - pivot.Y) * size.Y, 0f));
            return UiRect.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }
    }

    /// <summary>Screen pixels per reference pixel of this element (its world scale).</summary>
    public float PixelScale => MathF.Abs(Transform.LossyScale.Y);

    private Vector2 EffectivePivot => GetComponent<Canvas>() != null ? s_half : m_pivot;

    /// <summary>The element's rectangle, adding one when the object has none yet.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>The fraction of a rectangle that names one of its nine points.</summary>
    public static Vector2 AnchorPoint(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new Vector2(0f, 0f),
        UiAnchor.Top => new Vector2(0.5f, 0f),
        UiAnchor.TopRight => new Vector2(1f, 0f),
        UiAnchor.Left => new Vector2(0f, 0.5f),
        UiAnchor.Right => new Vector2(1f, 0.5f),
        UiAnchor.BottomLeft => new Vector2(0f, 1f),
        UiAnchor.Bottom => new Vector2(0.5f, 1f),
        UiAnchor.BottomRight => new Vector2(1f, 1f),
        _ => s_half,
    };

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>
    /// Pins the element to one point of its parent with its pivot on the same point of its own
    /// rectangle (a top-right button has its top-right corner at the offset from the parent's).
    /// </summary>
    public RectTransform Place(UiAnchor anchor, Vector2 position, Vector2 size)
    {
        var point = AnchorPoint(anchor);
        AnchorMin = point;
        AnchorMax = point;
        Pivot = point;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by margins in reference pixels.</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = s_half;
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// Brings the local position up to date with the rectangle it is anchored to. Re-parenting
    /// that kept the local position (as creating from a template does) keeps the anchored
    /// position; re-parenting that kept the world position keeps that.
    /// </summary>
    internal void Sync()
    {
        if (SceneObject == null || IsDestroyed || GetComponent<Canvas>() != null)
        {
            return;
        }

        var t = Transform;
        var parent = t.Parent;
        var reference = ReferencePoint(parent);
        var local3 = t.LocalPosition;
        var local = new Vector2(local3.X, local3.Y);
        if (m_synced && (parent == m_syncedParent || local == m_syncedLocal))
        {
            var shift = reference - m_syncedReference;
            if (shift != Vector2.Zero)
            {
                local += shift;
                t.LocalPosition = new Vector3(local.X, local.Y, local3.Z);
            }
        }

        m_synced = true;
        m_syncedParent = parent;
        m_syncedReference = reference;
        m_syncedLocal = local;
    }

    /// <summary>Syncs this element and everything below it (a size or anchor changed).</summary>
    internal void SyncTree()
    {
        if (SceneObject == null)
        {
            return;
        }

        Sync();
        SyncChildren(Transform);
    }

    /// <summary>Syncs every element below a transform, active or not.</summary>
    internal static void SyncChildren(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            child.SceneObject.GetComponent<RectTransform>()?.Sync();
            SyncChildren(child);
        }
    }

    /// <summary>Size and pivot of the rectangle a child of this transform is laid out in.</summary>
    internal static void ParentRect(Transform? parent, out Vector2 size, out Vector2 pivot)
    {
        pivot = s_half;
        size = Vector2.Zero;
        if (parent == null)
        {
            return;
        }

        var obj = parent.SceneObject;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            size = canvas.Size;
            return;
        }

        var rect = obj.GetComponent<RectTransform>();
        if (rect != null)
        {
            size = rect.Size;
            pivot = rect.m_pivot;
        }

        // Anything else is a point: its children are laid out around its position.
    }

    protected internal override void OnCreate() => Sync();

    /// <summary>Where the anchored position is measured from, in the parent's local frame.</summary>
    private Vector2 ReferencePoint(Transform? parent)
    {
        ParentRect(parent, out var size, out var parentPivot);
        var min = -parentPivot * size;
        return min + ((m_anchorMin + ((m_anchorMax - m_anchorMin) * m_pivot)) * size);
    }
}
