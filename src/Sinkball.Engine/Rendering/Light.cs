using System.Numerics;
using Sinkball.Engine.Scenes;

namespace Sinkball.Engine.Rendering;

/// <summary>
/// A light on an object; a directional light shines along the object's forward axis. A scene
/// without lights is drawn with a soft default light from above.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>RGB 0..1 (alpha is ignored).</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in the world.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Scene.Renderables.Add(this);

    protected internal override void OnDisable() => Scene.Renderables.Remove(this);
}
