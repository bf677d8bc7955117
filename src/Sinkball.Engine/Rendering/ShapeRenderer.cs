using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>Draws one lit unit shape on its object, sized, moved and coloured.</summary>
public sealed class ShapeRenderer : Component
{
    private Shape m_shape = Shape.Box;
    private Vector3 m_size = Vector3.One;
    private Vector3 m_offset;
    private Material m_material = new();
    private bool m_visible = true;

    // Each edit that changes what is drawn is noted on the transform's list of changes, so the
    // renderer looks at this shape again even when it has stopped checking still ones.
    public Shape Shape
    {
        get => m_shape;
        set
        {
            if (m_shape != value)
            {
                m_shape = value;
                NoteChange();
            }
        }
    }

    /// <summary>Size in the object's local units (multiplied by the transform's scale).</summary>
    public Vector3 Size
    {
        get => m_size;
        set
        {
            if (m_size != value)
            {
                m_size = value;
                NoteChange();
            }
        }
    }

    /// <summary>Where the shape's centre sits in the object's local frame.</summary>
    public Vector3 Offset
    {
        get => m_offset;
        set
        {
            if (m_offset != value)
            {
                m_offset = value;
                NoteChange();
            }
        }
    }

    public Material Material
    {
        get => m_material;
        set
        {
            if (m_material != value)
            {
                m_material = value;
                NoteChange();
            }
        }
    }

    /// <summary>Hidden shapes stay registered and keep their place; they are just not drawn.</summary>
    public bool Visible
    {
        get => m_visible;
        set
        {
            if (m_visible != value)
            {
                m_visible = value;
                NoteChange();
            }
        }
    }

    /// <summary>Slot for what the renderer keeps of this shape (what it was last drawn as), so it need not look it up each frame.</summary>
    internal object? RendererCache { get; set; }

    /// <summary>The shape's unit-box to world matrix (row vectors, left-handed world).</summary>
    public Matrix4x4 ShapeToWorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;

    protected internal override void OnEnable() => Scene.Renderables.Add(this);

    protected internal override void OnDisable() => Scene.Renderables.Remove(this);

    // Before it is put on an object (set up by a template) there is nothing to note.
    private void NoteChange() => SceneObject?.Transform.NoteDrawnChange();
}
