using System.Numerics;

namespace Sinkball.Engine.Rendering;

/// <summary>Colours written the way designers hand them over: 0xRRGGBB, with or without alpha.</summary>
public static class Colors
{
    /// <summary>An opaque colour from 0xRRGGBB.</summary>
    public static Vector4 FromHex(uint rgb) => FromHex(rgb, 1f);

    public static Vector4 FromHex(uint rgb, float alpha) => new(
        ((rgb >> 16) & 0xFF) / 255f,
        ((rgb >> 8) & 0xFF) / 255f,
        (rgb & 0xFF) / 255f,
        alpha);

    /// <summary>The colour with a different alpha.</summary>
    public static Vector4 WithAlpha(Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);
}
