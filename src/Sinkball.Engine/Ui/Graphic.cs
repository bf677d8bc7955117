using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Ui;

/// <summary>
/// Something an interface element draws in its rectangle. <see cref="Color"/> is the element's
/// own colour (game code and tweens set it); <see cref="Tint"/> is multiplied over it by
/// whatever shows a state, such as a button's pressed look, so neither overwrites the other.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? m_rect;

    /// <summary>Red, green, blue, alpha, each 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Whether the pointer can hit it (and so stop at it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>State colour multiplied over <see cref="Color"/> when drawn.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>The colour it is drawn in.</summary>
    public Vector4 DrawColor => Color * Tint;

    /// <summary>
    /// The rectangle on the screen the graphic is clipped to by the masks above it, as of the
    /// last time the interface was collected for drawing or hit testing; null when nothing clips it.
    /// </summary>
    public UiRect? ClipRect { get; internal set; }

    /// <summary>The element's rectangle (added with the graphic when the object had none).</summary>
    public RectTransform RectTransform => m_rect ??= RectTransform.Of(SceneObject);

    protected internal override void OnCreate() => _ = RectTransform;
}
