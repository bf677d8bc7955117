using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Collision;

/// <summary>
/// A shape that ray casts can hit, in its object's local frame; it follows the object's world
/// position, rotation and scale. Its tag and layer are those of its object.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center { get; set; }

    public string Tag => SceneObject.Tag;

    public int Layer => SceneObject.Layer;

    /// <summary>
    /// Distance along the ray (unit direction) to where it enters the shape, within the limit.
    /// A ray that starts inside the shape does not hit it.
    /// </summary>
    internal abstract bool Intersect(in Ray ray, float maxDistance, out float distance);
}
