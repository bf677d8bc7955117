namespace Sinkball.Engine.Rendering;

/// <summary>The unit shapes a <see cref="ShapeRenderer"/> can draw; each fills a 1x1x1 box at size one.</summary>
public enum Shape
{
    Box,
    Sphere,

    /// <summary>Upright along y, centred on its position.</summary>
    Cylinder,

    /// <summary>A flat 1x1 quad on x-z facing up.</summary>
    Plane,

    /// <summary>Upright along y with round ends; the ends stay round at any height.</summary>
    Capsule,

    /// <summary>
    /// A ring lying on x-z around y, as wide as the box, its tube filling the box's height: at
    /// size (1, 0.2, 1) the tube is round and a fifth of the ring's width across.
    /// </summary>
    Torus,
}
