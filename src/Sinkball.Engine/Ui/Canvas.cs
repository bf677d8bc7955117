using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// The root of an interface layer. Its transform is kept at the centre of the screen with the
/// scale factor of its <see cref="CanvasScaler"/> (1 without one), so the world position of any
/// element below it is a point in screen pixels, while local positions are reference pixels.
/// Canvases are drawn over the 3D view and hit by the pointer in ascending
/// <see cref="SortingOrder"/>, ties in the order they were created.
/// </summary>
public sealed class Canvas : Component
{
    private readonly Action m_onResized;
    private int m_sortingOrder;
    private bool m_listening;

    public Canvas() => m_onResized = Relayout;

    public int SortingOrder
    {
        get => m_sortingOrder;
        set
        {
            if (m_sortingOrder == value)
            {
                return;
            }

            m_sortingOrder = value;
            if (IsRegistered)
            {
                Scene.Ui.Reorder(this);
            }
        }
    }

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            if (SceneObject == null)
            {
                return 1f;
            }

            var scaler = GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>The canvas rectangle in reference pixels: the screen divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            if (SceneObject == null)
            {
                return Vector2.Zero;
            }

            var screen = Scene.Screen;
            return new Vector2(screen.Width, screen.Height) / ScaleFactor;
        }
    }

    /// <summary>Order of creation, breaking ties of <see cref="SortingOrder"/>.</summary>
    internal int CreationNumber { get; private set; }

    internal bool IsRegistered { get; set; }

    /// <summary>Puts the transform back on the screen centre at the scale factor, and lays out the elements again.</summary>
    internal void Relayout()
    {
        if (SceneObject == null || IsDestroyed)
        {
            return;
        }

        Place();
        RectTransform.SyncChildren(Transform);
    }

    protected internal override void OnCreate()
    {
        CreationNumber = Scene.Ui.NextCanvasNumber();
        Scene.Screen.Resized += m_onResized;
        m_listening = true;
        Relayout();
    }

    protected internal override void OnEnable()
    {
        Scene.Ui.Register(this);
        Relayout();
    }

    protected internal override void OnDisable() => Scene.Ui.Unregister(this);

    protected internal override void OnDestroy()
    {
        if (m_listening)
        {
            Scene.Screen.Resized -= m_onResized;
            m_listening = false;
        }
    }

    private void Place()
    {
        var t = Transform;
        var screen = Scene.Screen;
        var centre = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
        float scale = ScaleFactor;
        var wanted = new Vector3(scale, scale, 1f);
        if (t.Parent != null)
        {
            var above = t.Parent.LossyScale;
            wanted = new Vector3(
                above.X == 0 ? 0 : scale / above.X,
                above.Y == 0 ? 0 : scale / above.Y,
                above.Z == 0 ? 0 : 1f / above.Z);
        }

        if (t.LocalScale != wanted)
        {
            t.LocalScale = wanted;
        }

        if (t.Position != centre)
        {
            t.Position = centre;
        }
    }
}
