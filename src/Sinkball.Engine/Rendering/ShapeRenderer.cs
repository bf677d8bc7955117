using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>Draws one lit unit shape on its object, sized, moved and coloured.</summary>
public sealed class ShapeRenderer : Component
{
    public Shape Shape { get; set; } = Shape.Box;

    /// <summary>Size in the object's local units (multiplied by the transform's scale).</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Where the shape's centre sits in the object's local frame.</summary>
    public Vector3 Offset { get; set; }

    public Material Material { get; set; } = new();

    /// <summary>Hidden shapes stay registered and keep their place; they are just not drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Slot for what the renderer keeps of this shape (what it was last drawn as), so it need not look it up each frame.</summary>
    internal object? RendererCache { get; set; }

    /// <summary>The shape's unit-box to world matrix (row vectors, left-handed world).</summary>
    public Matrix4x4 ShapeToWorldMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Transform.LocalToWorldMatrix;

    protected internal override void OnEnable() => Scene.Renderables.Add(this);

    protected internal override void OnDisable() => Scene.Renderables.Remove(this);
}
