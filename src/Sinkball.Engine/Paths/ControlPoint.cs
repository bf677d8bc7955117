using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Paths;

/// <summary>
/// Marks a direct child of a <see cref="Spline"/> as one of its control points. The curve passes
/// through the child's local position, in sibling order; moving the child (by local or world
/// position) moves the curve. An inactive child is hidden and not part of the path.
/// </summary>
public sealed class ControlPoint : Component
{
    /// <summary>The spline this point belongs to, or none when it is not a direct child of one.</summary>
    public Spline? Spline => Transform.Parent?.SceneObject.GetComponent<Spline>();

    /// <summary>Position in the spline's own frame.</summary>
    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    protected internal override void OnCreate() => Spline?.MarkDirty();

    protected internal override void OnDestroy() => Spline?.MarkDirty();
}
